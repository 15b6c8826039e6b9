/*
 * Covers two edges of navigation: requests the navigator turns down, and what happens to the scene
 * left behind. A refused NavigateToScene still owns the transitions and indicator passed to it and
 * destroys them, while a refused TryNavigateToScene leaves them with the caller. The unload tests
 * then follow the old scene's controller, its other roots, its engine scene and the assets it
 * held, through the navigation options and through UnloadScene called directly. Builds, which
 * counts how often each scene was built, tells a kept scene from a fresh copy.
 */
using Engine;
using WendleNavigation;

namespace Wendle.Navigation.Tests.Runtime.Navigation;

public class RefusalAndUnloadTests : NavigationTest
{
    [Theory]
    [InlineData("current scene")]
    [InlineData("busy")]
    public void A_refused_navigation_destroys_what_it_was_given_and_warns_while_a_tried_one_only_says_no(string why)
    {
        Begin();
        Host.Step();
        // A is the current scene, which is reason enough to refuse. The busy case aims at C
        // instead, a target refused only because the way to B is still running.
        var target = Ref(A);
        if (why == "busy")
        {
            Navigator.NavigateToScene(Ref(B));
            target = Ref(C);
        }
        Assert.False(Navigator.CanNavigateToScene(target));
        Journal.Entries.Clear();

        var kept = (Out: new SceneObject("T").AddComponent<RecordingTransition>(), In: new SceneObject("T").AddComponent<RecordingTransition>());
        Assert.False(Navigator.TryNavigateToScene(target, kept.Out, kept.In));
        Assert.Empty(Lines(LogLevel.Warning));

        var given = (Out: FadeTransition.Create()!, In: FadeTransition.Create()!, Indicator: new SceneObject("I").AddComponent<RecordingIndicator>());
        Navigator.NavigateToScene(target, given.Out, given.In, given.Indicator);
        Host.Step();

        var path = target == Ref(A) ? "Tests/Scenes/A" : "Tests/Scenes/C";
        Assert.Equal(new[] { $"SceneNavigator : NavigateToScene \"{path}\" aborted because it is the current scene or a navigation is already in progress." },
            Lines(LogLevel.Warning));
        Assert.False(given.Out.Exists() || given.In.Exists() || given.Indicator.Exists());
        Assert.True(kept.Out.Exists() && kept.In.Exists());
        // No hook ran on any of the five objects: their entries would start with T. or I., the
        // names given above.
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("T.", StringComparison.Ordinal) || e.StartsWith("I.", StringComparison.Ordinal));

