/*
 * Tests two components that draw colour gradients. SkyGradient samples its gradients into a ramp
 * texture, one column each, and hands the texture and a progress value to the renderer through a
 * property block. Gradient builds a four-corner mesh with vertex colours and rebuilds it when a
 * setting changes. Both do their first work in a frame, so tests set values, call Host.Step, and
 * then read the component, its renderer or the last drawn frame.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class SkyAndGradientTests : WorldTest
{
    static readonly int s_ProgressId = Shader.PropertyToId("_Progress");

    /// <summary>
    /// Only the alpha at the start can be chosen; the alpha at the end is fixed at 1.
    /// </summary>
    static ColorGradient Fade(Color at0, Color at1, float alpha0 = 1f)
    {
        var g = new ColorGradient();
        g.SetKeys(new[] { new GradientColorKey(at0, 0f), new GradientColorKey(at1, 1f) },
            new[] { new GradientAlphaKey(alpha0, 0f), new GradientAlphaKey(1f, 1f) });
        return g;
    }

    static ColorGradient Solid(Color color) => Fade(color, color);

    /// <summary>A sky on a unit quad (uv 0..1 from the bottom left) with a mesh renderer, or on a bare object.</summary>
    static SkyGradient Sky(bool withRenderer = true)
    {
        var obj = new SceneObject("sky");
        if (withRenderer)
        {
            // The mesh and renderer go on before the SkyGradient, so they are there when it first
            // runs.
            obj.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
            obj.AddComponent<MeshRenderer>();
        }
        return obj.AddComponent<SkyGradient>();
    }

    static Camera NewCamera()
    {
        var obj = new SceneObject("camera");
        // Stands back along the z axis so that a quad at the origin is in view.
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Reads the values back from the renderer itself, which shows what really reached it and not
    /// just what the component holds.
    /// </summary>
    static MaterialPropertyBlock BlockOf(Renderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block;
    }

    /// <summary>
    /// Colours that have been through an 8-bit ramp are rounded, so each channel may differ by a
    /// small step.
    /// </summary>
    static void AssertClose(Color32 expected, Color32 actual, int tolerance = 2)
        => Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    [Fact]
    public void A_sky_gradient_samples_each_gradient_up_its_column_into_the_renderers_ramp()
    {
        var sky = Sky();
        var fade = Fade(Color.Blue, Color.Green, alpha0: 0f);
        sky.GradientColors = new List<ColorGradient> { Solid(Color.Red), fade, Solid(Color.White) };
        // Setting the gradients before the first frame does not build the ramp yet; the step below
        // does.
        Assert.Null(sky.ColorRamp);
        Host.Step();

        var ramp = sky.ColorRamp!;
        Assert.Equal((3, 128), (sky.RampWidth, sky.RampHeight));
        Assert.Equal(TextureFormat.RGBA32, ramp.Format);
        Assert.Equal(FilterMode.Bilinear, ramp.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, ramp.WrapMode);
        Assert.Equal(new Color32(255, 0, 0, 255), ramp.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 0), ramp.GetPixel32(1, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), ramp.GetPixel32(1, 127));
        // Row r samples the gradient at r / 127, so rows 0 and 127 hit the two ends exactly and
        // row 64 lies at about 0.504.
        Assert.Equal((Color32)fade.Evaluate(64f / 127f), ramp.GetPixel32(1, 64));
        var renderer = sky.GetComponent<MeshRenderer>()!;
        Assert.Same(ramp, BlockOf(renderer).GetTexture("_MainTex"));

        // Another number of gradients replaces the ramp; the old one goes.
        sky.GradientColors = new List<ColorGradient> { Solid(Color.Red) };
        // Once the sky is running, a change of gradients rebuilds the ramp at once, without
        // another frame.
        Assert.Equal((1, 128), (sky.RampWidth, sky.RampHeight));
        Assert.NotSame(ramp, sky.ColorRamp);
        Assert.Same(sky.ColorRamp, BlockOf(renderer).GetTexture("_MainTex"));
        // The old texture is gone only after a further frame, so the check has to wait for this
        // step.
        Host.Step();
        Assert.False(ramp.Exists());
    }

    [Fact]
    public void A_sky_gradient_without_gradients_ramps_black_to_white_and_pushes_its_clamped_progress()
    {
        var sky = Sky();
        // Set before the first frame, so the value has to be kept and pushed once the sky starts.
        sky.Progress = 0.25f;
        Host.Step();
        Assert.Equal(new Color32(0, 0, 0, 255), sky.ColorRamp!.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), sky.ColorRamp.GetPixel32(0, 127));
        var renderer = sky.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.25f, BlockOf(renderer).GetFloat(s_ProgressId));

        // No step follows: the setter clamps the value to 0..1 and pushes it to the renderer
        // straight away.
        sky.Progress = 1.5f;
        Assert.Equal(1f, sky.Progress);
        Assert.Equal(1f, BlockOf(renderer).GetFloat(s_ProgressId));
        sky.Progress = -2f;
        Assert.Equal(0f, sky.Progress);
        Assert.Equal(0f, BlockOf(renderer).GetFloat(s_ProgressId));
    }

    [Fact]
    public void A_sky_gradient_without_a_renderer_does_nothing()
    {
        var sky = Sky(withRenderer: false);
        Host.Step();
        // Without a renderer the setters must still accept values: the progress is kept, no ramp
        // is made and nothing is logged as an error.
        sky.Progress = 0.5f;
        sky.GradientColors = new List<ColorGradient> { Solid(Color.Red) };
        Assert.Null(sky.ColorRamp);
        Assert.Equal(0.5f, sky.Progress);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_sky_draws_the_ramp_row_of_its_progress_from_the_first_gradient_at_the_bottom_to_the_last_at_the_top(float progress)
    {
        var camera = NewCamera();
        var sky = Sky();
        var bottom = Fade(Color.Red, Color.Blue);
        var top = Fade(Color.Green, new Color(1f, 1f, 1f, 0.5f));
        // Progress picks the row of the ramp and the height on the quad picks the column. At
        // progress 0.3 the bottom corners therefore show the first gradient at 0.3, and the top
        // corners the last gradient at 0.3.
        sky.GradientColors = new List<ColorGradient> { bottom, top };
        sky.Progress = progress;
        Host.Step();

        var list = Graphics.LastFrame!.For(camera)!;
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(SkyGradientShader.ShaderName, item.Shader.Name);
        var vertices = list.VerticesOf(item);
        // The quad's corners have a Y of 0 or 1, so the test against 0.5 cleanly separates bottom
        // from top.
        foreach (var v in vertices)
            AssertClose(v.Uv.Y < 0.5f ? bottom.Evaluate(progress) : top.Evaluate(progress), v.Color);

        // A new progress shows in the next frame.
        sky.Progress = 1f - progress;
        Host.Step();
        list = Graphics.LastFrame!.For(camera)!;
        foreach (var v in list.VerticesOf(list[0]))
            AssertClose(v.Uv.Y < 0.5f ? bottom.Evaluate(1f - progress) : top.Evaluate(1f - progress), v.Color);
    }

    [Fact]
    public void A_sky_keeps_the_renderers_material_and_its_other_values()
    {
        var sky = Sky();
        var renderer = sky.GetComponent<MeshRenderer>()!;
        var material = new Material(ShaderNames.Ramp);
        renderer.SharedMaterial = material;
        // This block is on the renderer before the sky starts. The sky has to add its texture and
        // progress to the values already there, because setting a fresh block would lose _Color.
        var own = new MaterialPropertyBlock();
        own.SetColor("_Color", Color.Red);
        renderer.SetPropertyBlock(own);
        Host.Step();
        sky.Progress = 0.75f;

        Assert.Same(material, renderer.SharedMaterial);
        var block = BlockOf(renderer);
        Assert.Equal(Color.Red, block.GetColor("_Color"));
        Assert.Same(sky.ColorRamp, block.GetTexture("_MainTex"));
        Assert.Equal(0.75f, block.GetFloat(s_ProgressId));
    }

    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left. The first is always From and the
    /// third To; orientation decides the other two. Vertical runs from the top edge to the bottom
    /// edge, Horizontal from left to right.
    /// </summary>
    [Theory]
    [InlineData(GradientOrientation.Vertical, false, true)]
    [InlineData(GradientOrientation.Horizontal, true, false)]
    public void A_gradient_quad_colours_its_corners_by_orientation_and_is_drawn_so(GradientOrientation orientation, bool topRightIsTo, bool bottomLeftIsTo)
    {
        var camera = NewCamera();
        var gradient = new SceneObject("quad").AddComponent<Gradient>();
        gradient.Orientation = orientation;
        gradient.From = Color.Red;
        gradient.To = Color.Blue;
        Host.Step();

        Color32 from = Color.Red, to = Color.Blue;
        var expected = new[] { from, topRightIsTo ? to : from, to, bottomLeftIsTo ? to : from };
        Assert.Equal(expected, gradient.Colors);
        // Two triangles share the diagonal from corner 0 to corner 2, so four vertices are enough.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, gradient.Triangles);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0f), gradient.Vertices![0]);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0f), gradient.Vertices[2]);

        var mesh = gradient.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(gradient.Mesh, mesh);
        Assert.Equal("Gradient", mesh.Name);
        Assert.Equal(gradient.Vertices, mesh.Vertices);
        Assert.Equal(expected, mesh.Colors32);
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.Bounds.Size);
        var list = Graphics.LastFrame!.For(camera)!;
        var item = Assert.Single(list.Items.ToArray());
        Assert.Same(gradient.GetComponent<MeshRenderer>(), item.Renderer);
        Assert.Equal(expected, list.VerticesOf(item).ToArray().Select(v => v.Color));

        // The mesh variable still holds the first mesh, so seeing white in it shows that the
        // change is written into the same mesh and not into a new one.
        gradient.From = Color.White;
        Host.Step();
        Assert.Equal((Color32)Color.White, gradient.Colors[0]);
        Assert.Equal((Color32)Color.White, mesh.Colors32[0]);
    }

    [Fact]
    public void A_gradient_uses_the_objects_filter_and_renderer_rebuilds_only_on_change_and_takes_its_mesh_along_when_destroyed()
    {
        var obj = new SceneObject("quad");
        // The object already has both parts, so the component has to use them; the counts below
        // would show a second filter or renderer.
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();
        var gradient = obj.AddComponent<Gradient>();
        Host.Step();
        var mesh = filter.SharedMesh!;
        Assert.Same(gradient.Mesh, mesh);
        Assert.Single(obj.GetComponents<MeshFilter>());
        Assert.Single(obj.GetComponents<Renderer>());
        Assert.Same(renderer, obj.GetComponent<Renderer>());

        // The version changes when the mesh is written, so three idle frames must leave it as it
        // was.
        int version = mesh.Version;
        Host.Step(3);
        Assert.Equal(version, mesh.Version);
        gradient.Orientation = GradientOrientation.Horizontal;
        Host.Step();
        Assert.NotEqual(version, mesh.Version);

        // Only the component is destroyed, not its object, yet the mesh it made must go too.
        // Destruction takes effect with the next step.
        EngineObject.Destroy(gradient);
        Host.Step();
        Assert.False(mesh.Exists());
    }

    [Fact]
    public void An_animated_sky_and_a_changing_gradient_allocate_nothing_once_running()
    {
        NewCamera();
        var sky = Sky();
        sky.GradientColors = new List<ColorGradient> { Fade(Color.Red, Color.Blue), Fade(Color.Green, Color.White) };
        var gradient = new SceneObject("quad").AddComponent<Gradient>();
        // Warm-up frames let one-time allocations happen before counting starts, with changing
        // values so that the update paths run as well.
        for (int i = 0; i < 10; i++)
        {
            sky.Progress = i / 10f;
            gradient.To = new Color(i / 10f, 0f, 0f);
            Host.Step();
        }

        // The counter covers the current thread only, so work done on other threads would not
        // show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Both values change from frame to frame, so the measured frames do real updates and
            // cannot pass by skipping them.
            sky.Progress = i / 60f;
            gradient.To = new Color(0f, i / 60f, 0f);
            Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
