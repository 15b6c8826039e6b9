using System.Numerics;

namespace Engine;

/// <summary>The built-in shapes; sizes are in <see cref="Primitives.Get"/>.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

/// <summary>Shared ready-made meshes. Do not change them; copy them (new Mesh, set the arrays) to edit.</summary>
public static class Primitives
{
    const int Segments = 24;
    const int Rings = 16;
    static Mesh? s_Quad;
    static readonly Mesh?[] s_Shapes = new Mesh?[6];

    static Primitives()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            s_Quad = null;
            Array.Clear(s_Shapes);
        });
    }

    /// <summary>
    /// The shared mesh of a built-in shape, centred on its origin: a sphere of diameter 1; a capsule and a cylinder
    /// of diameter 1 and height 2 along y; a unit cube; a 10 x 10 plane and a 1 x 1 quad in the z = 0 plane. All white.
    /// </summary>
    public static Mesh Get(PrimitiveType type)
    {
        if (type == PrimitiveType.Quad) return Quad;
        int i = (int)type;
        if ((uint)i >= s_Shapes.Length) throw new ArgumentOutOfRangeException(nameof(type), type, null);
        var mesh = s_Shapes[i];
        if (mesh.Exists()) return mesh!;
        mesh = type switch
        {
            PrimitiveType.Sphere => Revolved("Sphere", 0f),
            PrimitiveType.Capsule => Revolved("Capsule", 0.5f),
            PrimitiveType.Cylinder => CreateCylinder(),
            PrimitiveType.Cube => CreateCube(),
            _ => CreatePlane(),
        };
        s_Shapes[i] = mesh;
        return mesh;
    }

    /// <summary>A new object named after the shape with a filter holding its shared mesh and a renderer.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var obj = new SceneObject(type.ToString());
        obj.AddComponent<MeshFilter>().SharedMesh = Get(type);
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    // A sphere of radius 0.5 whose two halves are pulled apart by 2 × halfGap along y: a capsule when halfGap is 0.5.
    static Mesh Revolved(string name, float halfGap)
    {
        int rows = Rings + 1 + (halfGap > 0f ? 1 : 0);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        float height = 1f + 2f * halfGap;
        for (int ring = 0; ring <= Rings; ring++)
        {
            float polar = MathF.PI * ring / Rings;
            float y = 0.5f * MathF.Cos(polar);
            float r = 0.5f * MathF.Sin(polar);
            // The equator is doubled for a capsule: one row for each half.
            int copies = halfGap > 0f && ring == Rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float shifted = y + (ring < Rings / 2 || (ring == Rings / 2 && copy == 0) ? halfGap : -halfGap);
                for (int seg = 0; seg <= Segments; seg++)
                {
                    float around = 2f * MathF.PI * seg / Segments;
                    vertices.Add(new Vector3(r * MathF.Cos(around), shifted, r * MathF.Sin(around)));
                    uv.Add(new Vector2(seg / (float)Segments, (shifted + height * 0.5f) / height));
                }
            }
        }
        var triangles = new List<int>();
        for (int row = 0; row < rows - 1; row++)
            Band(triangles, row * (Segments + 1), (row + 1) * (Segments + 1));
        return Build(name, vertices, uv, triangles);
    }

    static Mesh CreateCylinder()
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (float y in stackalloc[] { 1f, -1f })
            for (int seg = 0; seg <= Segments; seg++)
            {
                float around = 2f * MathF.PI * seg / Segments;
                vertices.Add(new Vector3(0.5f * MathF.Cos(around), y, 0.5f * MathF.Sin(around)));
                uv.Add(new Vector2(seg / (float)Segments, (y + 1f) * 0.5f));
            }
        Band(triangles, 0, Segments + 1);
        foreach (float y in stackalloc[] { 1f, -1f })
        {
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int seg = 0; seg <= Segments; seg++)
            {
                float around = 2f * MathF.PI * seg / Segments;
                vertices.Add(new Vector3(0.5f * MathF.Cos(around), y, 0.5f * MathF.Sin(around)));
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(around), 0.5f + 0.5f * MathF.Sin(around)));
            }
            for (int seg = 0; seg < Segments; seg++)
                triangles.AddRange(y > 0f
                    ? stackalloc[] { centre, centre + seg + 2, centre + seg + 1 }
                    : stackalloc[] { centre, centre + seg + 1, centre + seg + 2 });
        }
        return Build("Cylinder", vertices, uv, triangles);
    }

    static Mesh CreateCube()
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        // Each face: its outward axis and two in-face axes, four corners of its own for its own uv square.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc[]
        {
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (n, u, v) in faces)
        {
            int start = vertices.Count;
            foreach (var (a, b) in stackalloc[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
            {
                vertices.Add(0.5f * n + (a - 0.5f) * u + (b - 0.5f) * v);
                uv.Add(new Vector2(a, b));
            }
            triangles.AddRange(stackalloc[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        return Build("Cube", vertices, uv, triangles);
    }

    static Mesh CreatePlane()
    {
        const int cells = 10;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int y = 0; y <= cells; y++)
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(x - cells * 0.5f, y - cells * 0.5f, 0f));
                uv.Add(new Vector2(x / (float)cells, y / (float)cells));
            }
        for (int y = 0; y < cells; y++)
        {
            int row = y * (cells + 1);
            for (int x = 0; x < cells; x++)
            {
                int a = row + x, b = a + 1, c = a + cells + 2, d = a + cells + 1;
                triangles.AddRange(stackalloc[] { a, b, c, a, c, d });
            }
        }
        return Build("Plane", vertices, uv, triangles);
    }

    static void Band(List<int> triangles, int top, int bottom)
    {
        for (int seg = 0; seg < Segments; seg++)
        {
            int a = top + seg, b = top + seg + 1, c = bottom + seg + 1, d = bottom + seg;
            triangles.AddRange(stackalloc[] { a, b, c, a, c, d });
        }
    }

    static Mesh Build(string name, List<Vector3> vertices, List<Vector2> uv, List<int> triangles)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    internal static Mesh? QuadIfMade => s_Quad;

    /// <summary>A 1 x 1 quad centred on its origin in the z = 0 plane, facing -z, uv 0..1 from its bottom left, white.</summary>
    public static Mesh Quad => s_Quad.Exists() ? s_Quad : s_Quad = CreateQuad(new Vector2(-0.5f, -0.5f), "Quad");

    /// <summary>A new 1 x 1 quad whose bottom left corner is at <paramref name="min"/>.</summary>
    public static Mesh CreateQuad(Vector2 min, string name = "Quad")
    {
        var mesh = new Mesh(name);
        mesh.Vertices = new[]
        {
            new Vector3(min.X, min.Y, 0f), new Vector3(min.X + 1f, min.Y, 0f),
            new Vector3(min.X + 1f, min.Y + 1f, 0f), new Vector3(min.X, min.Y + 1f, 0f),
        };
        mesh.Uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }
}
