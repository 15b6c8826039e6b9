using System.Globalization;
using System.Text.Json;
using Engine;

namespace Dwellton.Desktop;

/// <summary>
/// The program's settings: window size, dpi, safe-area insets. Read from "settings.json" in the user's config
/// folder; a missing file gives the defaults, a damaged one is reported and ignored so the game still starts.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>The smallest window the game lays out for; also the window's own minimum.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    /// <summary>Screen densities outside this range are typing mistakes, not screens.</summary>
    public const float MinDpi = 48f, MaxDpi = 640f;

    /// <summary>The largest window side when the screen's size is unknown.</summary>
    const int MaxWindowSide = 16384;

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>"developmentBuild": turns on the developer-only keys and tools, like --dev.</summary>
    public bool DevelopmentBuild { get; set; }

    /// <summary>Dots per inch when the monitor does not say (or when <see cref="UseMonitorDpi"/> is off).</summary>
    public float Dpi { get; set; } = 96f;
    public bool UseMonitorDpi { get; set; } = true;

    public float SafeAreaLeft { get; set; }
    public float SafeAreaRight { get; set; }
    public float SafeAreaTop { get; set; }
    public float SafeAreaBottom { get; set; }

    /// <summary>The cross-promotion service's host, for example "https://promo.example.org"; unset keeps the placeholder.</summary>
    public string? ServiceHost { get; set; }

    /// <summary>The local server the service's development mode asks.</summary>
    public string? ServiceDevelopmentHost { get; set; }

    /// <summary>The analytics service's host; events are only kept on this computer until it is set.</summary>
    public string? AnalyticsHost { get; set; }

    /// <summary>The host of the parents' page.</summary>
    public string? ParentsHost { get; set; }

    /// <summary>The host personal invite links are made on.</summary>
    public string? InviteLinkHost { get; set; }

    public string? AnalyticsToken { get; set; }
    public string? AnalyticsDevelopmentToken { get; set; }

    /// <summary>Seconds a business request may take.</summary>
    public float? RequestTimeout { get; set; }

    /// <summary>Caps on what outside content may make the game take; unset keeps the engine's defaults.</summary>
    public long? WebReplyMaxBytes { get; set; }
    public long? WebDownloadMaxBytes { get; set; }
    public float? WebIdleTimeout { get; set; }
    public long? BundleEntryMaxBytes { get; set; }
    public long? BundleMaxBytes { get; set; }
    public float? SoundMaxSeconds { get; set; }

    /// <summary>"supportServiceUrl": the support service the console's "Export" uploads bug reports to; unset sends none.</summary>
    public string? SupportServiceUrl { get; set; }

    static readonly JsonSerializerOptions s_Json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>$XDG_CONFIG_HOME/Dwellton/settings.json, else ~/.config/Dwellton/settings.json.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "Dwellton", FileName);
    }

    /// <summary>The settings in the file, or the defaults; <paramref name="problem"/> says why a file was not used.</summary>
    public static DesktopSettings Load(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return new DesktopSettings();
        try
        {
            return JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllText(path), s_Json) ?? new DesktopSettings();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"Settings file '{path}' could not be read ({ex.Message}); using the defaults.";
            return new DesktopSettings();
        }
    }

    /// <summary>Hands the caps to the engine (after its host is made, which starts from the defaults); zero, negative or unset keep the defaults.</summary>
    public void ApplyLimits()
    {
        if (WebReplyMaxBytes is long reply) WebRequest.DefaultMaxBodyBytes = reply;
        if (WebDownloadMaxBytes is long download) WebRequest.DefaultMaxDownloadBytes = download;
        if (WebIdleTimeout is float idle) WebRequest.DefaultIdleTimeout = idle;
        if (BundleEntryMaxBytes is long entry) BundleLimits.MaxEntryBytes = entry;
        if (BundleMaxBytes is long bundle) BundleLimits.MaxBundleBytes = bundle;
        if (SoundMaxSeconds is float sound) AudioSettings.MaxDecodedSeconds = sound;
    }

    /// <summary>Hands the business addresses, tokens and time-out to the business services; unset values keep their defaults.</summary>
    public void ApplyBusinessSettings()
    {
        if (!string.IsNullOrWhiteSpace(ServiceHost))
        {
            WendleBiz.BusinessSettings.ServiceProductionHost = ServiceHost;
            WendleBiz.BusinessSettings.ServiceStagingHost = ServiceHost;
        }
        if (!string.IsNullOrWhiteSpace(ServiceDevelopmentHost)) WendleBiz.BusinessSettings.ServiceDevelopmentHost = ServiceDevelopmentHost;
        if (!string.IsNullOrWhiteSpace(AnalyticsHost)) WendleBiz.BusinessSettings.AnalyticsHost = AnalyticsHost;
        if (!string.IsNullOrWhiteSpace(ParentsHost)) WendleBiz.BusinessSettings.ParentsHost = ParentsHost;
        if (!string.IsNullOrWhiteSpace(InviteLinkHost)) WendleBiz.BusinessSettings.InviteLinkHost = InviteLinkHost;
        if (!string.IsNullOrWhiteSpace(AnalyticsToken)) WendleBiz.BusinessSettings.AnalyticsTokenRelease = AnalyticsToken;
        if (!string.IsNullOrWhiteSpace(AnalyticsDevelopmentToken)) WendleBiz.BusinessSettings.AnalyticsTokenDebug = AnalyticsDevelopmentToken;
        if (RequestTimeout is float t && t > 0f && float.IsFinite(t)) WendleBiz.BusinessSettings.RequestTimeout = t;
        if (!string.IsNullOrWhiteSpace(SupportServiceUrl)) WendleDebug.BugReporter.SupportServiceUrl = SupportServiceUrl.Trim();
    }

    /// <summary>
    /// Brings the values into what a screen of this size can show (0 when its size is unknown): the window between
    /// the minimum and the screen, a plausible dpi, insets inside the window. One warning per value changed,
    /// naming the key and the value used instead.
    /// </summary>
    public List<string> FitTo(int screenWidth, int screenHeight)
    {
        var warnings = new List<string>();
        WindowWidth = FitSide("windowWidth", WindowWidth, MinWindowWidth, screenWidth, warnings);
        WindowHeight = FitSide("windowHeight", WindowHeight, MinWindowHeight, screenHeight, warnings);
        if (!(Dpi >= MinDpi && Dpi <= MaxDpi))
        {
            warnings.Add(Invariant($"Setting dpi {Dpi} is not a plausible screen density ({MinDpi} to {MaxDpi}); using {Screen.DefaultDpi}."));
            Dpi = Screen.DefaultDpi;
        }
        (SafeAreaLeft, SafeAreaRight) = FitInsets("safeAreaLeft", SafeAreaLeft, "safeAreaRight", SafeAreaRight, WindowWidth, warnings);
        (SafeAreaTop, SafeAreaBottom) = FitInsets("safeAreaTop", SafeAreaTop, "safeAreaBottom", SafeAreaBottom, WindowHeight, warnings);
        return warnings;
    }

    static int FitSide(string key, int value, int min, int screen, List<string> warnings)
    {
        int max = screen > 0 ? screen : MaxWindowSide;
        int fitted = Math.Max(Math.Min(value, max), Math.Min(min, max));
        if (fitted != value)
        {
            string why = value < min ? $"smaller than the game's minimum of {min}" : screen > 0 ? $"larger than the screen ({screen} pixels)" : $"larger than {MaxWindowSide}";
            warnings.Add(Invariant($"Setting {key} {value} is {why}; using {fitted}."));
        }
        return fitted;
    }

    /// <summary>Two insets across one side of the window must leave some of it; otherwise neither is used.</summary>
    static (float, float) FitInsets(string keyA, float a, string keyB, float b, int window, List<string> warnings)
    {
        bool aBad = !(a >= 0f && a < window), bBad = !(b >= 0f && b < window);
        if (!aBad && !bBad && a + b >= window) aBad = bBad = true;
        if (aBad) warnings.Add(Invariant($"Setting {keyA} {a} does not fit inside the {window}-pixel window; using 0."));
        if (bBad) warnings.Add(Invariant($"Setting {keyB} {b} does not fit inside the {window}-pixel window; using 0."));
        return (aBad ? 0f : a, bBad ? 0f : b);
    }

    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    public PlatformSettings ToPlatformSettings() => new()
    {
        Dpi = Dpi > 0f && float.IsFinite(Dpi) ? Dpi : 96f,
        UseMonitorDpi = UseMonitorDpi,
        SafeAreaLeft = SafeAreaLeft,
        SafeAreaRight = SafeAreaRight,
        SafeAreaTop = SafeAreaTop,
        SafeAreaBottom = SafeAreaBottom,
    };
}
