using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Engine;
using WendlePlatform;

namespace Wendle.Native;

// Method names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>
/// Desktop stand-in of the native device-information class: the product's identifier, version and build from its
/// settings, the machine's locale, time zone, kernel and processor, and the engine's per-install identifier (never
/// a hardware one). An app counts as installed when it is this program or a desktop entry of its bundle id exists.
/// </summary>
[NativeClass(JavaClassName)]
public sealed class DeviceInfo
{
    public const string JavaClassName = "com.wendlewendle.wendledeviceinfo.DeviceInfo";

    static DeviceInfo()
    {
        EngineHost.RegisterStaticReset(static () => ApplicationFolders = null);
    }

    /// <summary>Folders searched for "{bundle id}.desktop" in place of the XDG ones (tests).</summary>
    public static IReadOnlyList<string>? ApplicationFolders { get; set; }

    static ProductInfo? Product => PlatformUtil.GetSettings<ProductInfo>();

    public static string getAppBundleId(object activity)
    {
        var id = Product?.Identifier;
        return string.IsNullOrEmpty(id) ? Application.Identifier : id;
    }

    public static string getAppVersionName(object activity) => Product?.Version ?? Application.Version;

    public static int getAppVersionCode(object activity) => Product?.Build ?? 0;

    public static string getAppDisplayName(object activity)
    {
        var name = Product?.DisplayName;
        return string.IsNullOrEmpty(name) ? Application.ProductName : name;
    }

    public static string getAppStoreName(object activity) => "";

    public static string getArchitecture() => RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();

    public static long totalMemory(object activity) => (long)Engine.DeviceInfo.SystemMemorySize * 1024 * 1024;

    public static long availableMemory(object activity)
    {
        var info = GC.GetGCMemoryInfo();
        return Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes);
    }

    public static bool isLowMemory(object activity)
    {
        var info = GC.GetGCMemoryInfo();
        return info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes;
    }

    /// <summary>The language code of the machine's message locale ("de"); empty when none is set.</summary>
    public static string getLanguage()
    {
        var id = Localization.CurrentIdentifier();
        if (id == null) return "";
        int dash = id.IndexOf('-');
        return dash < 0 ? id : id[..dash];
    }

    /// <summary>The country code of the machine's message locale ("DE"); empty when it names none.</summary>
    public static string getCountry()
    {
        var id = Localization.CurrentIdentifier();
        if (id == null) return "";
        var parts = id.Split('-');
        var last = parts[^1];
        return parts.Length > 1 && last.Length == 2 ? last : "";
    }

    public static int getOSVersion() => System.Environment.OSVersion.Version.Major;

    /// <summary>The IANA name of the machine's time zone ("Europe/Berlin").</summary>
    public static string getTimeZone()
    {
        var local = TimeZoneInfo.Local;
        if (local.HasIanaId) return local.Id;
        return TimeZoneInfo.TryConvertWindowsIdToIanaId(local.Id, out var iana) ? iana : local.Id;
    }

    public static string getAndroidID(object activity) => Engine.DeviceInfo.DeviceUniqueIdentifier;

    public static bool hasCamera(object activity) => false;
    public static bool hasFrontCamera(object activity) => false;
    public static bool hasRearCamera(object activity) => false;

    public static string getManufacturer() => ReadDmi("sys_vendor");
    public static string getBrand() => ReadDmi("board_vendor");
    public static string getBoard() => ReadDmi("board_name");
    public static string getHardware() => Engine.DeviceInfo.ProcessorType;

    /// <summary>The list as given (JSON array of apps) with "installed" set for each one on this machine.</summary>
    public static string getInstalledAppsWithPackageNames(object activity, string appsJson)
    {
        var apps = JsonNode.Parse(appsJson) as JsonArray ?? new JsonArray();
        var self = getAppBundleId(activity);
        foreach (var node in apps)
        {
            if (node is not JsonObject app) continue;
            var id = app["bundle_id"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? (string?)app["bundle_id"] : null;
            app["installed"] = id != null && IsInstalled(id, self);
        }
        return apps.ToJsonString();
    }

    /// <summary>Bundle ids with this prefix that are installed here, joined by commas.</summary>
    public static string getInstalledAppsWithPackageNamePrefix(object activity, string prefix)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var self = getAppBundleId(activity);
        if (self.StartsWith(prefix, StringComparison.Ordinal)) found.Add(self);
        foreach (var folder in Folders())
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.desktop"))
            {
                var id = Path.GetFileNameWithoutExtension(file);
                if (id.StartsWith(prefix, StringComparison.Ordinal)) found.Add(id);
            }
        }
        return string.Join(",", found);
    }

    static bool IsInstalled(string bundleId, string self)
    {
        if (string.Equals(bundleId, self, StringComparison.Ordinal)) return true;
        // A desktop entry's name is a file name: an id with separators names no entry.
        if (bundleId.Length == 0 || bundleId.IndexOfAny(new[] { '/', '\\' }) >= 0 || bundleId.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var folder in Folders())
            if (File.Exists(Path.Combine(folder, bundleId + ".desktop"))) return true;
        return false;
    }

    static IEnumerable<string> Folders()
    {
        if (ApplicationFolders != null)
        {
            foreach (var f in ApplicationFolders) yield return f;
            yield break;
        }
        var home = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share");
        yield return Path.Combine(home, "applications");
        var dirs = System.Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dirs)) dirs = "/usr/local/share:/usr/share";
        foreach (var dir in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (Path.IsPathRooted(dir)) yield return Path.Combine(dir, "applications");
    }

    static string ReadDmi(string name)
    {
        try
        {
            var path = Path.Combine("/sys/class/dmi/id", name);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
