/*
 * Checks the world-space box a renderer reports through Bounds, for a turned and scaled child and
 * for objects with nothing to draw. No frame is stepped, so moves, turns and mesh edits must show
 * up the next time Bounds is read.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

public class RendererBoundsTests : WorldTest
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_rotated_scaled_child_gets_the_box_around_its_turned_corners_and_follows_moves_and_mesh_edits()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(3, 1, 0);
        var r = Shape("quad", Vector3.Zero);
        // False keeps the local position at zero, so the quad moves to its parent's place.
        r.Transform.SetParent(parent, false);
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        // A 2 x 1 box turned 45 degrees reaches (1 + 0.5) * cos 45 from its centre on both axes.
        float reach = 1.5f * MathF.Sqrt(0.5f);
        Near(new Vector3(3, 1, 0), r.Bounds.Center);
        Near(new Vector3(reach, reach, 0), r.Bounds.Extents);

        parent.Position = new Vector3(-2, 0, 4);
        Near(new Vector3(-2, 0, 4), r.Bounds.Center);

        var mesh = r.GetComponent<MeshFilter>()!.SharedMesh!;
        // Four vertices are kept so that indices up to 3 stay valid. The new box is 1 x 1 with
        // centre (0.5, 0.5). Doubled in x it is centred at (1, 0.5), and adding the parent's (-2,
        // 0, 4) gives (-1, 0.5, 4).
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 0) };
        r.Transform.LocalEulerAngles = Vector3.Zero;
        Near(new Vector3(-1, 0.5f, 4), r.Bounds.Center);
        Near(new Vector3(1, 0.5f, 0), r.Bounds.Extents);
    }

    [Fact]
    public void Nothing_to_draw_gives_a_zero_box_at_the_object()
    {
        var noMesh = new SceneObject("no mesh").AddComponent<MeshRenderer>();
        noMesh.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), Vector3.Zero), noMesh.Bounds);

        var point = new Mesh("point") { Vertices = new[] { new Vector3(5, 5, 5) } };
        point.Triangles = new[] { 0, 0, 0 };
        var r = Shape("point", new Vector3(-1, 0, 0), point);
        // The mesh has triangles but no extent, so the box sits at the object's position and not
        // at the vertex, which would be (4, 5, 5).
        Assert.Equal(new Bounds(new Vector3(-1, 0, 0), Vector3.Zero), r.Bounds);
    }
}
