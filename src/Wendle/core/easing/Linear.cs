/*
 * Moves from a to b at constant speed, so the in, out and in-out names give identical results. The
 * public methods go through Lerp, which limits t. The four-argument helpers go through _EaseNone,
 * which does not.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>Linear interpolation; unlike the other curves, t is clamped to [0, 1].</summary>
public static class Linear
{
    public static float EaseIn(float a, float b, float t) => Lerp(a, b, t);

    public static float EaseOut(float a, float b, float t) => Lerp(a, b, t);

    public static float EaseInOut(float a, float b, float t) => Lerp(a, b, t);

    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => Lerp(a, b, t);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => Lerp(a, b, t);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => Lerp(a, b, t);

    /// <summary>
    /// With a = 10 and b = 20, t = 0.25 gives 12.5 and t = 1.5 stops at 20.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    // The published four-argument forms (time, start, change, duration), all the same line.
    static float _EaseNone(float t, float b, float c, float d) => c * t / d + b;

    static float _EaseIn(float t, float b, float c, float d) => _EaseNone(t, b, c, d);

    static float _EaseOut(float t, float b, float c, float d) => _EaseNone(t, b, c, d);

    static float _EaseInOut(float t, float b, float c, float d) => _EaseNone(t, b, c, d);
}
