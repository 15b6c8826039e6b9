namespace Engine;

/// <summary>The running program: frame rate target, quitting, and the folders it may use.</summary>
public static class Application
{
    static string? s_PersistentDataPath;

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

    public static string ProductName { get; set; } = "Dwellton";
    public static string CompanyName { get; set; } = "Dwellton";
    public static string Identifier { get; set; } = "com.dwellton.dwellton";
    public static string Version { get; set; } = "1.0.0";

    public static event Action? Quitting;
    public static event Action<bool>? FocusChanged;

    public static void Quit() => QuitRequested = true;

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
        TargetFrameRate = 60;
        QuitRequested = false;
        IsQuitting = false;
        IsPlaying = false;
        IsFocused = true;
        IsPaused = false;
        Quitting = null;
        FocusChanged = null;
    }
}
