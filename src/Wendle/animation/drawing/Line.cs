/*
 * Turns one finger's touches into mesh geometry. OnTouchBegan must come first, as it creates the
 * buffers and stores the options; later touches go through Move, which updates the speed and
 * offers a weighted raw point. OnRender rebuilds the smoothed points, appends segments between
 * them to the given LineGeometry, then drops all but the last two raw points. Touches set the
 * dirty and cap flags and OnRender clears them, so a second render without new input adds nothing.
 */
using System.Numerics;
using Engine;

namespace WendleDrawing;

/// <summary>
/// One finger's stroke: raw points thinned and smoothed into quadratic curves through their midpoints, weighted by
/// the finger's speed. Each render turns only what is new into geometry and keeps the last two raw points.
/// </summary>
public class Line
{
    public const int MaxPoints = 16;
    /// <summary>
    /// Sixteen raw points give at most 14 curves of 9 points each, 126 in all.
    /// </summary>
    public const int MaxSmoothPoints = 1024;
    const float MinDistance = 0.01f;

    LineCap m_Cap;
    bool m_CapRequired;
    bool m_IsDirty;
    LinePoint[]? m_Points;
    int m_PointCount;
    LineSegment m_Segment;
    LinePoint[]? m_SmoothPoints;
    int m_SmoothPointCount;
    LineVelocity m_Velocity;
    LineOptions m_Options;

    public Vector2 LastRenderedPoint { get; private set; }

    public bool IsDirty => m_IsDirty;

    public int PointCount => m_PointCount;

    public ReadOnlySpan<LinePoint> Points => m_Points.AsSpan(0, m_PointCount);

    public int SmoothPointCount => m_SmoothPointCount;

    public ReadOnlySpan<LinePoint> SmoothPoints => m_SmoothPoints.AsSpan(0, m_SmoothPointCount);

    public void OnTouchBegan(Color color, Vector2 position, LineOptions options)
    {
        m_Points ??= new LinePoint[MaxPoints];
        m_SmoothPoints ??= new LinePoint[MaxSmoothPoints];
        m_PointCount = 0;
        m_SmoothPointCount = 0;
        m_Options = options;
        m_Cap.Reset(options.Overdraw);
        m_Segment.Reset(options.Overdraw);
        m_Velocity = new LineVelocity { Min = options.VelocityMin, Max = options.VelocityMax, Smoothing = options.VelocitySmoothing, Position = position };
        m_Color = color;
        // The average speed starts at 0, so a minimum of 0 or more gives WeightMin; with a minimum
        // of -10 and a maximum of 30 the factor is 10 / 40 = 0.25.
        float factor = options.VelocityMin >= 0f ? 0f : m_Velocity.Factor;
        AddPoint(new LinePoint(color, position, Weight(factor)));
        m_CapRequired = true;
        m_IsDirty = true;
        LastRenderedPoint = position;
    }

    Color m_Color;

    public void OnTouchMoved(Vector2 position, float deltaTime) => Move(position, deltaTime);

    public void OnTouchEnded(Vector2 position, float deltaTime)
    {
        Move(position, deltaTime);
        m_CapRequired = true;
        // AddPoint may have dropped the end point as too close, so without this the closing cap
        // would not be drawn.
        m_IsDirty = true;
    }

    void Move(Vector2 position, float deltaTime)
    {
        if (m_Points == null) return;
        m_Velocity.Update(position, deltaTime);
        AddPoint(new LinePoint(m_Color, position, Weight(m_Velocity.Factor)));
    }

    /// <summary>
    /// With the default options an average speed of 80 gives a factor of (80 - 10) / 140 = 0.5 and
    /// a half-width of 0.15.
    /// </summary>
    float Weight(float factor) => m_Options.WeightMin + (m_Options.WeightMax - m_Options.WeightMin) * factor;

    void AddPoint(in LinePoint point)
    {
        if (m_PointCount > 0 && Vector2.Distance(m_Points![m_PointCount - 1].Position, point.Position) <= MinDistance) return;
        // Rendering every frame keeps a stroke at a few raw points; more than fit before a render are not kept.
        if (m_PointCount >= MaxPoints) return;
        m_Points![m_PointCount++] = point;
        m_IsDirty = true;
    }

    void Smooth()
    {
        m_SmoothPointCount = 0;
        // Each curve needs a neighbour on both sides of its control point; with fewer points
        // OnRender uses the raw ones.
        if (m_PointCount < 3) return;
        var p = m_Points!;
        for (int j = 1; j < m_PointCount - 1; j++)
        {
            var s = (p[j - 1].Position + p[j].Position) * 0.5f;
            var e = (p[j].Position + p[j + 1].Position) * 0.5f;
            float ws = (p[j - 1].Weight + p[j].Weight) * 0.5f, we = (p[j].Weight + p[j + 1].Weight) * 0.5f, wc = p[j].Weight;
            // One piece per whole unit between the curve's ends, from 1 to 8: a distance of 3.7
            // gives 3 pieces and 4 points.
            int n = (int)Math.Clamp(Vector2.Distance(s, e), 1f, 8f);
            float step = 1f / n, t = 0f;
            for (int i = 0; i <= n; i++, t += step)
            {
                if (m_SmoothPointCount >= MaxSmoothPoints) return;
                float u = 1f - t;
                var position = u * u * s + 2f * t * u * p[j].Position + t * t * e;
                float weight = u * u * ws + 2f * t * u * wc + t * t * we;
                var color = Color.Lerp(p[j - 1].Color, p[j + 1].Color, t);
                m_SmoothPoints![m_SmoothPointCount++] = new LinePoint(color, position, weight);
            }
        }
    }

    /// <summary>Adds the geometry of what is new since the last render.</summary>
    public void OnRender(LineGeometry geometry)
    {
        if (!m_IsDirty || m_PointCount == 0) return;
        Smooth();
        var used = m_SmoothPointCount > 0 ? m_SmoothPoints.AsSpan(0, m_SmoothPointCount) : m_Points.AsSpan(0, m_PointCount);
        if (m_CapRequired)
        {
            m_Cap.Point = used[^1];
            m_Cap.Apply(geometry);
        }
        for (int i = 0; i + 1 < used.Length; i++)
        {
            m_Segment.Update(used[i], used[i + 1]);
            m_Segment.Apply(geometry);
            // A negative dot product means the stroke turned by more than 90 degrees, so a disc
            // covers the joint.
            if (Vector2.Dot(m_Segment.NormalA, m_Segment.NormalB) < 0f)
            {
                m_Cap.Point = used[i];
                m_Cap.Apply(geometry);
            }
        }
        if (m_PointCount > 2)
        {
            // The last curve ended midway between these two points and the next render's first
            // curve starts at that midpoint, so the stroke continues without a gap.
            m_Points![0] = m_Points[m_PointCount - 2];
            m_Points[1] = m_Points[m_PointCount - 1];
            m_PointCount = 2;
            LastRenderedPoint = m_SmoothPoints![m_SmoothPointCount - 1].Position;
        }
        m_CapRequired = false;
        m_IsDirty = false;
    }
}
