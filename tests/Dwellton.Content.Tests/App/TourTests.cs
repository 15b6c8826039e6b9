/*
 * Plays the tour between the street and the garden in a headless host. The constructor sets the
 * content folder, starts the warning watch and then starts the street, so both tests begin in a
 * running scene. The tour test sends no input: it only steps the host until the navigator reports
 * the next scene and is ready.
 */
using Dwellton.Content.App;
using Dwellton.Content.Placeholder;
using Engine;
using WendleCore.Scenes;
using WendleNavigation;

namespace Dwellton.Content.Tests.App;

/// <summary>The program's own baked content, headless: the fade template and the tour between the placeholder scenes.</summary>
public sealed class TourTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public TourTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Problems = new(LogLevel.Warning);
        m_Host.Start(PlaceholderScene.Path);
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_shipped_fade_template_has_the_authoring_defaults_and_a_black_veil()
    {
        var fade = FadeTransition.Create();
        Assert.NotNull(fade);
        Assert.Equal((100, 0.5f, TransitionTemplates.TransitionLayer), (fade.CameraDepth, fade.Duration, fade.Layer));
        Assert.Equal(Color.Black, fade.Material!.Color);
    }

    [Fact]
    public void The_street_fades_to_the_garden_and_a_revisit_builds_a_fresh_street()
    {
        var navigator = SceneNavigator.Instance!;
        var street = SceneMap.GetSceneReference(PlaceholderScene.Path);
        var garden = SceneMap.GetSceneReference(PlaceholderGarden.Path);
        Assert.Equal(street, navigator.CurrentScene);
        var first = navigator.CurrentSceneController;
        Assert.IsType<PlaceholderTour>(first);
        // The handler runs on later transitions too, so the flag is only ever switched on; the
        // check after the garden arrives shows that the first change used a fade.
        bool faded = false;
        navigator.OnSceneWillTransitionOut += (_, t) => faded |= t is FadeTransition;

        // Both conditions are needed: the current scene alone does not show that the navigator is
        // ready. The wait gives up after 900 steps.
        Assert.True(m_Host.StepUntil(() => navigator.CurrentScene == garden && navigator.IsReady, 900));
        Assert.True(faded);
        // The new scene's cameras must leave out the transition layer, whose bit in the mask is 1
        // shifted by the layer number.
        foreach (var camera in navigator.CurrentSceneController!.GetComponentsInChildren<Camera>())
            Assert.Equal(0, camera.CullingMask & (1 << TransitionTemplates.TransitionLayer));

        Assert.True(m_Host.StepUntil(() => navigator.CurrentScene == street && navigator.IsReady, 900));
        // The C# reference is still held here, so Exists is what tells whether the engine object
        // behind it is gone.
        Assert.False(first.Exists());
        Assert.NotSame(first, navigator.CurrentSceneController);
        m_Problems.AssertNone();
    }
}
