using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using ASettings = nkast.Aether.Physics2D.Settings;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// Turns a collider's shape, given in its own space, into fixtures on the body that carries it. The
/// placement maps collider space to body space, so rotation, scale and mirroring of the collider's
/// object (and of objects between it and the body) end up in the shape.
/// </summary>
internal sealed class ShapeBuilder2D
{
    const float MinArea = 1e-8f;
    const float MinLength = 1e-5f;

    Collider2D m_Collider = null!;
    ABody m_Body = null!;
    Matrix3x2 m_Placement;
    readonly Vertices m_Outline = new(ASettings.MaxPolygonVertices);

    public void Begin(Collider2D collider, ABody body, in Matrix3x2 placement)
    {
        m_Collider = collider;
        m_Body = body;
        m_Placement = placement;
    }

    public void End()
    {
        m_Collider = null!;
        m_Body = null!;
    }

    static bool Close(AVec2 a, AVec2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < MinLength * MinLength;
    }

    Vector2 Map(Vector2 p) => Vector2.Transform(p, m_Placement);

    float RadiusScale => MathF.Max(new Vector2(m_Placement.M11, m_Placement.M12).Length(), new Vector2(m_Placement.M21, m_Placement.M22).Length());

    float Density => m_Collider.IsTrigger ? 0f : 1f;

    public void Circle(Vector2 center, float radius)
    {
        float r = radius * RadiusScale;
        if (!(r > MinLength)) return;
        AddCircle(Map(center), r);
    }

    public void Box(Vector2 center, Vector2 size)
    {
        var h = size * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = center + new Vector2(-h.X, -h.Y);
        corners[1] = center + new Vector2(h.X, -h.Y);
        corners[2] = center + new Vector2(h.X, h.Y);
        corners[3] = center + new Vector2(-h.X, h.Y);
        Polygon(corners);
    }

    /// <summary>A capsule: a box between two end circles, or one circle when it is no longer than wide.</summary>
    public void Capsule(Vector2 center, Vector2 size, CapsuleDirection2D direction)
    {
        // Work in body space so non-uniform scale stretches the straight part, not the ends.
        var c = Map(center);
        var along = direction == CapsuleDirection2D.Vertical
            ? new Vector2(m_Placement.M21, m_Placement.M22) * size.Y
            : new Vector2(m_Placement.M11, m_Placement.M12) * size.X;
        var across = direction == CapsuleDirection2D.Vertical
            ? new Vector2(m_Placement.M11, m_Placement.M12) * size.X
            : new Vector2(m_Placement.M21, m_Placement.M22) * size.Y;
        float length = along.Length(), width = across.Length();
        float r = width * 0.5f;
        if (!(r > MinLength)) return;
        float half = length * 0.5f - r;
        if (half <= MinLength)
        {
            AddCircle(c, r);
            return;
        }
        var axis = along / length;
        var side = new Vector2(-axis.Y, axis.X) * r;
        var v = m_Outline;
        v.Clear();
        v.Add((c - axis * half - side).ToA());
        v.Add((c + axis * half - side).ToA());
        v.Add((c + axis * half + side).ToA());
        v.Add((c - axis * half + side).ToA());
        AddConvex(v);
        AddCircle(c + axis * half, r);
        AddCircle(c - axis * half, r);
    }

    /// <summary>A closed outline; concave or many-sided outlines are split into convex pieces.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector2 offset = default)
    {
        var v = points.Length <= ASettings.MaxPolygonVertices ? m_Outline : new Vertices(points.Length);
        v.Clear();
        foreach (var p in points)
        {
            var q = Map(p + offset).ToA();
            if (v.Count > 0 && Close(v[^1], q)) continue;
            v.Add(q);
        }
        if (v.Count > 1 && Close(v[0], v[^1])) v.RemoveAt(v.Count - 1);
        if (v.Count < 3 || v.GetArea() < MinArea) return;
        v.ForceCounterClockWise();
        if (v.Count <= ASettings.MaxPolygonVertices && v.IsConvex())
        {
            AddConvex(v);
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception ex)
        {
            Log.Warning($"Polygon collider '{m_Collider.Name}' could not be split into convex parts: {ex.Message}", m_Collider);
            return;
        }
        foreach (var part in parts)
            if (part.Count >= 3 && part.GetArea() >= MinArea) AddConvex(part);
    }