        StepUntilReady();
        Assert.Equal(why == "busy" ? Ref(B) : Ref(A), Navigator.CurrentScene);
    }

    [Fact]
    public void Without_unloading_the_previous_scene_stays_registered_hidden_and_a_way_back_needs_no_load()
    {
        Begin();
        Host.Step();
        var a = ControllerOf(A);
        // The old scene's root is only hidden and its controller stays registered, so the way back
        // can use both again.
        Navigator.NavigateToScene(Ref(B), unloadCurrentScene: false);
        StepUntilReady();

        Assert.True(Navigator.SceneIsLoaded(Ref(A)));
        Assert.Same(a, ControllerOf(A));
        Assert.False(Active(a));
        Assert.DoesNotContain("A.OnWillBeDestroyed(alive)", Journal.Entries);

        Navigator.NavigateToScene(Ref(A));
        StepUntilReady();
        // Still one build: the navigator showed the registered root again. This second call leaves
        // out the option, so B is unloaded as by default.
        Assert.Equal(1, Builds[A]);
        Assert.Same(a, Navigator.CurrentSceneController);
        Assert.True(Active(a));
        Assert.False(Navigator.SceneIsLoaded(Ref(B)), "B was unloaded on the way back.");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revisit_builds_a_fresh_copy_and_freeing_unused_assets_lets_go_of_what_the_old_one_held(bool unloadUnusedAssets)
    {
        Begin();
        Host.Step();
        int requests = 0;
        SceneManager.UnusedAssetsRequested += () => requests++;
        var first = ControllerOf(A);
        var note = first.Note;
        Assert.NotNull(note);

        Navigator.NavigateToScene(Ref(B), unloadUnusedAssets: unloadUnusedAssets);
        StepUntilReady();
        Assert.False(first.Exists());
        Assert.False(Navigator.SceneIsLoaded(Ref(A)));
        Assert.Equal(unloadUnusedAssets ? 1 : 0, requests);
        // With freeing, one request is counted, the old note is destroyed and loading the same
        // path gives a new object. Without it there are no requests and the path still gives the
        // very note the destroyed scene had used.
        Assert.Equal(!unloadUnusedAssets, ReferenceEquals(note, BuiltInResources.Load<TextAsset>("Notes/A")));
        Assert.True(note.Exists() != unloadUnusedAssets, "A freed note is destroyed.");

        Navigator.NavigateToScene(Ref(A), unloadUnusedAssets: unloadUnusedAssets);
        StepUntilReady();
        var second = ControllerOf(A);
        Assert.NotSame(first, second);
        Assert.Equal(2, Builds[A]);
        Assert.True(Active(second));
        Assert.Equal("note of A", second.Note!.Text);
    }

    [Fact]
    public void UnloadScene_destroys_a_scene_root_forgets_the_current_scene_and_frees_assets_even_for_a_scene_not_loaded()
    {
        Begin();
        Host.Step();
        int requests = 0;
        SceneManager.UnusedAssetsRequested += () => requests++;
        var a = ControllerOf(A);
        var sceneOfA = a.SceneObject.Scene;

        // The unload is a routine: one step of the host completes it, and the state is checked
        // only after that.
        var routine = Navigator.UnloadScene(Ref(A));
        Assert.NotNull(routine);
        Host.Step();
        Assert.True(routine.IsDone);
        Assert.False(a.Exists());
        // Unloading the current scene puts no other in its place; the reference goes back to
        // default and the controller to null.
        Assert.Equal(default, Navigator.CurrentScene);
        Assert.Null(Navigator.CurrentSceneController);
        Assert.False(sceneOfA.IsLoaded, "The engine scene goes with its roots.");
        Assert.Equal(0, sceneOfA.RootCount);
        Assert.Equal(new[] { "A.OnWillBeDestroyed(alive)" }, Journal.Entries.Where(e => e.Contains("Destroyed")));
        Assert.Equal(1, requests);

        // C was never loaded, yet the first call asks for unused assets to be freed; the second,
        // with false, does not. Together with the unload of A that makes 2.
        Navigator.UnloadScene(Ref(C));
        Navigator.UnloadScene(Ref(C), false);
        Host.Step();
        Assert.Equal(2, requests);
    }

    [Fact]
    public void Leaving_a_scene_removes_every_root_it_made_and_nothing_of_the_next_scene_or_the_kept_ones()
    {
        Begin();
        Host.Step();
        var a = ControllerOf(A);
        var sceneOfA = a.SceneObject.Scene;
        Assert.Same(sceneOfA, SceneManager.ActiveScene);
        var balloon = new SceneObject("Balloon"); // made at the top of A, beside its controller's root
        var kept = new SceneObject("Kept");
        // Takes the object out of A's fate: it was made in the same active scene as the balloon,
        // but survives the unload.
        kept.KeepAcrossScenes();

        Navigator.NavigateToScene(Ref(B));
        StepUntilReady();
        Assert.False(a.Exists());
        Assert.False(balloon.Exists());
        Assert.Equal(0, sceneOfA.RootCount);
        Assert.False(sceneOfA.IsLoaded);
        Assert.True(kept.Exists());
        var b = ControllerOf(B);
        Assert.True(Active(b));
        // B's own child must still be there, which shows that the clean-up stopped at the roots of
        // A.
        Assert.True(b.Transform.Find("Prop").Exists());
        Assert.Empty(ErrorLines());
    }
}
