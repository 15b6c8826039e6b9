/*
 * Checks what DeviceInfo reports: the stored identifier, the hardware values, and the readers for
 * CPU, memory and battery text. Each test gets its own folder, set as
 * Application.PersistentDataPath in the constructor and deleted in Dispose, so identifier files
 * are not shared between tests. The text readers are given literal strings and the battery reader
 * a small folder tree, so their results do not depend on the machine. Disposing the host stands
 * for a restart, because it resets the static state.
 */
using Engine;

namespace Engine.Tests.Platform;

public class DeviceInfoTests : WorldTest
{
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "engine-tests-device-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the base constructor and this constructor's body, so this
    /// holds the path as it was before the test changed it.
    /// </summary>
    readonly string m_SavedPersistent = Application.PersistentDataPath;

    public DeviceInfoTests() => Application.PersistentDataPath = m_Folder;

    /// <summary>
    /// The folder exists only if a test caused something to be written, hence the check before
    /// deleting.
    /// </summary>
    public override void Dispose()
    {
        Application.PersistentDataPath = m_SavedPersistent;
        base.Dispose();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void The_unique_identifier_is_made_once_and_kept_in_the_persistent_data_folder()
    {
        var id = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Compared without trimming: the file holds the 32 digits and nothing else, not even a
        // line break.
        Assert.Equal(id, File.ReadAllText(Path.Combine(m_Folder, DeviceInfo.IdentifierFileName)));

        Host.Dispose(); // statics reset: the identifier is read back from the file
        using var next = new HeadlessHost();
        Assert.Equal(id, DeviceInfo.DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_with_a_warning()
    {
        // The constructor only sets the path, so the folder has to be made before the bad file can
        // be put in it.
        Directory.CreateDirectory(m_Folder);
        File.WriteAllText(Path.Combine(m_Folder, DeviceInfo.IdentifierFileName), "not an id");
        var id = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("damaged"));
        // The new identifier must also reach the disk, or the next start would find the damaged
        // file again.
        Assert.Equal(id, File.ReadAllText(Path.Combine(m_Folder, DeviceInfo.IdentifierFileName)));
    }

    [Fact]
    public void The_machine_is_described_without_a_graphics_device_until_the_backend_reports_one()
    {
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.ProcessorType));
        Assert.True(DeviceInfo.ProcessorCount > 0);
        Assert.True(DeviceInfo.SystemMemorySize > 0);
        // Zero is accepted here, unlike for the processor count and the memory size.
        Assert.True(DeviceInfo.ProcessorFrequency >= 0);
        Assert.Equal("Null Device", DeviceInfo.GraphicsDeviceName);

        DeviceInfo.ReportGraphicsDevice("GL Renderer", "Vendor", "3.3", 2048, 16384);
        Assert.Equal(("GL Renderer", 16384), (DeviceInfo.GraphicsDeviceName, DeviceInfo.MaxTextureSize));
        Host.Dispose();
        Assert.Equal("Null Device", DeviceInfo.GraphicsDeviceName);
    }

    [Theory]
    [InlineData("processor\t: 0\nmodel name\t: Example CPU @ 3.00GHz\ncpu MHz\t\t: 2999.5\n", "model name", "Example CPU @ 3.00GHz")]
    [InlineData("processor\t: 0\ncpu MHz\t\t: 2999.5\n", "cpu MHz", "2999.5")]
    [InlineData("processor\t: 0\n", "model name", null)]
    public void Cpu_info_lines_are_read_by_key(string text, string key, string? expected)
    {
        // The tabs before the colon and the space after it are not part of the result: "cpu
        // MHz\t\t: 2999.5" gives "2999.5". A key that is absent gives null.
        Assert.Equal(expected, DeviceInfo.CpuInfoValue(text, key));
    }

    [Fact]
    public void Mem_info_gives_kilobytes()
    {
        // The padding and the unit are dropped and the number is not scaled. A missing key gives
        // null, not 0.
        Assert.Equal(16303524L, DeviceInfo.MemInfoKilobytes("MemTotal:       16303524 kB\nMemFree:  1 kB\n", "MemTotal"));
        Assert.Null(DeviceInfo.MemInfoKilobytes("MemFree:  1 kB\n", "MemTotal"));
    }

    [Theory]
    [InlineData(null, null, -1f, BatteryStatus.Unknown)]
    [InlineData("87", "Discharging", 0.87f, BatteryStatus.Discharging)]
    [InlineData("100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("40", "Not charging", 0.4f, BatteryStatus.NotCharging)]
    [InlineData("x", "Charging", -1f, BatteryStatus.Charging)]
    public void The_battery_is_read_from_the_power_supply_folder(string? capacity, string? status, float level, BatteryStatus expected)
    {
        var root = Path.Combine(m_Folder, "power_supply");
        // The mains supply is present in each case, so the reader has to pick the battery by its
        // type file and not take whatever folder it finds.
        var mains = Directory.CreateDirectory(Path.Combine(root, "AC")).FullName;
        File.WriteAllText(Path.Combine(mains, "type"), "Mains\n");
        if (capacity != null)
        {
            var bat = Directory.CreateDirectory(Path.Combine(root, "BAT0")).FullName;
            File.WriteAllText(Path.Combine(bat, "type"), "Battery\n");
            File.WriteAllText(Path.Combine(bat, "capacity"), capacity + "\n");
            File.WriteAllText(Path.Combine(bat, "status"), status + "\n");
        }
        // A capacity of "87" becomes 0.87. With "x" the level is -1 while the status is still read
        // as Charging, so one bad file does not spoil the other value; with mains only, the result
        // is -1 and Unknown.
        var (l, s) = DeviceInfo.ReadBattery(root);
        Assert.Equal(level, l, 3);
        Assert.Equal(expected, s);
    }
}
