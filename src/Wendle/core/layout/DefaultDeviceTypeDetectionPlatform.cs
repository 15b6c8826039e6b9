using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>Without a dpi: a phone is a screen longer than about 1.38 to 1 in the screen's orientation.</summary>
public class DefaultDeviceTypeDetectionPlatform : IDeviceTypeDetectionPlatform
{
    const float PhoneAspect = 1.382353f;

    public bool IsPhoneSize(Vector2 size)
    {
        bool landscape = Screen.Height < Screen.Width;
        float r = landscape ? size.X / size.Y : size.Y / size.X;
        return r > PhoneAspect;
    }
}
