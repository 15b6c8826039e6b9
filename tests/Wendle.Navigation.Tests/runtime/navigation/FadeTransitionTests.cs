/*
 * Checks fade transitions at three levels: creating them from content templates, a whole
 * navigation with one fade out and one fade in, and the veil's routine on its own. The host
 * advances a fixed time per step, so the tests can name the exact frame and alpha at which things
 * happen. The navigation test samples alphas between steps while event handlers note the frame of
 * each phase. RoutineRunner gives the veil's routine an object to run on when no navigator is
 * involved.
 */
using System.Numerics;
using Engine;
using WendleCore.Resources;
using WendleNavigation;

namespace Wendle.Navigation.Tests.Runtime.Navigation;

/// <summary>Runs routines for tests.</summary>
public sealed class RoutineRunner : Behaviour
{
}

public class FadeTransitionTests : NavigationTest
{
    [Fact]
    public void Create_copies_the_content_template_with_its_authored_values()
    {
        Begin();

        var fade = FadeTransition.Create();

        Assert.NotNull(fade);
        Assert.Equal("FadeTransition", fade.Name);
        Assert.Equal((100, 0.5f, 1), (fade.CameraDepth, fade.Duration, fade.Layer));
        Assert.NotNull(fade.Material);
        Assert.Equal(VeilColor, fade.Material.Color);
        // Loads the template itself to show that Create returned a copy, so changes to a fade do
        // not reach the shared template.
        var template = (ObjectTemplate)ResourceReferenceLoader.Load<ObjectTemplate>(new ResourceReference(FadeTransition.TemplateGuid)).asset!;
        Assert.NotSame(template.Root, fade.SceneObject);
    }

    [Fact]
    public void Transitions_made_in_code_start_from_zero_and_reset_gives_the_authoring_defaults()
    {
        Begin();
        var fade = new SceneObject("F").AddComponent<FadeTransition>();
        Assert.Equal((0, 0f, 0), (fade.CameraDepth, fade.Duration, fade.Layer));
        fade.Reset();
        Assert.Equal((100, 0.5f, 1), (fade.CameraDepth, fade.Duration, fade.Layer));
    }

    [Fact]
    public void SceneTransition_Create_copies_a_template_by_resource_path_and_fails_without_one()
    {
        Begin();

        var fade = SceneTransition.Create(FadeResourcePath);
        Assert.IsType<FadeTransition>(fade);
        Assert.Equal("FadeTransition", fade.Name);
        Assert.False(fade.SceneObject.ActiveSelf);

        // The object count must be the same afterwards: a template without a transition gives null
        // and leaves no stray copy behind. A path with no template at all throws instead.
        int before = EngineObject.FindAll<SceneObject>(true).Count;
        Assert.Null(SceneTransition.Create(PlainTemplateResourcePath));
        Assert.Equal(before, EngineObject.FindAll<SceneObject>(true).Count);

        Assert.Throws<ArgumentException>(() => SceneTransition.Create("Transitions/Nothing"));
    }

    /// <summary>Watches the fades frame by frame: what their cameras draw and how the veil alpha moves.</summary>
    [Fact]
    public void A_fade_navigation_covers_the_screen_then_clears_it_with_each_transitions_camera_and_veil()
    {
        Begin();
        Host.Step();
        var outOf = FadeTransition.Create()!;
        var into = FadeTransition.Create()!;
        // Frames are counted from the navigation call, so the marks do not depend on how many
        // frames ran before it.
        int start = Clock.FrameCount;
        var marks = new List<string>();
        Navigator.OnSceneDidTransitionOut += (_, _) => marks.Add($"DidOut@{Clock.FrameCount - start} out={Alpha(outOf):0.###}");
        Navigator.OnSceneWillTransitionIn += (_, _) => marks.Add($"WillIn@{Clock.FrameCount - start} in={Alpha(into):0.###}");
        Navigator.OnSceneDidTransitionIn += (_, _) => marks.Add($"DidIn@{Clock.FrameCount - start} in={Alpha(into):0.###}");

        Navigator.NavigateToScene(Ref(B), outOf, into);

        // The camera sees layer 1 alone, which is the veil's layer, and clears depth only, so it
        // draws the veil over the picture beneath. That is why one draw per frame is expected
        // later.
        var camera = outOf.Camera;
        Assert.Equal((CameraClearFlags.DepthOnly, 1 << 1, 100f), (camera.ClearFlags, camera.CullingMask, camera.Depth));
        Assert.Equal((true, 1f, 1f, 2f), (camera.Orthographic, camera.OrthographicSize, camera.NearClip, camera.FarClip));
        var veil = outOf.Veil;
        Assert.Equal(("Fade", 1), (veil.Name, veil.SceneObject.Layer));
        Assert.Equal(camera.Transform.Position + new Vector3(0f, 0f, 1f), veil.Transform.Position);

        var outAlphas = new List<float> { Alpha(outOf) };
        int draws = 0;
        while (marks.Count == 0)
        {
            Host.Step();
            // The step that ends the fade out is not sampled. One alpha from the call plus seven
            // from the loop make eight, with seven draws.
            if (marks.Count > 0) break;
            outAlphas.Add(Alpha(outOf));
            var list = Graphics.LastFrame!.For(camera);
            Assert.NotNull(list);
            Assert.Equal(1, list.Count);
            Assert.Same(veil.Renderer, list[0].Renderer);
            Assert.Equal(Alpha(outOf), list[0].Color.A);
            draws++;
        }
        var inMaterial = into.Veil.Renderer.Material;
        var inAlphas = new List<float>();
        // Each alpha is taken before its step, so the first sample belongs to the frame in which
        // the fade in began.
        while (!Navigator.IsReady)
        {
            inAlphas.Add(inMaterial.Color.A);
            Host.Step();
        }

        // 0.5 s in steps of 1/16 s: eight steps, the first in the frame of the call; the run ends one frame later.
        Assert.Equal(new[] { "DidOut@8 out=1", "WillIn@8 in=1", "DidIn@16 in=0" }, marks);
        Assert.Equal(8, outAlphas.Count);
        AssertRising(outAlphas);
        Assert.True(outAlphas[0] is > 0f and < 0.1f && outAlphas[3] is > 0.4f and < 0.6f, string.Join(", ", outAlphas));
        Assert.Equal(7, draws);
        // The alpha falls during the fade in; taking it from 1 lets the same rising check be used.
        AssertRising(inAlphas.Select(a => 1f - a).ToList());
        Assert.Equal(VeilColor.WithAlpha(0f), inMaterial.Color);
        // Both fades share one authored material, and its colour is unchanged after the run. The
        // alpha must therefore be animated on the renderer's own material, or one fade would
        // disturb the other.
        Assert.Same(outOf.Material, into.Material);
        Assert.Equal(VeilColor, into.Material!.Color);
        // The transitions are gone one step after the navigation has ended.
        Host.Step();
        Assert.False(outOf.Exists() || into.Exists());
    }

