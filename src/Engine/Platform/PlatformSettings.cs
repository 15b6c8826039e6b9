namespace Engine;

/// <summary>
/// Platform choices a user or a test may change. The program fills <see cref="Current"/> from its own
/// settings file at start; every value has a default here. Disposing a host restores the defaults.
/// </summary>
public sealed class PlatformSettings
{
    static PlatformSettings s_Current = new();

    public static PlatformSettings Current
    {
        get => s_Current;
        set => s_Current = value ?? new PlatformSettings();
    }

    /// <summary>Dots per inch used when the monitor does not report its size (or when it may not be used).</summary>
    public float Dpi { get; set; } = Screen.DefaultDpi;

    /// <summary>False makes <see cref="Dpi"/> win over the monitor's value.</summary>
    public bool UseMonitorDpi { get; set; } = true;

    /// <summary>Safe-area insets in pixels from each edge of the window (a simulated notch or bar).</summary>
    public float SafeAreaLeft { get; set; }
    public float SafeAreaRight { get; set; }
    public float SafeAreaTop { get; set; }
    public float SafeAreaBottom { get; set; }

    /// <summary>Reported as <see cref="Application.Platform"/> instead of the machine's own (for example Android).</summary>
    public DevicePlatform? Platform { get; set; }

    /// <summary>Reported as <see cref="Application.InternetReachability"/> instead of what the network interfaces say.</summary>
    public NetworkReachability? Reachability { get; set; }

    internal static void Reset() => s_Current = new PlatformSettings();
}
