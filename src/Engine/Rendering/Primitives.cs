using System.Numerics;

namespace Engine;

/// <summary>Shared ready-made meshes. Do not change them; copy them (new Mesh, set the arrays) to edit.</summary>
public static class Primitives
{
    static Mesh? s_Quad;

    static Primitives()
    {
        EngineHost.RegisterStaticReset(static () => s_Quad = null);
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
