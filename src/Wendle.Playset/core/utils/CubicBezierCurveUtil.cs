using System.Numerics;
using WendleUtils;

namespace WendlePlayset.Utils;

public static class CubicBezierCurveUtil
{
    /// <summary>
    /// The curve parameter nearest <paramref name="pos"/>, found by halving [0, 1] until the interval is narrower
    /// than <paramref name="paramThreshold"/>; a tie between the two probes goes to the later half.
    /// </summary>
    public static float GetClosestParam(Vector3 pos, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float paramThreshold)
    {
        // A threshold of 0 or less (or NaN) would halve for ever; the float spacing ends it instead.
        float b = 0f, e = 1f;
        while (true)
        {
            float m = (b + e) * 0.5f;
            if (!(e - b >= paramThreshold) || m == b || m == e) return m;
            float first = Vector3.DistanceSquared(MathUtil.Bezier(p0, p1, p2, p3, (b + m) * 0.5f), pos);
            float second = Vector3.DistanceSquared(MathUtil.Bezier(p0, p1, p2, p3, (m + e) * 0.5f), pos);
            if (first < second) e = m;
            else b = m;
        }
    }
}