    /// <summary>An open line of segments (closed when <paramref name="loop"/>).</summary>
    public void Chain(ReadOnlySpan<Vector2> points, bool loop, Vector2 offset = default)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            var q = Map(p + offset).ToA();
            if (v.Count > 0 && Close(v[^1], q)) continue;
            v.Add(q);
        }
        if (loop && v.Count > 2 && Close(v[0], v[^1])) v.RemoveAt(v.Count - 1);
        if (v.Count < 2) return;
        if (v.Count == 2 && !loop)
        {
            if (TakeSpare(ShapeType.Edge, 0) is { } spare)
            {
                var edge = (EdgeShape)spare.Shape;
                edge.Vertex1 = v[0];
                edge.Vertex2 = v[1];
                Attach(spare);
            }
            else Add(new EdgeShape(v[0], v[1]));
            return;
        }
        if (loop && v.Count < 3) return;
        Add(new ChainShape(v, loop));
    }

    void AddCircle(Vector2 center, float r)
    {
        if (TakeSpare(ShapeType.Circle, 0) is { } spare)
        {
            var circle = (CircleShape)spare.Shape;
            circle.Radius = r;
            circle.Position = center.ToA();
            circle.Density = Density;
            Attach(spare);
            return;
        }
        Add(new CircleShape(r, Density) { Position = center.ToA() });
    }

    /// <summary>A convex outline, counter-clockwise, at most the solver's corner count.</summary>
    void AddConvex(Vertices v)
    {
        if (IsStrictlyConvex(v) && TakeSpare(ShapeType.Polygon, v.Count) is { } spare)
        {
            Reshape((PolygonShape)spare.Shape, v);
            Attach(spare);
            return;
        }
        Add(new PolygonShape(v, Density));
    }

    /// <summary>
    /// Writes the outline into a polygon of as many corners, as the solver's own setter would lay it out (starting
    /// at the rightmost, lowest corner), with its edge normals and mass, without the setter's new lists.
    /// </summary>
    void Reshape(PolygonShape shape, Vertices v)
    {
        int n = v.Count, start = 0;
        for (int i = 1; i < n; i++)
            if (v[i].X > v[start].X || (v[i].X == v[start].X && v[i].Y < v[start].Y)) start = i;
        var corners = shape.Vertices;
        var normals = shape.Normals;
        for (int i = 0; i < n; i++) corners[i] = v[(start + i) % n];
        for (int i = 0; i < n; i++)
        {
            var edge = corners[(i + 1) % n] - corners[i];
            var normal = new AVec2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        shape.Density = Density; // works out area, centroid and inertia again
    }

    /// <summary>Every corner turns left by a clear margin, so no corner would be dropped as in line with its neighbours.</summary>
    static bool IsStrictlyConvex(Vertices v)
    {
        int n = v.Count;
        if (n < 3) return false;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % n];
            var c = v[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (!(cross > MinArea)) return false;
        }
        return true;
    }

    /// <summary>A fixture the collider's last build left, of the same kind (and corner count), or null.</summary>
    AFixture? TakeSpare(ShapeType type, int corners)
    {
        var spares = m_Collider.m_SpareFixtures;
        for (int i = 0; i < spares.Count; i++)
        {
            var f = spares[i];
            if (f.Shape.ShapeType != type) continue;
            if (type == ShapeType.Polygon && ((PolygonShape)f.Shape).Vertices.Count != corners) continue;
            spares.RemoveAt(i);
            return f;
        }
        return null;
    }

    void Add(Shape shape) => Attach(m_Body.CreateFixture(shape));

    void Attach(AFixture f)
    {
        if (f.Body == null) m_Body.Add(f);
        f.Tag = m_Collider;
        f.IsSensor = m_Collider.IsTrigger;
        m_Collider.m_Fixtures.Add(f);
    }
}
