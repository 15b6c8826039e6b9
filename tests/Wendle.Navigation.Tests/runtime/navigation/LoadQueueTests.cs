/*
 * Follows scenes through the navigator's load queue: requested, queued, loading, loaded and
 * registered. Requests only change the queue; the loads advance as the host is stepped, so the
 * tests place their assertions between single steps to catch each state. The other tests cover
 * what bends that path: cancelling, a navigation target, a disabled navigator, a controller
 * registered by hand and the shutdown of the host.
 */
using Engine;
using WendleNavigation;

namespace Wendle.Navigation.Tests.Runtime.Navigation;

/// <summary>A controller that registers only when told to.</summary>
public sealed class ManualController : SceneController
{
    /// <summary>
    /// Leaves out the base call, so adding the component registers nothing and the test can hand it
    /// to RegisterSceneController with a key of its choice.
    /// </summary>
    protected override void OnCreate() { }
}

public class LoadQueueTests : NavigationTest
{
    [Fact]
    public void The_queue_loads_one_scene_at_a_time_and_ignores_scenes_loaded_loading_or_already_queued()
    {
        Begin();
        var n = Navigator;
        n.LoadScene(Ref(B));
        n.LoadScene(Ref(C));
        n.LoadScene(Ref(B));
        Assert.Equal(new[] { Ref(B), Ref(C) }, n.LoadQueue);
        // With true, a scene already queued moves to the front and gets no second entry: B, C
        // becomes C, B.
        n.LoadScene(Ref(C), true);
        Assert.Equal(new[] { Ref(C), Ref(B) }, n.LoadQueue);

        Host.Step();
        Assert.True(n.SceneIsLoading(Ref(C)));
        Assert.NotNull(n.LoadOperation);
        Assert.Equal(new[] { Ref(B) }, n.LoadQueue);
        // C has left the queue but is still loading; even a request for the front must not queue
        // it again.
        n.LoadScene(Ref(C), true);
        Assert.Equal(new[] { Ref(B) }, n.LoadQueue);
        Assert.Equal(0f, n.SceneLoadProgress(Ref(B)));

        Host.Step();
        var c = ControllerOf(C);
        Assert.Equal(Ref(C), c.Scene);
        Assert.False(c.SceneObject.ActiveSelf, "A scene loaded while another is current stays hidden.");
        Assert.Equal((true, 1f), (n.SceneIsLoaded(Ref(C)), n.SceneLoadProgress(Ref(C))));
        Assert.Equal(Ref(A), n.CurrentScene);
        n.LoadScene(Ref(C), true);
        Assert.DoesNotContain(Ref(C), n.LoadQueue);

        // Accepts both states, because B may or may not have started in the step that finished C.
        Assert.True(n.SceneIsQueuedForLoading(Ref(B)) || n.SceneIsLoading(Ref(B)));
        Host.Step(2);
        Assert.True(n.SceneIsLoaded(Ref(B)));
        Assert.Null(n.LoadOperation);
        Assert.Equal(default, n.LoadOperationScene);
        Assert.Equal(new Dictionary<string, int> { [A] = 1, [B] = 1, [C] = 1 }, Builds);
    }

    [Fact]
    public void A_cancelled_scene_is_not_loaded_and_an_empty_reference_is_never_loaded()
    {
        Begin();
        Navigator.LoadScene(Ref(B));
        // Cancelled before any step, while B is still only an entry in the queue.
        Navigator.CancelSceneLoad(Ref(B));
        Host.Step(3);
        Assert.False(Navigator.SceneIsLoaded(Ref(B)));
        Assert.False(Builds.ContainsKey(B));
        Assert.False(Navigator.SceneIsLoaded(default));
    }

    [Fact]
    public void A_navigation_target_jumps_the_queue_but_the_running_load_finishes_first()
    {
        Begin();
        var order = new List<string>();
        SceneManager.SceneLoaded += s => order.Add(s.Name);
        Navigator.LoadScene(Ref(B));
        Navigator.LoadScene(Ref(Lonely));
        Host.Step();
        Assert.True(Navigator.SceneIsLoading(Ref(B)));

        Navigator.NavigateToScene(Ref(C));
        // B is missing here because its load has begun and it left the queue; C goes ahead of
        // Lonely, which was asked for earlier.
        Assert.Equal(new[] { Ref(C), Ref(Lonely) }, Navigator.LoadQueue);
        StepUntilReady();

        // Only the first two are compared, as Lonely may also have loaded by the time the
        // navigation ends.
        Assert.Equal(new[] { "B", "C" }, order.Take(2));
        Assert.Equal(Ref(C), Navigator.CurrentScene);
        Assert.True(Navigator.SceneIsLoaded(Ref(B)));
    }

    [Fact]
    public void A_disabled_navigator_stops_loading_queued_scenes()
    {
        Begin();
        Host.Step();
        Navigator.Enabled = false;
        Host.Step();
        Navigator.LoadScene(Ref(B));
        Host.Step(5);
        Assert.False(Navigator.SceneIsLoaded(Ref(B)));
        Assert.True(Navigator.SceneIsQueuedForLoading(Ref(B)));
    }

    [Fact]
    public void A_controller_registered_with_a_reference_takes_that_key_and_stays_hidden_while_a_scene_is_current()
    {
        Begin();
        var root = new SceneObject("Extra");
        var extra = root.AddComponent<ManualController>();
        Assert.True(root.ActiveSelf);
        Navigator.RegisterSceneController(extra, Ref(C));

        Assert.Equal(Ref(C), extra.Scene);
        Assert.Same(extra, Navigator.SceneControllers[Ref(C)]);
        // Registering hides the root, which was active until then, because A is current.
        Assert.False(root.ActiveSelf);
        Assert.Equal(Ref(A), Navigator.CurrentScene);
    }

    [Fact]
    public void After_the_app_began_to_quit_there_is_no_navigator()
    {
        Begin();
        Host.Step();
        Host.Shutdown();
        Assert.Null(SceneNavigator.Instance);
    }
}
