/*
 * Eases a float or a Vector3 from a to b with bounces against the end value. The arcs are written
 * once, in _EaseOut; _EaseIn mirrors them in time and value, and _EaseInOut plays both at half
 * size.
 */
using System.Numerics;

namespace WendleEasing;

/// <summary>Bouncing-ball easing: four arcs, each a quarter of the height of the last. No clamping.</summary>
public static class Bounce
{
    public static float EaseIn(float a, float b, float t) => _EaseIn(t, a, b - a, 1f);

    public static float EaseOut(float a, float b, float t) => _EaseOut(t, a, b - a, 1f);

    public static float EaseInOut(float a, float b, float t) => _EaseInOut(t, a, b - a, 1f);

    public static Vector3 EaseIn(Vector3 a, Vector3 b, float t) => a + (b - a) * _EaseIn(t, 0f, 1f, 1f);

    public static Vector3 EaseOut(Vector3 a, Vector3 b, float t) => a + (b - a) * _EaseOut(t, 0f, 1f, 1f);

    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float t) => a + (b - a) * _EaseInOut(t, 0f, 1f, 1f);

    // Time, start, change, duration.
    static float _EaseIn(float t, float b, float c, float d) => c - _EaseOut(d - t, 0f, c, d) + b;

    static float _EaseOut(float t, float b, float c, float d)
    {
        const float e = 7.5625f;
        t /= d;
        // e is 2.75 squared, so the first arc reaches the full change just at t = 1 / 2.75.
        if (t < 1f / 2.75f) return c * (e * t * t) + b;
        if (t < 2f / 2.75f)
        {
            // Centres t on the arc's lowest point: at either edge e * t * t is 0.25, and 0.25 +
            // 0.75 meets the neighbouring arcs at 1.
            t -= 1.5f / 2.75f;
            return c * (e * t * t + 0.75f) + b;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return c * (e * t * t + 0.9375f) + b;
        }
        t -= 2.625f / 2.75f;
        return c * (e * t * t + 0.984375f) + b;
    }

    static float _EaseInOut(float t, float b, float c, float d)
    {
        // Starts from 0 and adds b afterwards, since the start must not be halved with the change.
        if (t < d / 2f) return _EaseIn(t * 2f, 0f, c, d) * 0.5f + b;
        return _EaseOut(t * 2f - d, 0f, c, d) * 0.5f + c * 0.5f + b;
    }
}
