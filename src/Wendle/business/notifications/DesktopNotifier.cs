using Engine;

namespace WendleBiz;

/// <summary>Shows a notification on the desktop; without a notification service each one is an info line in the log.</summary>
public static class DesktopNotifier
{
    public static void Show(string title, string body, string? iconFile)
        => Log.Info($"[Notification] {title}: {body}");
}
