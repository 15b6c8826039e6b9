using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Tells phones from tablets: by the diagonal in inches when the screen reports a dpi, else by the aspect.
/// The rule is chosen on first use and again after the host is disposed.
/// </summary>
public static class DeviceTypeDetection
{
    static IDeviceTypeDetectionPlatform? m_DetectionPlatform;

    static DeviceTypeDetection() => EngineHost.RegisterStaticReset(static () => m_DetectionPlatform = null);

    /// <summary>The rule in use; setting null goes back to choosing by the screen's dpi.</summary>
    public static IDeviceTypeDetectionPlatform DetectionPlatform
    {
        get => m_DetectionPlatform ??= Screen.Dpi > 0f
            ? new AndroidDeviceTypeDetectionPlatform()
            : new DefaultDeviceTypeDetectionPlatform();
        set => m_DetectionPlatform = value;
    }

    public static bool IsPhoneSize(Vector2 size) => DetectionPlatform.IsPhoneSize(size);
}
