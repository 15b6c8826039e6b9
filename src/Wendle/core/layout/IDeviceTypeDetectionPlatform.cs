using System.Numerics;

namespace WendleLayout;

/// <summary>A rule that tells a phone from a tablet by a screen size in pixels.</summary>
public interface IDeviceTypeDetectionPlatform
{
    bool IsPhoneSize(Vector2 size);
}