    static float Alpha(FadeTransition t) => t.Veil.Renderer.Material.Color.A;

    static void AssertRising(List<float> values)
    {
        for (int i = 1; i < values.Count; i++)
            Assert.True(values[i] > values[i - 1], $"Not rising at {i}: {string.Join(", ", values)}");
    }

    /// <summary>
    /// The alphas fit (1 - cos(pi * p)) / 2, where p is the elapsed share of the duration. One step
    /// of 1/16 s in 0.5 s gives p = 0.125 and alpha 0.038; a long frame counts as 0.1 s, so p = 0.2
    /// gives 0.095. The In direction is 1 minus these values.
    /// </summary>
    public static TheoryData<float, float, SceneTransition.Directions, float[]> VeilRuns => new()
    {
        // duration, frame time, direction, alpha after the call and after each frame until the run ends
        { 0.5f, 1f / 16f, SceneTransition.Directions.Out, new[] { 0.038f, 0.146f, 0.309f, 0.5f, 0.691f, 0.854f, 0.962f, 1f } },
        { 0.5f, 1f / 16f, SceneTransition.Directions.In, new[] { 0.962f, 0.854f, 0.691f, 0.5f, 0.309f, 0.146f, 0.038f, 0f } },
        // No duration: the final alpha at once, the end one frame later.
        { 0f, 1f / 16f, SceneTransition.Directions.Out, new[] { 1f } },
        // Long frames advance the fade by 0.1 s only.
        { 0.5f, 0.5f, SceneTransition.Directions.Out, new[] { 0.095f, 0.345f, 0.655f, 0.905f, 1f } },
    };

    [Theory]
    [MemberData(nameof(VeilRuns))]
    public void The_veil_eases_its_alpha_over_the_duration_a_step_per_frame(float duration, float frameTime, SceneTransition.Directions direction, float[] expected)
    {
        Begin();
        Host.DeltaTime = frameTime;
        // Steps once with the new frame time before the fade starts, because the routine already
        // advances the alpha inside StartRoutine.
        Host.Step();
        var fade = new SceneObject("F").AddComponent<FadeTransition>();
        fade.Duration = duration;
        fade.Layer = 1;
        fade.Direction = direction;
        fade.Material = new Material { Color = VeilColor };
        var veil = fade.Veil;
        Assert.Equal(direction == SceneTransition.Directions.In ? 1f : 0f, veil.Renderer.Material.Color.A);

        var routine = new SceneObject("Runner").AddComponent<RoutineRunner>().StartRoutine(veil.Run())!;
        var alphas = new List<float> { veil.Renderer.Material.Color.A };
        int frames = 0;
        while (!routine.IsDone)
        {
            Host.Step();
            frames++;
            // The frame that ends the routine adds no sample. With the sample taken after the
            // call, the number of alphas equals the number of frames.
            if (!routine.IsDone) alphas.Add(veil.Renderer.Material.Color.A);
        }

        Assert.Equal(expected.Length, frames);
        Assert.Equal(expected, alphas.Select(a => MathF.Round(a, 3)).ToArray());
        Assert.Equal(1f, fade.Material.Color.A);
    }

    /// <summary>
    /// The expected scale is the larger of 2 and the aspect ratio: 16/9 is about 1.78 and stays at
    /// 2, while 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(16f / 9f, 2f)]
    [InlineData(3f, 3f)]
    public void The_veil_is_wide_enough_for_any_aspect_ratio(float aspect, float expectedScale)
    {
        Begin();
        var fade = new SceneObject("F").AddComponent<FadeTransition>();
        // The aspect is set before the veil is read, so that the scale can follow from it.
        fade.Camera.Aspect = aspect;
        Assert.Equal(new Vector3(expectedScale), fade.Veil.Transform.LocalScale);
    }
}

/// <summary>
/// Runs in a world where the fade's id is still listed in the resource map but its template is
/// absent. Create must then throw and name that id, not return null.
/// </summary>
public class MissingFadeTemplateTests : NavigationTest
{
    protected override bool IncludeFadeTemplate => false;

    [Fact]
    public void FadeTransition_Create_fails_with_an_argument_error_when_the_template_cannot_be_loaded()
    {
        Begin();
        var ex = Assert.Throws<ArgumentException>(() => FadeTransition.Create());
        Assert.Contains(FadeTransition.TemplateGuid, ex.Message);
    }
}
