using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Screen metrics for layout: size, aspect, device class and points, a unit independent of pixel density
/// (a phone screen is 320 points high, a tablet 768).
/// </summary>
public static class ScreenUtility
{
    public const int PHONE_WIDTH_IN_POINTS = 480;
    public const int PHONE_HEIGHT_IN_POINTS = 320;
    public const int PAD_WIDTH_IN_POINTS = 1024;
    public const int PAD_HEIGHT_IN_POINTS = 768;
    public const int KINDLE_WIDTH_IN_POINTS = 1280;
    public const int KINDLE_HEIGHT_IN_POINTS = 800;
    public const int STANDARD_DPI = 167;
    public const int STANDARD_KINDLE_DPI = 216;

    /// <summary>Screen width and height in pixels.</summary>
    public static Vector2 Size => new(Screen.Width, Screen.Height);

    public static float Aspect => (float)Screen.Width / Screen.Height;

    public static float AspectFromSize(Vector2 size) => size.X / size.Y;

    public static bool IsLandscape => Screen.Height < Screen.Width;

    public static bool IsEditor => Application.IsEditor;

    /// <summary>True on Android.</summary>
    public static bool IsKindle => Application.Platform == DevicePlatform.Android;

    /// <summary>Never on Android; elsewhere by <see cref="DeviceTypeDetection"/> on the screen size.</summary>
    public static bool IsPhone => !IsKindle && IsPhoneSize(Size);

    public static bool IsPhoneSize(Vector2 size) => DeviceTypeDetection.IsPhoneSize(size);

    public static bool IsRetina => Screen.Dpi > (IsKindle ? STANDARD_KINDLE_DPI : STANDARD_DPI);

    /// <summary>Pixels per point: 1 on a standard-density screen, else the short side over 800 (Android), 320 (phone) or 768.</summary>
    public static float PointsToPixelsRatio
    {
        get
        {
            if (!IsRetina) return 1f;
            float shortSide = Math.Min(Screen.Width, Screen.Height);
            if (IsKindle) return shortSide / KINDLE_HEIGHT_IN_POINTS;
            return shortSide / (IsPhone ? PHONE_HEIGHT_IN_POINTS : PAD_HEIGHT_IN_POINTS);
        }
    }

    public static float CalculateHeightInPoints()
    {
        if (IsEditor)
        {
            float height = IsPhone ? PHONE_HEIGHT_IN_POINTS : PAD_HEIGHT_IN_POINTS;
            return height / (Screen.Width <= Screen.Height ? (float)Screen.Width / Screen.Height : 1f);
        }
        return Screen.Height / PointsToPixelsRatio;
    }

    public static float HeightInPoints => CalculateHeightInPoints();

    public static float WidthInPoints => Aspect * CalculateHeightInPoints();

    public static Vector2 SizeInPoints => new(WidthInPoints, CalculateHeightInPoints());
}
