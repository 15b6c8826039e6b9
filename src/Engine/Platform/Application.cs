using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Engine;

/// <summary>The running program: frame rate target, quitting, and the folders it may use.</summary>
public static class Application
{
    static string? s_PersistentDataPath;
    static string? s_TemporaryCachePath;
    static NetworkReachability s_Reachability;
    static bool s_ReachedWirelessly;
    static long s_ReachabilityCheckedAt = long.MinValue;

    /// <summary>Frames per second the host aims for; 0 or less means no target (the host runs at 60).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Raised from <see cref="Quit"/>; the host ends the loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>True from the moment shutdown starts; singletons read it so they are not re-created.</summary>
    public static bool IsQuitting { get; internal set; }

    public static bool IsPlaying { get; internal set; }

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    public static bool RunInBackground { get; set; } = true;

    /// <summary>
    /// A run with the developer-only keys and tools. Off unless the program is started with it (a child may well
    /// run a debug build), so it never follows the build configuration.
    /// </summary>
    public static bool IsDevelopmentBuild { get; internal set; }

    public static string ProductName { get; set; } = "Dwellton";
    public static string CompanyName { get; set; } = "Dwellton";
    public static string Identifier { get; set; } = "com.dwellton.dwellton";
    public static string Version { get; set; } = "1.0.0";

    public static event Action? Quitting;
    public static event Action<bool>? FocusChanged;

    public static void Quit() => QuitRequested = true;

    /// <summary>Hands the address to the desktop's opener; only absolute http and https addresses are opened.</summary>
    public static bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning($"OpenUrl refused '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        try
        {
            UrlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"OpenUrl could not open '{uri.AbsoluteUri}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Opens a checked address; tests replace it. The address is one argument of the opener, never shell text.</summary>
    internal static Action<string> UrlOpener = DesktopOpen;

    static void DesktopOpen(string url)
    {
        var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the opener did not start");
    }

    /// <summary>Per-user data that survives updates (XDG data folder).</summary>
    public static string PersistentDataPath
    {
        get => s_PersistentDataPath ??= Path.Combine(XdgFolder("XDG_DATA_HOME", ".local/share"), CompanyName, ProductName);
        set => s_PersistentDataPath = value;
    }

    /// <summary>The program's own files.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>Content shipped with the program.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Files the program may lose at any time (XDG cache folder); downloaded bundles live under it.</summary>
    public static string TemporaryCachePath
    {
        get => s_TemporaryCachePath ??= Path.Combine(XdgFolder("XDG_CACHE_HOME", ".cache"), CompanyName, ProductName);
        set => s_TemporaryCachePath = value;
    }

    /// <summary>The engine's version text.</summary>
    public const string EngineVersion = "1.0.0";

    /// <summary>Never true: there is no authoring editor.</summary>
    public static bool IsEditor => false;

    /// <summary>The machine's platform, unless the settings ask for another one (tests of the Android branches).</summary>
    public static DevicePlatform Platform => PlatformSettings.Current.Platform ?? MachinePlatform;

    public static DevicePlatform MachinePlatform
    {
        get
        {
            if (OperatingSystem.IsWindows()) return DevicePlatform.WindowsDesktop;
            if (OperatingSystem.IsMacOS()) return DevicePlatform.MacDesktop;
            return DevicePlatform.LinuxDesktop;
        }
    }

    public static bool IsMobilePlatform => Platform is DevicePlatform.Android or DevicePlatform.IPhone;

    /// <summary>
    /// Whether the internet can be reached, from the machine's network interfaces (a working non-loopback
    /// interface with an address; a mobile broadband one counts as carrier data). The settings may override it.
    /// Checked at most once a second.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (PlatformSettings.Current.Reachability is NetworkReachability forced) return forced;
            long now = Stopwatch.GetTimestamp();
            if (s_ReachabilityCheckedAt == long.MinValue || Stopwatch.GetElapsedTime(s_ReachabilityCheckedAt, now).TotalSeconds >= 1.0)
            {
                s_Reachability = ProbeReachability();
                s_ReachabilityCheckedAt = now;
            }
            return s_Reachability;
        }
    }

    /// <summary>
    /// Whether the local network of <see cref="InternetReachability"/> is reached over a wireless interface (false for
    /// a cable, and when the settings force the reachability: the interface is not known then).
    /// </summary>
    public static bool ReachedWirelessly
    {
        get
        {
            if (PlatformSettings.Current.Reachability != null) return false;
            return InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork && s_ReachedWirelessly;
        }
    }

    static NetworkReachability ProbeReachability()
    {
        var best = NetworkReachability.NotReachable;
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (!HasRoutableAddress(ni)) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                    best = NetworkReachability.ReachableViaCarrierDataNetwork;
                else
                {
                    s_ReachedWirelessly = ni.NetworkInterfaceType == NetworkInterfaceType.Wireless80211;
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"Network interfaces could not be read: {ex.Message}");
        }
        return best;
    }

    static bool HasRoutableAddress(NetworkInterface ni)
    {
        foreach (var a in ni.GetIPProperties().UnicastAddresses)
        {
            var ip = a.Address;
            if (IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal) continue;
            if (ip.AddressFamily == AddressFamily.InterNetwork)
            {
                var b = ip.GetAddressBytes();
                if (b[0] == 169 && b[1] == 254) continue; // link-local: no router answered
            }
            return true;
        }
        return false;
    }

    internal static string XdgFolder(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, fallback);
    }

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        try { Quitting?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal static void RaiseFocus(bool focused)
    {
        IsFocused = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    internal static void Reset()
    {
        s_ReachabilityCheckedAt = long.MinValue;
        TargetFrameRate = 60;
        QuitRequested = false;
        IsQuitting = false;
        IsPlaying = false;
        IsFocused = true;
        IsPaused = false;
        IsDevelopmentBuild = false;
        UrlOpener = DesktopOpen;
        Quitting = null;
        FocusChanged = null;
    }
}
