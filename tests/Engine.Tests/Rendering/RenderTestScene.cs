/*
 * Builds ready-made scene objects for the rendering tests and turns a draw list into names, so
 * that a test can compare draw order as plain text.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Small builders for rendering tests: unit quads and cameras placed the usual 2D way.</summary>
static class RenderTestScene
{
    /// <summary>A 1 x 1 quad centred on its origin, in the z = 0 plane.</summary>
    public static Mesh Quad(string name = "quad")
    {
        var mesh = new Mesh(name);
        mesh.Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) };
        // Two triangles that share the diagonal from corner 0 to corner 2.
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    /// <summary>
    /// Without a mesh, each shape gets a new quad of its own, so editing one shape's mesh leaves
    /// the others alone.
    /// </summary>
    public static MeshRenderer Shape(string name, Vector3 position, Mesh? mesh = null, int layer = 0, int sortingOrder = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh ?? Quad();
        var r = obj.AddComponent<MeshRenderer>();
        r.SortingOrder = sortingOrder;
        return r;
    }

    /// <summary>
    /// The default mask of -1 has every bit set, so the camera sees all layers unless a test
    /// narrows it.
    /// </summary>
    public static Camera Camera(string name, Vector3 position, float depth = 0f, int cullingMask = -1, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        var cam = obj.AddComponent<Engine.Camera>();
        cam.Depth = depth;
        cam.CullingMask = cullingMask;
        return cam;
    }

    public static string[] Names(DrawList list)
    {
        var names = new string[list.Count];
        // Meshes queued through Graphics have no renderer, so they appear under a fixed name at
        // their place in the draw order.
        for (int i = 0; i < list.Count; i++) names[i] = list[i].Renderer?.Name ?? "(immediate)";
        return names;
    }
}
