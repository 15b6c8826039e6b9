namespace Engine;

/// <summary>
/// Asks for the current frame to be written to a PNG file once it is drawn. The window host writes it; headless,
/// only a <see cref="SoftwareRenderer"/> backend has pixels to write (the request waits for one).
/// </summary>
public static class ScreenCapture
{
    static string? s_Pending;

    static ScreenCapture()
    {
        EngineHost.RegisterStaticReset(static () => s_Pending = null);
    }

    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        s_Pending = path;
    }

    /// <summary>The path asked for since the last call, or null.</summary>
    internal static string? TakeRequest()
    {
        var p = s_Pending;
        s_Pending = null;
        return p;
    }

    /// <summary>Where F12 screenshots go: XDG_PICTURES_DIR (environment or user-dirs.dirs), else ~/Pictures.</summary>
    public static string PicturesFolder
    {
        get
        {
            var home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") is { Length: > 0 } env) return ExpandHome(env, home);
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            var dirs = Path.Combine(config, "user-dirs.dirs");
            try
            {
                if (File.Exists(dirs))
                    foreach (var line in File.ReadLines(dirs))
                    {
                        var t = line.Trim();
                        if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                        var value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                        if (value.Length > 0) return ExpandHome(value, home);
                    }
            }
            catch (IOException) { }
            return Path.Combine(home, "Pictures");
        }
    }

    /// <summary>A new file name in <see cref="PicturesFolder"/> stamped with the local time.</summary>
    public static string NewScreenshotPath(string productName)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var folder = PicturesFolder;
        var path = Path.Combine(folder, $"{productName} {stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{productName} {stamp} ({i.ToString(System.Globalization.CultureInfo.InvariantCulture)}).png");
        return path;
    }

    static string ExpandHome(string value, string home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) return home + value[5..];
        if (value.StartsWith("~/", StringComparison.Ordinal)) return Path.Combine(home, value[2..]);
        return value;
    }
}
