/*
 * Draws a small grid with each bending shader and compares the resulting world positions with the
 * resting mesh or with positions worked out by hand. Prop sets up a camera and a renderer with
 * optional shader values, and Drawn steps one frame and reads that renderer's vertices back. Spine
 * and Box fill in the control points of the two shaders that need them. Vertices are picked by
 * grid index: 0 is bottom left, 1 bottom centre, 13 top centre and 14 top right.
 */
using System.Numerics;
using Engine;

namespace WendleUtils.Tests;

/// <summary>The bending shaders' vertex stages, read back from what a camera would draw.</summary>
public class BendShaderTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    // A 1 × 2 grid of 3 × 5 vertices from (−0.5, 0) to (0.5, 2), so bends have inner vertices to move.
    static Mesh Grid()
    {
        var vertices = new List<Vector3>();
        // Row by row from the bottom, so vertex (x, y) has index y * 3 + x; the tests rely on this
        // order.
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 3; x++) vertices.Add(new Vector3(-0.5f + x * 0.5f, y * 0.5f, 0f));
        var triangles = new List<int>();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 2; x++)
            {
                // The lower left corner of a cell. Cell 0 gives the triangles 0, 3, 1 and 1, 3, 4.
                int i = y * 3 + x;
                triangles.AddRange(new[] { i, i + 3, i + 1, i + 1, i + 3, i + 4 });
            }
        var mesh = new Mesh();
        mesh.SetVertices(vertices.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    MeshRenderer Prop(string shader, Action<MaterialPropertyBlock>? values)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        var go = new SceneObject("prop");
        // Off the world origin, so a bend about the origin instead of the prop's own foot would
        // give wrong positions.
        go.Transform.Position = new Vector3(3f, 0f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = Grid();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(shader);
        // With null no property block is set at all, and the shader runs on its default values.
        if (values != null)
        {
            var block = new MaterialPropertyBlock();
            values(block);
            renderer.SetPropertyBlock(block);
        }
        return renderer;
    }

    Vector3[] Drawn(MeshRenderer renderer)
    {
        // The step has to come first, since LastFrame holds what was drawn in it. Single then
        // fails if the renderer was drawn not at all or as several items.
        Host.Step(1);
        var list = Graphics.LastFrame!.For(EngineObject.FindFirst<Camera>()!)!;
        var item = list.Items.ToArray().Single(i => i.Renderer == renderer);
        return list.VerticesOf(item).ToArray().Select(v => v.Position).ToArray();
    }

    static Vector3[] Rest => Grid().Vertices.Select(v => v + new Vector3(3f, 0f, 0f)).ToArray();

    static void Spine(MaterialPropertyBlock b, float topX)
    {
        // Four points spaced evenly up the mesh at heights 0, 2/3, 4/3 and 2. Just the last one
        // moves sideways, by topX.
        for (int i = 0; i < 4; i++) b.SetVector("P" + i, new Vector4(i == 3 ? topX : 0f, 2f * i / 3f, 0f, 0f));
        b.SetFloat("MeshHeight", 2f);
        b.SetFloat("MeshOffset", 0f);
    }

    /// <summary>
    /// At neX 0.5 the points lie on the rest rectangle; a larger value pulls the upper right corner
    /// outwards.
    /// </summary>
    static void Box(MaterialPropertyBlock b, float neX, bool controlRect)
    {
        // NW, N, NE, E, SE, S, SW, W on the rest rectangle (−0.5, 0)–(0.5, 2).
        var p = new[] { (-0.5f, 2f), (0f, 2f), (neX, 2f), (0.5f, 1f), (0.5f, 0f), (0f, 0f), (-0.5f, 0f), (-0.5f, 1f) };
        string[] names = { "P01", "P23", "P45", "P67" };
        // Two points share a vector, x and y of the first and then of the second: P01 holds NW and
        // N, P23 holds NE and E.
        for (int k = 0; k < 4; k++) b.SetVector(names[k], new Vector4(p[2 * k].Item1, p[2 * k].Item2, p[2 * k + 1].Item1, p[2 * k + 1].Item2));
        if (controlRect) b.SetVector("ControlRect", new Vector4(-0.5f, 0f, 1f, 2f));
        else b.SetVector("MeshRect", new Vector4(0f, -1f, 1f, 2f)); // the origin is 1 below the mesh's centre
    }

    public static TheoryData<string, string> AtRest => new()
    {
        { BendShader.ShaderName, "bend 0" },
        { SpineBendShader.ShaderName, "spine up the centre line" },
        { BoxBendShader.ShaderName, "box on its mesh rect" },
        { BoxBendShader.ShaderName, "box on its control rect" },
        { BendyShader.ShaderName, "_Bend 0" },
    };

    [Theory]
    [MemberData(nameof(AtRest))]
    public void At_rest_each_shader_leaves_the_mesh_as_it_is(string shader, string rest)
    {
        // The second string selects the setup, which lets the box shader appear twice. The two "0"
        // rows fall through to null.
        Action<MaterialPropertyBlock>? values = rest switch
        {
            "spine up the centre line" => b => Spine(b, 0f),
            "box on its mesh rect" => b => Box(b, 0.5f, false),
            "box on its control rect" => b => Box(b, 0.5f, true),
            _ => null,
        };
        var drawn = Drawn(Prop(shader, values));
        var expected = Rest;
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], drawn[i]) < 1e-4f, $"{rest}: vertex {i} {drawn[i]} not {expected[i]}");
    }

    /// <summary>
    /// The top centre has height fraction 1 and turns the full 90° anticlockwise, from (0, 2) to
    /// (-2, 0) about the foot at x = 3, hence x = 1. The foot has fraction 0.
    /// </summary>
    [Fact]
    public void Bend_turns_about_the_bottom_centre_by_its_height_fraction()
    {
        var drawn = Drawn(Prop(BendShader.ShaderName, b => b.SetFloat("Bend", 90f)));
        Assert.Equal(new Vector3(2.5f, 0f, 0f), drawn[0]);           // the foot stays
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), drawn[13]) < 1e-4f); // top centre: 2 up, turned 90°
    }

    [Fact]
    public void Bendy_turns_a_point_by_bend_times_its_height()
    {
        var drawn = Drawn(Prop(BendyShader.ShaderName, b => b.SetFloat("_Bend", 10f)));
        // Taken back to the prop's own space, as the angle is measured about its foot. A turn by
        // height fraction would give 100° here, not 110°.
        var top = drawn[13] - new Vector3(3f, 0f, 0f);
        Assert.Equal(110f, MathF.Atan2(top.Y, top.X) * 180f / MathF.PI, 3); // 2 high: 20° past straight up
    }

    [Fact]
    public void The_spine_carries_the_top_with_its_last_point()
    {
        var drawn = Drawn(Prop(SpineBendShader.ShaderName, b => Spine(b, 1f)));
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 0f), drawn[13]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), drawn[1]) < 1e-4f);
    }

    [Fact]
    public void The_box_pulls_its_corner_with_the_corner_point()
    {
        var drawn = Drawn(Prop(BoxBendShader.ShaderName, b => Box(b, 1.5f, true)));
        Assert.True(Vector3.Distance(new Vector3(4.5f, 2f, 0f), drawn[14]) < 1e-4f);  // NE follows
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0f, 0f), drawn[0]) < 1e-4f);   // SW stays
    }
}
