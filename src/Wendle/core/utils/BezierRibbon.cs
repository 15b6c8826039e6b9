using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// The arithmetic of a ribbon drawn along a cubic Bezier curve and of its knob-and-tube variant: sampling,
/// widths, vertices, triangle indices, colours and path parameters. The game's and the playset's ribbon
/// components both build on it; it writes into the callers' arrays and allocates nothing.
/// </summary>
public static class BezierRibbon
{
    /// <summary>How the width is taken; the values match the components' own thickness modes.</summary>
    public enum ThicknessKind { Constant = 0, Linear = 1, Curve = 2 }

    /// <summary>How vertices are coloured; the values match the components' own colour modes.</summary>
    public enum ColourKind { None = 0, Constant = 1, Gradient = 2 }

    /// <summary>A ribbon's width settings. Constant and linear values are full widths; the curve gives the half-width.</summary>
    public readonly struct Thickness
    {
        public readonly ThicknessKind Kind;
        public readonly float Constant;
        public readonly Vector2 Linear;
        public readonly AnimationCurve? Curve;

        public Thickness(ThicknessKind kind, float constant, Vector2 linear, AnimationCurve? curve)
        {
            Kind = kind;
            Constant = constant;
            Linear = linear;
            Curve = curve;
        }

        public float HalfWidthAt(float t) => Kind switch
        {
            ThicknessKind.Linear => (Linear.X + (Linear.Y - Linear.X) * t) * 0.5f,
            ThicknessKind.Curve => Curve?.Evaluate(t) ?? 0f,
            _ => Constant * 0.5f,
        };
    }

    /// <summary>The parameter of sample j of n; a single sample sits at 0.</summary>
    public static float SampleParameter(int j, int n) => n > 1 ? (float)j / (n - 1) : 0f;

    /// <summary>
    /// Fills the points and unit tangents at n samples (the spans' common length), the parameter accumulated in
    /// steps of 1 / (n − 1) so the last sample lies at 1 up to rounding. A zero tangent stays zero.
    /// </summary>
    public static void Sample(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Span<Vector3> points, Span<Vector3> tangents)
    {
        int n = Math.Min(points.Length, tangents.Length);
        float step = n > 1 ? 1f / (n - 1) : 0f;
        float t = 0f;
        for (int i = 0; i < n; i++)
        {
            points[i] = MathUtil.Bezier(p0, p1, p2, p3, t);
            tangents[i] = SafeNormalize(MathUtil.BezierTangent(p0, p1, p2, p3, t));
            t += step;
        }
    }

    /// <summary>(0, 0, −1) × v: the side to the right of a direction in the xy plane.</summary>
    public static Vector3 Side(Vector3 direction) => new(direction.Y, -direction.X, 0f);

    // Ribbon: two vertices per sample, a quad per segment.

    public static int RibbonVertexCount(int samples) => 2 * Math.Max(samples, 0);

    public static int RibbonIndexCount(int samples) => samples > 1 ? 6 * (samples - 1) : 0;

    /// <summary>Vertex 2j = point j + side × h, vertex 2j + 1 = point j − side × h (the side not normalized again).</summary>
    public static void WriteRibbonVertices(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> tangents, in Thickness thickness, Span<Vector3> vertices)
    {
        int n = Math.Min(Math.Min(points.Length, tangents.Length), vertices.Length / 2);
        for (int j = 0; j < n; j++)
        {
            float h = thickness.HalfWidthAt(SampleParameter(j, points.Length));
            var s = Side(tangents[j]) * h;
            vertices[2 * j] = points[j] + s;
            vertices[2 * j + 1] = points[j] - s;
        }
    }

    public static void WriteRibbonTriangles(int samples, Span<int> indices)
    {
        for (int k = 0; k < samples - 1; k++)
        {
            int b = 2 * k, i = 6 * k;
            indices[i] = b;
            indices[i + 1] = b + 1;
            indices[i + 2] = b + 2;
            indices[i + 3] = b + 2;
            indices[i + 4] = b + 1;
            indices[i + 5] = b + 3;
        }
    }

    /// <summary>Gradient: both vertices of sample j take the colour at j / (n − 1); constant: all one colour; none: untouched.</summary>
    public static void WriteRibbonColours(ColourKind kind, Color constant, ColorGradient? gradient, int samples, Span<Color32> colours)
    {
        if (kind == ColourKind.Constant) colours.Fill(constant);
        else if (kind == ColourKind.Gradient)
        {
            int n = Math.Min(samples, colours.Length / 2);
            for (int j = 0; j < n; j++)
            {
                Color32 c = gradient?.Evaluate(SampleParameter(j, samples)) ?? Color.White;
                colours[2 * j] = c;
                colours[2 * j + 1] = c;
            }
        }
    }

    // Knob and tube: per sample a block of four tube vertices (all but the last), then a knob centre and its rim.

    public static int KnobAndTubeVertexCount(int samples, int knobVerts)
        => samples < 3 ? 2 * knobVerts + 6 : (knobVerts + 5) * (samples - 2) + 2 * knobVerts + 6;

    public static int KnobAndTubeIndexCount(int samples, int knobVerts)
        => samples < 1 ? 0 : (knobVerts * samples + 2 * samples) * 3 - 6;

