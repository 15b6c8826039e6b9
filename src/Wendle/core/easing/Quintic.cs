/*
 * Eases from a to b with a fifth power. Float overloads pass b - a as the change; vector overloads
 * scale the difference by one shared weight.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>Quintic (t⁵) easing. No clamping: t outside [0, 1] extrapolates.</summary>
public static class Quintic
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
        t /= d;
        // Halfway through, only 1/32 of the change is done.
        return c * t * t * t * t * t + b;
    }

    static float _EaseOut(float t, float b, float c, float d)
    {
        // Shifts t to -1..0; the odd power stays negative, so adding 1 climbs from 0 to 1.
        t = t / d - 1f;
        return c * (t * t * t * t * t + 1f) + b;
    }

    static float _EaseInOut(float t, float b, float c, float d)
    {
        t /= d / 2f;
        if (t < 1f) return c / 2f * t * t * t * t * t + b;
        // The second half also runs over -1..0; at the midpoint, (-1 + 2) / 2 meets the first half
        // at c / 2.
        t -= 2f;
        return c / 2f * (t * t * t * t * t + 2f) + b;
    }
}
