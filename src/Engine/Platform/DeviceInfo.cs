/*
 * Collects facts about the machine, mostly from Linux's proc and sys text files, with runtime
 * values or fixed defaults where a file is missing or unreadable. Most properties read on first
 * use and keep the answer in a static field, while the battery is read again once its reading is
 * five seconds old. Graphics and accelerometer values are not read but pushed in through the
 * Report methods. The identifier is loaded from a file in the persistent-data folder, or made and
 * saved there. ReadAll, ReadFirstLine and CpuInfoValue do the text work for the other readers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What the program knows about the machine: model, operating system, processor, memory, graphics device,
/// battery, and an identifier made once and kept in the persistent-data folder. Read lazily and cached.
/// </summary>
public static class DeviceInfo
{
    public const string IdentifierFileName = "device-id";
    const string NullGraphicsDevice = "Null Device";

    static string? s_Model;
    static string? s_ProcessorType;
    /// <summary>
    /// Negative means not read yet; 0 cannot serve for that, because it is a valid answer for an
    /// unknown frequency and must be cached too.
    /// </summary>
    static int s_ProcessorFrequency = -1;
    static int s_SystemMemory = -1;
    static string? s_UniqueIdentifier;
    static (float Level, BatteryStatus Status) s_Battery;
    /// <summary>
    /// The minimum value means no reading yet. ReadBatteryCached tests for it separately, because
    /// subtracting it from the current timestamp would overflow.
    /// </summary>
    static long s_BatteryReadAt = long.MinValue;

    /// <summary>The product name the firmware reports, else "PC".</summary>
    public static string DeviceModel => s_Model ??= ReadModel();

    public static string DeviceName => Environment.MachineName;

    /// <summary>
    /// Follows Application.Platform, so a platform forced by the settings changes this as well.
    /// </summary>
    public static DeviceType DeviceType => Application.IsMobilePlatform ? DeviceType.Handheld : DeviceType.Desktop;

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The processor's model name, else its architecture.</summary>
    public static string ProcessorType => s_ProcessorType ??= ReadProcessorType();

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Megahertz; 0 when unknown.</summary>
    public static int ProcessorFrequency
    {
        get
        {
            if (s_ProcessorFrequency < 0) s_ProcessorFrequency = ReadProcessorFrequency();
            return s_ProcessorFrequency;
        }
    }

    /// <summary>Megabytes of memory in the machine.</summary>
    public static int SystemMemorySize
    {
        get
        {
            if (s_SystemMemory < 0) s_SystemMemory = ReadSystemMemory();
            return s_SystemMemory;
        }
    }

    // the drawing backend reports these once it has a device; headless they describe no device
    public static string GraphicsDeviceName { get; private set; } = NullGraphicsDevice;
    public static string GraphicsDeviceVendor { get; private set; } = "";
    public static string GraphicsDeviceVersion { get; private set; } = "";

    /// <summary>Megabytes; 0 when unknown.</summary>
    public static int GraphicsMemorySize { get; private set; }

    /// <summary>
    /// This default holds until a backend reports a positive limit.
    /// </summary>
    public static int MaxTextureSize { get; private set; } = 8192;

    public static bool SupportsAccelerometer { get; private set; }
    public static bool SupportsGyroscope => false;
    public static bool SupportsLocationService => false;
    public static bool SupportsVibration => false;

    /// <summary>0 to 1; −1 when the machine has no battery.</summary>
    public static float BatteryLevel => ReadBatteryCached().Level;

    public static BatteryStatus BatteryStatus => ReadBatteryCached().Status;

    /// <summary>32 hexadecimal digits, made on first use and kept in the persistent-data folder.</summary>
    public static string DeviceUniqueIdentifier => s_UniqueIdentifier ??= LoadOrCreateIdentifier();

    /// <summary>The drawing backend's description of its device.</summary>
    internal static void ReportGraphicsDevice(string name, string vendor, string version, int memoryMegabytes, int maxTextureSize)
    {
        GraphicsDeviceName = string.IsNullOrEmpty(name) ? NullGraphicsDevice : name;
        GraphicsDeviceVendor = vendor ?? "";
        GraphicsDeviceVersion = version ?? "";
        GraphicsMemorySize = Math.Max(0, memoryMegabytes);
        // A limit of 0 or less leaves the earlier value standing, unlike the other fields, which
        // are overwritten on each report.
        if (maxTextureSize > 0) MaxTextureSize = maxTextureSize;
    }

    /// <summary>A backend that feeds real or simulated accelerometer readings says so.</summary>
    internal static void ReportAccelerometer(bool supported) => SupportsAccelerometer = supported;

    /// <summary>
    /// Returns the stored identifier if it is well formed, otherwise makes a new one and tries to
    /// save it. The getter caches the result, so the file is not read again until Reset.
    /// </summary>
    static string LoadOrCreateIdentifier()
    {
        var path = Path.Combine(Application.PersistentDataPath, IdentifierFileName);
        try
        {
            if (File.Exists(path))
            {
                // Trimming lets a file with a trailing newline still count as valid.
                var text = File.ReadAllText(path).Trim();
                if (IsIdentifier(text)) return text;
                Log.Warning($"The device identifier file '{path}' is damaged; a new identifier is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier file '{path}' could not be read: {ex.Message}");
        }
        // The N format gives 32 lowercase hexadecimal digits without dashes, which is the form
        // IsIdentifier accepts on the next run.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            FileWrites.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex))
        {
            // The new identifier is still returned, but with nothing saved it lasts only until the
            // cache is cleared or the program ends.
            Log.Warning($"The device identifier could not be saved to '{path}': {ex.Message}");
        }
        return id;
    }

    /// <summary>
    /// Uppercase digits and dashed forms are refused, so a file holding either is treated as
    /// damaged and replaced.
    /// </summary>
    internal static bool IsIdentifier(string text)
    {
        if (text.Length != 32) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    static string ReadModel()
    {
        var name = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        // Some firmware leaves a filler text containing "O.E.M." where the product name belongs.
        if (string.IsNullOrWhiteSpace(name) || name.Contains("O.E.M.", StringComparison.Ordinal)) return "PC";
        return name;
    }

    static string ReadProcessorType()
    {
        var text = ReadAll("/proc/cpuinfo");
        // The second key is tried only when the first is absent. A line that is present but empty
        // gives an empty string, which leads to the architecture instead.
        var model = text == null ? null : CpuInfoValue(text, "model name") ?? CpuInfoValue(text, "Hardware");
        return string.IsNullOrWhiteSpace(model) ? RuntimeInformation.ProcessArchitecture.ToString() : model;
    }

    static int ReadProcessorFrequency()
    {
        var max = ReadFirstLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        // The file holds kilohertz: 3600000 becomes 3600. A missing file gives null, which fails
        // to parse and moves on to cpuinfo.
        if (long.TryParse(max, NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0) return (int)(khz / 1000);
        var text = ReadAll("/proc/cpuinfo");
        var mhz = text == null ? null : CpuInfoValue(text, "cpu MHz");
        // Rounded rather than cut, so 2399.998 becomes 2400.
        if (double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0) return (int)Math.Round(m);
        return 0;
    }

    static int ReadSystemMemory()
    {
        var text = ReadAll("/proc/meminfo");
        // Kilobytes to megabytes: 16384000 kB becomes 16000.
        if (text != null && MemInfoKilobytes(text, "MemTotal") is long kb && kb > 0) return (int)(kb / 1024);
        // The fallback is what the garbage collector may use, which a container's memory limit can
        // make smaller than the machine's memory.
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Max(0, bytes / (1024 * 1024));
    }

    /// <summary>The value of the first "key : value" line of a cpuinfo text, or null.</summary>
    internal static string? CpuInfoValue(string text, string key)
    {
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            // The whole trimmed key must match, case included, so "model" does not pick up the
            // "model name" line. Splitting at the first colon keeps later colons in the value.
            if (!line[..colon].Trim().SequenceEqual(key)) continue;
            return line[(colon + 1)..].Trim().ToString();
        }
        return null;
    }

    /// <summary>The kilobytes of a "Key:   123 kB" line of a meminfo text, or null.</summary>
    internal static long? MemInfoKilobytes(string text, string key)
    {
        // Meminfo lines have the same "key : value" shape, so the cpuinfo reader serves here too.
        var v = CpuInfoValue(text, key);
        if (v == null) return null;
        var number = v.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        return long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : null;
    }

    static (float Level, BatteryStatus Status) ReadBatteryCached()
    {
        long now = Stopwatch.GetTimestamp();
        if (s_BatteryReadAt == long.MinValue || Stopwatch.GetElapsedTime(s_BatteryReadAt, now).TotalSeconds >= 5.0)
        {
            // Level and status are stored together from one reading, and the answer that there is
            // no battery is cached in the same way.
            s_Battery = ReadBattery("/sys/class/power_supply");
            s_BatteryReadAt = now;
        }
        return s_Battery;
    }

    /// <summary>The first battery under a power-supply folder: level 0–1 and status; −1 and unknown when there is none.</summary>
    internal static (float Level, BatteryStatus Status) ReadBattery(string powerSupplyFolder)
    {
        try
        {
            if (!Directory.Exists(powerSupplyFolder)) return (-1f, BatteryStatus.Unknown);
            // Directory order is not guaranteed; sorting makes a machine with BAT0 and BAT1 report
            // BAT0 each time.
            foreach (var dir in Directory.GetDirectories(powerSupplyFolder).Order(StringComparer.Ordinal))
            {
                // Mains adapters are listed in the same folder and are skipped here.
                if (ReadFirstLine(Path.Combine(dir, "type")) != "Battery") continue;
                // Stays at -1 if the capacity cannot be parsed, while the status is still
                // reported. A capacity of 57 gives 0.57, and one above 100 gives 1.
                float level = -1f;
                if (int.TryParse(ReadFirstLine(Path.Combine(dir, "capacity")), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pct))
                    level = Math.Clamp(pct, 0, 100) / 100f;
                var status = ReadFirstLine(Path.Combine(dir, "status")) switch
                {
                    "Charging" => BatteryStatus.Charging,
                    "Discharging" => BatteryStatus.Discharging,
                    "Not charging" => BatteryStatus.NotCharging,
                    "Full" => BatteryStatus.Full,
                    _ => BatteryStatus.Unknown,
                };
                return (level, status);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        // Reached when no entry is a battery, and also when listing the folder fails.
        return (-1f, BatteryStatus.Unknown);
    }

    /// <summary>
    /// Gives null for a missing or unreadable file alike, so callers need only one fallback path.
    /// </summary>
    static string? ReadAll(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static string? ReadFirstLine(string path)
    {
        var text = ReadAll(path);
        if (text == null) return null;
        int nl = text.IndexOf('\n');
        // Text without a newline is taken whole. An empty file gives an empty string, not null.
        return (nl < 0 ? text : text[..nl]).Trim();
    }

    /// <summary>
    /// Model, processor and memory readings are kept, so only the identifier and battery are read
    /// afresh. Clearing the identifier makes the next use follow the persistent-data folder set at
    /// that time.
    /// </summary>
    internal static void Reset()
    {
        s_UniqueIdentifier = null;
        s_BatteryReadAt = long.MinValue;
        GraphicsDeviceName = NullGraphicsDevice;
        GraphicsDeviceVendor = "";
        GraphicsDeviceVersion = "";
        GraphicsMemorySize = 0;
        MaxTextureSize = 8192;
        SupportsAccelerometer = false;
    }
}