    /// <summary>
    /// Tube blocks follow the chord between samples; each knob's rim starts at the angle of the latest segment's
    /// side ((0, 1) before any segment). Radii are the half-widths at the sample and at the next one.
    /// </summary>
    public static void WriteKnobAndTubeVertices(ReadOnlySpan<Vector3> points, in Thickness thickness, int knobVerts, Span<Vector3> vertices)
    {
        int n = points.Length;
        var side = new Vector3(0f, 1f, 0f);
        float a = thickness.HalfWidthAt(0f);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            float c = thickness.HalfWidthAt(SampleParameter(i + 1, n));
            if (i < n - 1)
            {
                side = Side(SafeNormalize(points[i + 1] - points[i]));
                vertices[m++] = points[i] + side * a;
                vertices[m++] = points[i] - side * a;
                vertices[m++] = points[i + 1] + side * c;
                vertices[m++] = points[i + 1] - side * c;
            }
            vertices[m++] = points[i];
            float theta0 = MathF.Atan2(side.Y, side.X);
            for (int r = 0; r < knobVerts; r++)
            {
                float theta = theta0 + 2f * MathF.PI * r / knobVerts;
                vertices[m++] = points[i] + new Vector3(a * MathF.Cos(theta), a * MathF.Sin(theta), 0f);
            }
            a = c;
        }
    }

    public static void WriteKnobAndTubeTriangles(int samples, int knobVerts, Span<int> indices)
    {
        int m = 0, w = 0;
        for (int i = 0; i < samples; i++)
        {
            if (i < samples - 1)
            {
                indices[w++] = m;
                indices[w++] = m + 1;
                indices[w++] = m + 2;
                indices[w++] = m + 2;
                indices[w++] = m + 1;
                indices[w++] = m + 3;
                m += 4;
            }
            for (int j = 0; j < knobVerts - 1; j++)
            {
                indices[w++] = m + j + 1;
                indices[w++] = m;
                indices[w++] = m + j + 2;
            }
            indices[w++] = m + knobVerts;
            indices[w++] = m;
            indices[w++] = m + 1;
            m += knobVerts + 1;
        }
    }

    /// <summary>The whole shape is one colour: the constant, or the gradient's colour at 0.</summary>
    public static void WriteKnobAndTubeColours(ColourKind kind, Color constant, ColorGradient? gradient, Span<Color32> colours)
    {
        if (kind == ColourKind.Constant) colours.Fill(constant);
        else if (kind == ColourKind.Gradient) colours.Fill(gradient?.Evaluate(0f) ?? Color.White);
    }

    // The component's mesh: built on a child "Mesh" object, refreshed, and the start by update mode.

    /// <summary>
    /// Samples the curve, makes the mesh and its arrays (colours unless <paramref name="coloured"/> is off), lets the
    /// ribbon fill them, and hangs the mesh on a new child "Mesh" of <paramref name="owner"/> at scale (1, 1, 1.001),
    /// on <paramref name="layer"/> when one is given. Returns the child's renderer.
    /// </summary>
    public static MeshRenderer BuildMesh<T>(T ribbon, string meshName, bool coloured, Transform owner, Material? material, int? layer, out SceneObject meshObject)
        where T : IBezierRibbon
    {
        ribbon.UpdateCurveData();
        var mesh = ribbon.Mesh = new Mesh(meshName);
        var vertices = ribbon.MeshVertices = new Vector3[ribbon.VertexCount];
        if (coloured) ribbon.MeshColours = new Color32[vertices.Length];
        ribbon.UpdateMeshVertices();
        ribbon.UpdateMeshColours();
        var triangles = ribbon.BuildTriangles();
        mesh.Clear();
        mesh.SetVertices(ribbon.MeshVertices);
        mesh.SetTriangles(triangles);
        if (ribbon.MeshColours != null) mesh.SetColors(ribbon.MeshColours);
        mesh.RecalculateBounds();

        meshObject = new SceneObject("Mesh");
        var t = meshObject.Transform;
        t.SetParent(owner, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = new Vector3(1f, 1f, 1.001f);
        if (layer is int l) meshObject.Layer = l;
        meshObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = meshObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>One update of a built ribbon: the curve, the vertices, the colours when they change, the mesh.</summary>
    public static void Update<T>(T ribbon, bool colourIsDynamic) where T : IBezierRibbon
    {
        if (!ribbon.IsCurveInputValid) return;
        ribbon.UpdateCurveData();
        ribbon.UpdateMeshVertices();
        if (colourIsDynamic) ribbon.UpdateMeshColours();
        ribbon.UpdateMesh();
    }

    /// <summary>Hands the arrays to the mesh and recomputes its bounds; nothing without a mesh or vertices.</summary>
    public static void RefreshMesh(Mesh? mesh, Vector3[]? vertices, Color32[]? colours)
    {
        if (!mesh.Exists() || vertices == null) return;
        mesh.SetVertices(vertices);
        if (colours != null) mesh.SetColors(colours);
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// The start of a ribbon by its update mode (0 manual, 1 once, 2 continuous): continuous builds and keeps
    /// updating, once builds and updates one time, manual waits for its owner. Returns whether it keeps updating.
    /// </summary>
    public static bool Start<T>(int updateMode, T ribbon) where T : IBezierRibbon
    {
        if (updateMode == 2)
        {
            ribbon.RebuildMesh();
            return true;
        }
        if (updateMode == 1)
        {
            ribbon.RebuildMesh();
            ribbon.ManualUpdate();
        }
        return false;
    }

    // Path walks: count points between two curve parameters.

    /// <summary>Both ends clamped to [0, 1], swapped when the second is the smaller.</summary>
    public static Vector2 PathRange(Vector2 range)
    {
        float x = Math.Clamp(range.X, 0f, 1f), y = Math.Clamp(range.Y, 0f, 1f);
        return y < x ? new Vector2(y, x) : new Vector2(x, y);
    }

    /// <summary>The parameter of point <paramref name="index"/> of <paramref name="count"/> over the range; one point sits at its start.</summary>
    public static float PathParameter(Vector2 range, int index, int count)
    {
        float f = count > 1 ? Math.Clamp((float)index / (count - 1), 0f, 1f) : 0f;
        return range.X + (range.Y - range.X) * f;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}
