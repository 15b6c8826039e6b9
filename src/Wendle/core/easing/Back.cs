/*
 * Eases a float or a Vector3 from a to b as t runs from 0 to 1, passing beyond an end on the way.
 * The public overloads turn the end value into a change and hand over to one of three private
 * curves. Vector overloads compute a single fraction and scale b - a by it, so the point stays on
 * the line through both ends.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>Easing that overshoots (backs up) by an overshoot s; an overshoot of about 0 means the classic 1.70158. No clamping.</summary>
public static class Back
{
    const float DefaultOvershoot = 1.70158f;

    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f, 0f);

    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f, 0f);

    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f, 0f);

    public static float EaseIn(float a, float b, float t, float overshoot) => _EaseIn(t, a, b - a, 1f, overshoot);

    public static float EaseOut(float a, float b, float t, float overshoot) => _EaseOut(t, a, b - a, 1f, overshoot);

    public static float EaseInOut(float a, float b, float t, float overshoot) => _EaseInOut(t, a, b - a, 1f, overshoot);

    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t, 0f);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseOut(a, b, t, 0f);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseInOut(a, b, t, 0f);

    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t, float overshoot) => a + (b - a) * _EaseIn(t, 0f, 1f, 1f, overshoot);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t, float overshoot) => a + (b - a) * _EaseOut(t, 0f, 1f, 1f, overshoot);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t, float overshoot) => a + (b - a) * _EaseInOut(t, 0f, 1f, 1f, overshoot);

    // Time, start, change, duration, overshoot.
    static float _EaseIn(float t, float b, float c, float d, float s)
    {
        if (_Approximately(s, 0f)) s = DefaultOvershoot;
        t /= d;
        // Negative while t is between 0 and s / (s + 1), about 0.63 by default, so the value first
        // backs away from the start, by about a tenth of the change near t = 0.42.
        return c * t * t * ((s + 1f) * t - s) + b;
    }

    static float _EaseOut(float t, float b, float c, float d, float s)
    {
        if (_Approximately(s, 0f)) s = DefaultOvershoot;
        t = t / d - 1f;
        return c * (t * t * ((s + 1f) * t + s) + 1f) + b;
    }

    static float _EaseInOut(float t, float b, float c, float d, float s)
    {
        if (_Approximately(s, 0f)) s = DefaultOvershoot;
        // Each half covers only c / 2, so the overshoot is enlarged to keep the default dip near a
        // tenth of the whole change.
        s *= 1.525f;
        t /= d / 2f;
        if (t < 1f) return c / 2f * (t * t * ((s + 1f) * t - s)) + b;
        // Both branches give half the change at t = 1, so the halves join without a jump.
        t -= 2f;
        return c / 2f * (t * t * ((s + 1f) * t + s) + 2f) + b;
    }

    static bool _Approximately(float a, float b, float threshold = 0.0001f) => MathF.Abs(b - a) < threshold;
}
