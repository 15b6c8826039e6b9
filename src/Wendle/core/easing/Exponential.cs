/*
 * Eases from a to b along powers of two. Float overloads pass b - a as the change, while vector
 * overloads compute one weight from 0 to 1 and scale the whole difference by it. The curve alone
 * misses one end by a small step, so the helpers snap there.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>Exponential (2^10t) easing; exact at both ends. No clamping: t outside [0, 1] extrapolates.</summary>
public static class Exponential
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
        // 2^-10 is not zero, so without this t = 0 would give b + c / 1024.
        if (_Approximately(t, 0f)) return b;
        return c * MathF.Pow(2f, 10f * (t / d - 1f)) + b;
    }

    static float _EaseOut(float t, float b, float c, float d)
    {
        // The curve reaches only 1023/1024 of c at t = d.
        if (_Approximately(t, d)) return b + c;
        return c * (1f - MathF.Pow(2f, -10f * t / d)) + b;
    }

    static float _EaseInOut(float t, float b, float c, float d)
    {
        if (_Approximately(t, 0f)) return b;
        if (_Approximately(t, d)) return b + c;
        // Rescales t to 0..2; at 1 the second formula gives b + c / 2, where the halves meet.
        t /= d / 2f;
        if (t < 1f) return c / 2f * MathF.Pow(2f, 10f * (t - 1f)) + b;
        return c / 2f * (2f - MathF.Pow(2f, -10f * (t - 1f))) + b;
    }

    static bool _Approximately(float a, float b, float threshold = 0.0001f) => MathF.Abs(b - a) < threshold;
}
