namespace Engine;

/// <summary>
/// The platform's part of each frame, right after time moves on: the screen and input snapshots, then web
/// request completions, native messages and notification clicks, so all of them change only between frames.
/// </summary>
internal sealed class PlatformSystem : IWorldSystem
{
    public void FrameBegin()
    {
        Screen.Refresh();
        Input.Snapshot();
        WebRequest.PollAll();
        NativeBridge.DeliverMessages();
        DesktopNotifications.DeliverClicks();
    }

    /// <summary>Every platform static back to its default; run when a host starts and when it is disposed.</summary>
    public static void ResetStatics()
    {
        WebRequest.ResetAll();
        NativeBridge.Reset();
        Screen.Reset();
        PlatformSettings.Reset();
        DeviceInfo.Reset();
        BundleCache.Reset();
        DesktopNotifications.Reset();
    }
}
