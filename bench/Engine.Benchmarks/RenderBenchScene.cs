/*
 * Builds one repeatable test picture in two forms: Build makes live scene objects and a camera for
 * the engine to draw, and Flattened returns the same discs as plain arrays. Both seed Random with
 * 7 and, for each disc, call Position and then Tint, so the two match only while the seed, that
 * order and the number of random draws stay the same in both. Fan gives both their geometry.
 */
using System.Numerics;
using Engine;

namespace Engine.Benchmarks;

/// <summary>500 round meshes of 40 triangles each (20,000 triangles; or more meshes) spread over a 1280 x 720 orthographic view.</summary>
public static class RenderBenchScene
{
    public const int MeshCount = 500;
    public const int Segments = 40;
    public const float OrthographicSize = 5f;

    public static Camera Build(int meshCount = MeshCount)
    {
        var camObject = new SceneObject("Bench Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = camObject.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        var rng = new Random(7);
        for (int i = 0; i < meshCount; i++)
        {
            var obj = new SceneObject($"Blob {i}");
            obj.Transform.Position = Position(i, rng);
            obj.AddComponent<MeshFilter>().SharedMesh = Fan($"Blob {i}", Tint(rng));
            obj.AddComponent<MeshRenderer>();
        }
        return camera;
    }

    /// <summary>
    /// With the 0.3 radius added, centres within 8.5 by 4.7 just fit the view's half-extents of
    /// about 8.89 by 5. Depth grows by 0.01 per disc, so disc 499 lies at z 4.99.
    /// </summary>
    static Vector3 Position(int i, Random rng)
        => new((float)(rng.NextDouble() * 17.0 - 8.5), (float)(rng.NextDouble() * 9.4 - 4.7), i * 0.01f);

    static Color32 Tint(Random rng) => new((byte)rng.Next(60, 256), (byte)rng.Next(60, 256), (byte)rng.Next(60, 256), 255);

    /// <summary>A disc of radius 0.3 as a fan: a centre and <see cref="Segments"/> rim vertices.</summary>
    public static Mesh Fan(string name, Color32 color)
    {
        var vertices = new Vector3[Segments + 1];
        var colors = new Color32[Segments + 1];
        var triangles = new int[Segments * 3];
        colors[0] = color;
        for (int s = 0; s < Segments; s++)
        {
            float a = s * MathF.Tau / Segments;
            vertices[s + 1] = new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0f);
            // The product is an int, so it cannot wrap before the division: 255 gives 765 / 4 =
            // 191.
            colors[s + 1] = new Color32((byte)(color.R * 3 / 4), (byte)(color.G * 3 / 4), (byte)(color.B * 3 / 4), 255);
            triangles[s * 3] = 0;
            triangles[s * 3 + 1] = s + 1;
            // The modulo closes the disc: the last segment, s = 39, gets 40 % 40 + 1 = 1, the
            // first rim vertex.
            triangles[s * 3 + 2] = (s + 1) % Segments + 1;
        }
        var mesh = new Mesh(name) { Vertices = vertices };
        mesh.Colors32 = colors;
        mesh.Triangles = triangles;
        return mesh;
    }

    /// <summary>The same discs at the same places, as scene-space vertex, colour and index arrays (for a floor that skips the engine).</summary>
    public static (Vector3[] Vertices, Color32[] Colors, int[] Triangles) Flattened(int meshCount = MeshCount)
    {
        var rng = new Random(7);
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        for (int i = 0; i < meshCount; i++)
        {
            var at = Position(i, rng);
            var fan = Fan("", Tint(rng));
            // Read before this disc's vertices go in, so its indices 0 to 40 shift to its own
            // block: disc 2 starts at 82.
            int first = vertices.Count;
            foreach (var v in fan.Vertices) vertices.Add(v + at);
            colors.AddRange(fan.Colors32);
            foreach (int t in fan.Triangles) triangles.Add(first + t);
        }
        return (vertices.ToArray(), colors.ToArray(), triangles.ToArray());
    }
}
