using Engine;

namespace WendleBiz;

/// <summary>
/// Shows a notification on the desktop with the app icon, or the notification's own picture when it names one
/// in the content folder; without a notification service each one is an info line in the log.
/// </summary>
public static class DesktopNotifier
{
    /// <summary>The icon file at the top of the content folder.</summary>
    public const string AppIconFile = "AppIcon.png";

    public static int Show(string title, string body, string? imageFile)
        => DesktopNotifications.Show(title, body, IconPath(imageFile));

    public static void Close(int handle) => DesktopNotifications.Close(handle);

    /// <summary>A plain name of a file in the content folder, else the app icon; null when neither is there.</summary>
    public static string? IconPath(string? imageFile)
    {
        string folder = Path.GetFullPath(Application.StreamingAssetsPath);
        if (IsPlainName(imageFile))
        {
            var own = Path.Combine(folder, imageFile!);
            if (File.Exists(own)) return own;
        }
        var icon = Path.Combine(folder, AppIconFile);
        return File.Exists(icon) ? icon : null;
    }

    // Names from stored notifications are outside input: no folders, no way out of the content folder.
    static bool IsPlainName(string? name)
        => !string.IsNullOrEmpty(name) && name is not "." and not ".."
           && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOf('\\') < 0 && name.IndexOf(':') < 0;
}
