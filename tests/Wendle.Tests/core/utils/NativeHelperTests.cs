/*
 * Tests the helpers that report disk space, external storage and permissions. Each test first sets
 * static hooks on DiskUtil, ExternalStorageUtil or PermissionStatus, then calls the matching
 * Android class and checks the answer together with the lines it logged. The disk helpers turn a
 * thrown exception into long.MaxValue plus an error line, so the tests look at both. The hooks are
 * static, so a value set in one call is still in force for the next call in the same test.
 */
using Engine;
using Wendle.Native;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class NativeHelperTests : WorldTest
{
    /// <summary>
    /// The default threshold is the total divided by ten in whole bytes, and the comparison
    /// includes equality: 1000 / 10 = 100, so 100 free is low and 101 is not. With a total of 0 the
    /// threshold is 0, and 0 &lt;= 0 still counts as low.
    /// </summary>
    [Theory]
    [InlineData(1000L, 100L, true)]
    [InlineData(1000L, 101L, false)]
    [InlineData(1009L, 100L, true)]  // 10 per cent in whole bytes: 100
    [InlineData(0L, 0L, true)]
    public void Disk_space_is_low_at_or_below_a_tenth_of_the_total(long total, long available, bool low)
    {
        DiskUtil.TotalBytesProvider = _ => total;
        DiskUtil.AvailableBytesProvider = _ => available;
        Assert.Equal(low, AndroidDiskUtil.IsAvailableDiskSpaceLow());
        // An empty log shows that no exception was swallowed on the way to the answer.
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_custom_threshold_gets_the_storage_flag()
    {
        var asked = new List<bool>();
        DiskUtil.AvailableBytesProvider = external => external ? 50 : 500;
        // The custom function replaces the tenth-of-total rule: external 50 <= 100 is low,
        // internal 500 is not. Recording the flags shows one threshold call per query, with the
        // caller's own flag.
        AndroidDiskUtil.LowDiskSpaceThresholdFunc = external => { asked.Add(external); return 100; };
        Assert.True(AndroidDiskUtil.IsAvailableDiskSpaceLow(true));
        Assert.False(AndroidDiskUtil.IsAvailableDiskSpaceLow(false));
        Assert.Equal(new[] { true, false }, asked);
    }

    [Fact]
    public void A_failed_available_call_is_logged_and_never_counts_as_low_unless_the_threshold_is_the_largest_value()
    {
        DiskUtil.AvailableBytesProvider = _ => throw new IOException("no disk");
        // The total still works, so the threshold is 100 while the failed free space reads as
        // long.MaxValue, far above it.
        DiskUtil.TotalBytesProvider = _ => 1000;
        Assert.Equal(long.MaxValue, AndroidDiskUtil.AvailableBytes());
        Assert.Contains(Messages(LogLevel.Error), m => m.StartsWith("Failed to get disk space availableBytes. Reason: java.lang.RuntimeException", StringComparison.Ordinal) && m.EndsWith("no disk", StringComparison.Ordinal));
        Assert.False(AndroidDiskUtil.IsAvailableDiskSpaceLow());

        // Equality counts as low, so a threshold of long.MaxValue is the one value that a failed
        // read can still meet.
        AndroidDiskUtil.LowDiskSpaceThresholdFunc = _ => long.MaxValue;
        Assert.True(AndroidDiskUtil.IsAvailableDiskSpaceLow());
    }

    [Fact]
    public void A_failed_total_call_is_logged_and_gives_no_threshold()
    {
        DiskUtil.TotalBytesProvider = _ => throw new IOException("no total");
        DiskUtil.AvailableBytesProvider = _ => 10;
        Assert.Equal(long.MaxValue, AndroidDiskUtil.TotalBytes());
        Assert.Contains(Messages(LogLevel.Error), m => m.StartsWith("Failed to get disk space totalBytes. Reason: java.lang.RuntimeException", StringComparison.Ordinal) && m.EndsWith("no total", StringComparison.Ordinal));
        // A failed total is not divided by ten, which would give a huge threshold and report low
        // space on any disk. It becomes 0, and 10 bytes free is above that.
        Assert.Equal(0, AndroidDiskUtil.LowDiskSpaceThreshold());
        Assert.False(AndroidDiskUtil.IsAvailableDiskSpaceLow());
    }

    [Fact]
    public void The_desktop_answers_with_its_real_disk()
    {
        Application.PersistentDataPath = Path.GetTempPath();
        long total = AndroidDiskUtil.TotalBytes();
        long available = AndroidDiskUtil.AvailableBytes();
        // The upper bound leaves out long.MaxValue, the value returned on failure, so a failed
        // read cannot pass as a real size.
        Assert.InRange(total, 1, long.MaxValue - 1);
        Assert.InRange(available, 0, total);
        Assert.Empty(Errors);
    }

    [Fact]
    public void External_storage_answers_are_logged()
    {
        var dir = Directory.CreateTempSubdirectory("wendle-storage").FullName;
        try
        {
            ExternalStorageUtil.PublicDirectoryOverride = dir;
            Assert.True(AndroidExternalStorageUtil.IsExternalStorageMounted());
            Assert.Equal(dir, AndroidExternalStorageUtil.GetExternalPublicDirectory());
            Assert.Equal(new[] { "Is external storage mounted? [True]", $"External storage file path is [{dir}]" }, Messages(LogLevel.Info));

            // The answer depends on whether the directory exists: the child "gone" was not
            // created, so storage counts as not mounted.
            ExternalStorageUtil.PublicDirectoryOverride = Path.Combine(dir, "gone");
            Assert.False(AndroidExternalStorageUtil.IsExternalStorageMounted());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Permission_answers_and_failures_are_logged()
    {
        Assert.True(AndroidPermissionUtil.IsPermissionGranted("android.permission.CAMERA"));
        Assert.False(AndroidPermissionUtil.HasAskedForPermission("android.permission.CAMERA"));
        // A denied permission counts as asked for, while one missing from the list is granted and
        // not asked.
        PermissionStatus.Denied.Add("android.permission.RECORD_AUDIO");
        Assert.False(AndroidPermissionUtil.IsPermissionGranted("android.permission.RECORD_AUDIO"));
        Assert.True(AndroidPermissionUtil.HasAskedForPermission("android.permission.RECORD_AUDIO"));
        Assert.Equal(new[]
        {
            "Is [android.permission.CAMERA] granted? [True]",
            "Has [android.permission.CAMERA] asked? [False]",
            "Is [android.permission.RECORD_AUDIO] granted? [False]",
            "Has [android.permission.RECORD_AUDIO] asked? [True]",
        }, Messages(LogLevel.Info));

        // A null name is answered with false and an error line, and the usual info line still
        // follows with nothing between its brackets. The two spaces in the error text are part of
        // the expected message.
        Assert.False(AndroidPermissionUtil.IsPermissionGranted(null!));
        Assert.Contains(Messages(LogLevel.Error), m => m.StartsWith("Failed to check if  permission is granted. Reason: ", StringComparison.Ordinal));
        Assert.Contains("Is [] granted? [False]", Messages(LogLevel.Info));
    }
}
