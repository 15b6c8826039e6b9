using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>A phone is a screen whose diagonal is under 7 inches at the screen's dpi.</summary>
public class AndroidDeviceTypeDetectionPlatform : IDeviceTypeDetectionPlatform
{
    readonly float m_MaxPhoneSizeInches = 7f;

    public bool IsPhoneSize(Vector2 size)
    {
        float dpi = Screen.Dpi;
        float x = size.X / dpi, y = size.Y / dpi;
        return MathF.Sqrt(x * x + y * y) < m_MaxPhoneSizeInches;
    }
}
