using Engine;

namespace Wendle.Native;

/// <summary>
/// Desktop stand-in of the native disk helper: free and total bytes of the drive holding the app's
/// data folder (internal storage) or the user's home folder (external storage).
/// </summary>
[NativeClass(DiskUtil.JavaClassName)]
public sealed class DiskUtil
{
    public const string JavaClassName = "com.wendlewendle.wendleutils.DiskUtil";

    static DiskUtil()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            AvailableBytesProvider = null;
            TotalBytesProvider = null;
        });
    }

    /// <summary>Answers in place of the machine, taking the external-storage flag (to simulate a full or failing disk).</summary>
    public static Func<bool, long>? AvailableBytesProvider { get; set; }

    /// <summary>Answers in place of the machine, taking the external-storage flag.</summary>
    public static Func<bool, long>? TotalBytesProvider { get; set; }

    public static long _GetAvailableBytes(bool externalStorage)
        => AvailableBytesProvider?.Invoke(externalStorage) ?? DriveOf(externalStorage).AvailableFreeSpace;

    public static long _GetTotalBytes(bool externalStorage)
        => TotalBytesProvider?.Invoke(externalStorage) ?? DriveOf(externalStorage).TotalSize;

    static DriveInfo DriveOf(bool externalStorage)
    {
        string folder = externalStorage ? ExternalStorageUtil.PublicDirectory : Application.PersistentDataPath;
        string path = Path.GetFullPath(folder);
        DriveInfo? best = null;
        foreach (var drive in DriveInfo.GetDrives())
        {
            string root = drive.RootDirectory.FullName;
            if (!path.StartsWith(root, StringComparison.Ordinal) || !drive.IsReady) continue;
            if (best == null || root.Length > best.RootDirectory.FullName.Length) best = drive;
        }
        return best ?? throw new IOException($"No drive holds '{path}'.");
    }
}
