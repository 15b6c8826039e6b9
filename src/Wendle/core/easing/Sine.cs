/*
 * Eases from a to b along parts of a sine wave. Float overloads pass b - a as the change; vector
 * overloads scale the difference by one shared weight.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>Sinusoidal easing. No clamping: t outside [0, 1] extrapolates.</summary>
public static class Sine
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);

    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);

    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);

    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => a + (b - a) * _EaseIn(t, 0f, 1f, 1f);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => a + (b - a) * _EaseOut(t, 0f, 1f, 1f);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => a + (b - a) * _EaseInOut(t, 0f, 1f, 1f);

    // Time, start, change, duration.
    static float _EaseIn(float t, float b, float c, float d)
    {
        // A quarter cosine, flipped and raised by c: t = 0.5 gives about 0.29 of the change.
        return -c * MathF.Cos(t / d * (MathF.PI / 2f)) + c + b;
    }

    static float _EaseOut(float t, float b, float c, float d)
    {
        // Past the end the wave turns back: t = 2 returns to about b.
        return c * MathF.Sin(t / d * (MathF.PI / 2f)) + b;
    }

    static float _EaseInOut(float t, float b, float c, float d)
    {
        // Half a cosine period, so t = 0.5 gives half the change.
        return -c / 2f * (MathF.Cos(MathF.PI * t / d) - 1f) + b;
    }
}
