/*
 * Drives a navigation that cannot finish and checks that the navigator rolls back to the scene it
 * left. The theory goes from A to C first, so that current and previous scene both have a value to
 * restore, then aims at a target broken in one of three ways and compares log, event, scenes and
 * leftovers. It ends with an ordinary navigation, since a navigator stuck in the busy state would
 * pass the earlier checks. The second test lets an event handler throw during a navigation that is
 * otherwise sound.
 */
using Engine;
using WendleCore.Scenes;
using WendleNavigation;

namespace Wendle.Navigation.Tests.Runtime.Navigation;

/// <summary>A navigation whose target never shows up gives up, shows the scene it left and lets home and back work again.</summary>
public class FailedNavigationTests : NavigationTest
{
    /// <summary>
    /// The first column picks the setup in the test body by its exact text, so renaming a case here
    /// means renaming it there too. The second is compared whole, both with the log and with the
    /// event's error argument.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "controller gone", "SceneNavigator : Scene \"Tests/Scenes/B\" was loaded but did not register with SceneNavigator." },
        { "never registers", "SceneNavigator : Scene \"Tests/Scenes/Lonely\" did not load and register with SceneNavigator within 30 seconds." },
        // A damaged scene fails at once, with the engine's reason, instead of waiting out the limit.
        { "cannot be read", "Scene 'Assets/Tests/Scenes/Lonely.scene' couldn't be loaded: the scene is damaged" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_navigation_restores_the_scenes_removes_its_transitions_and_is_ready_again(string failure, string error)
    {
        Begin();
        Host.Step();
        Navigator.NavigateToScene(Ref(C));
        StepUntilReady();
        var c = ControllerOf(C);
        SceneReference target;
        if (failure == "controller gone")
        {
            Navigator.LoadScene(Ref(B));
            Host.Step(2);
            // B has loaded and registered by now; destroying its root leaves a loaded scene
            // without a controller, which gives the "did not register" error.
            EngineObject.DestroyImmediate(ControllerOf(B).SceneObject);
            target = Ref(B);
        }
        else
        {
            // Replaces Lonely's builder for this case only; the "never registers" case keeps the
            // usual one.
            if (failure == "cannot be read") SceneManager.RegisterBuilder(Lonely, _ => throw new FormatException("the scene is damaged"));
            target = Ref(Lonely);
        }
        var failed = new List<(SceneReference, string)>();
        Navigator.OnNavigateToSceneFailed += (t, e) => failed.Add((t, e));
        var outOf = FadeTransition.Create()!;
        var into = FadeTransition.Create()!;
        var indicator = new SceneObject("Spinner").AddComponent<RecordingIndicator>();

        Journal.Entries.Clear();
        Navigator.NavigateToScene(target, outOf, into, indicator);
        // Real time runs at a second a frame, so the wait for registration reaches its limit soon.
        Host.StepUntil(() => !Active(c));
        // At one second a frame the 30 second limit takes about 30 frames, inside the 60 allowed
        // below. The damaged scene needs no such wait.
        if (failure != "cannot be read") Host.DeltaTime = 1f;
        StepUntilReady(maxFrames: 60);
        Host.Step();

        Assert.Equal(failure == "cannot be read" ? new[] { "FormatException: the scene is damaged", error } : new[] { error }, ErrorLines());
        Assert.Equal(new[] { (target, error) }, failed);
        Assert.Equal(Ref(C), Navigator.CurrentScene);
        // Still A, as after the first navigation: the failed attempt leaves no trace in the
        // history.
        Assert.Equal(Ref(A), Navigator.PreviousScene);
        Assert.Same(c, Navigator.CurrentSceneController);
        Assert.True(Active(c));
        Assert.False(outOf.Exists() || into.Exists() || indicator.Exists());
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("nav.WillNavigate", StringComparison.Ordinal));
        Assert.False(Navigator.SceneIsQueuedForLoading(target));

        // Home still works, and the gone scene loads afresh.
        Host.DeltaTime = 1f / 16f;
        var next = failure == "controller gone" ? Ref(B) : Ref(A);
        Navigator.NavigateToScene(next);
        StepUntilReady();
        Assert.Equal(next, Navigator.CurrentScene);
        Assert.True(Active(Navigator.CurrentSceneController));
        if (failure == "controller gone") Assert.Equal(2, Builds[B]);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_navigation_still_ends()
    {
        Begin();
        Host.Step();
        bool laterHandlerRan = false;
        Navigator.OnSceneWillTransitionOut += (_, _) => throw new InvalidOperationException("boom");
        // Added after the throwing handler. A plain multicast call stops at the first exception,
        // so this one runs only if the navigator guards each handler.
        Navigator.OnSceneWillTransitionOut += (_, _) => laterHandlerRan = true;

        Navigator.NavigateToScene(Ref(B));
        StepUntilReady();

        Assert.True(laterHandlerRan);
        Assert.Equal(Ref(B), Navigator.CurrentScene);
        lock (Logged) Assert.Contains(Logged, m => m.Exception is InvalidOperationException { Message: "boom" });
    }
}
