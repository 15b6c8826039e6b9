/*
 * Eases a float or a Vector3 from a to b with a sine wave whose swing grows or decays
 * exponentially. The public overloads pass start, change and a duration of 1 to three private
 * curves. Each curve returns the end values directly, settles the period, and then has Shape
 * settle the amplitude and the phase shift, which depends on that period. The shift makes the wave
 * meet the end where its swing is largest.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>
/// Springy easing with an amplitude and a period; about 0 means the defaults (the change, and 0.3, or
/// 0.45 in-out). An amplitude below the change counts as the change; for 3-vectors the change is 1.
/// Exact at both ends; no clamping.
/// </summary>
public static class Elastic
{
    const float TwoPi = MathF.PI * 2f;

    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f, 0f, 0f);

    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f, 0f, 0f);

    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f, 0f, 0f);

    public static float EaseIn(float a, float b, float t, float amplitude, float period) => _EaseIn(t, a, b - a, 1f, amplitude, period);

    public static float EaseOut(float a, float b, float t, float amplitude, float period) => _EaseOut(t, a, b - a, 1f, amplitude, period);

    public static float EaseInOut(float a, float b, float t, float amplitude, float period) => _EaseInOut(t, a, b - a, 1f, amplitude, period);

    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => EaseIn(a, b, t, 0f, 0f);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => EaseOut(a, b, t, 0f, 0f);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => EaseInOut(a, b, t, 0f, 0f);

    /// <summary>
    /// The amplitude is relative to the distance here: 2 means twice b - a, while in the float
    /// overloads it is in the units of the value itself.
    /// </summary>
    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t, float amplitude, float period)
        => a + (b - a) * _EaseIn(t, 0f, 1f, 1f, amplitude, period);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t, float amplitude, float period)
        => a + (b - a) * _EaseOut(t, 0f, 1f, 1f, amplitude, period);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t, float amplitude, float period)
        => a + (b - a) * _EaseInOut(t, 0f, 1f, 1f, amplitude, period);

    // Time, start, change, duration, amplitude, period.
    static float _EaseIn(float t, float b, float c, float d, float a, float p)
    {
        // At t = 0 the formula would still leave up to 1/1024 of the amplitude, from 2 to the
        // power -10, so the start is returned directly.
        if (_Approximately(t, 0f)) return b;
        t /= d;
        if (_Approximately(t, 1f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.3f;
        float s = Shape(c, p, ref a);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / p)) + b;
    }

    static float _EaseOut(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        t /= d;
        // Here the leftover swing of up to 1/1024 of the amplitude falls at the end, so b + c is
        // returned directly.
        if (_Approximately(t, 1f)) return b + c;
        if (_Approximately(p, 0f)) p = d * 0.3f;
        float s = Shape(c, p, ref a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / p) + c + b;
    }

    static float _EaseInOut(float t, float b, float c, float d, float a, float p)
    {
        if (_Approximately(t, 0f)) return b;
        t /= d / 2f;
        if (_Approximately(t, 2f)) return b + c;
        // Must come before Shape and the division by p. Since t now runs to 2, a wave takes p / 2
        // of the duration: 0.225 by default.
        if (_Approximately(p, 0f)) p = d * (0.3f * 1.5f);
        float s = Shape(c, p, ref a);
        if (t < 1f)
        {
            t -= 1f;
            return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / p)) + b;
        }
        // At the middle the wave term is -c / 2, so this branch starts at c / 2, where the other
        // one ends.
        t -= 1f;
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / p) * 0.5f + c + b;
    }

    /// <summary>The phase shift s; an amplitude of about 0 or below |c| becomes c.</summary>
    static float Shape(float c, float p, ref float a)
    {
        // Past this test a is at least |c| and not near 0, so c / a is a valid argument for Asin.
        if (_Approximately(a, 0f) || a < MathF.Abs(c))
        {
            // Keeps the sign of c, so a falling change swings the right way; a quarter period then
            // puts the wave at its trough, -c, when the time term is 0.
            a = c;
            return p / 4f;
        }
        // Chosen so that a * sin(-s * TwoPi / p) is -c: with c = 1, a = 2 and p = 0.3, Asin gives
        // a twelfth of a turn and s is 0.025.
        return p / TwoPi * MathF.Asin(c / a);
    }

    static bool _Approximately(float a, float b, float threshold = 0.0001f) => MathF.Abs(b - a) < threshold;
}
