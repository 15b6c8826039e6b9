/*
 * Exercises scene roots and the small controllers around them: touch binding, transition
 * templates, the bootstrap, the frame rate guard, the exit event and delayed actions. Each test
 * puts the component it needs on a SceneObject or reaches it through its Instance, then sets
 * properties, sends pause messages or steps Host. Tests that need a current scene call
 * StartInMainScene first.
 */
using Engine;
using WendleApp;
using WendleApp.Analytics;
using WendleApp.Project;
using WendleNavigation;
using WendleTouch;

namespace Wendle.Shell.Tests.Shell.Scenes;

public sealed class SceneRootTests : ShellTest
{
    /// <summary>
    /// Adds nothing, so the tests see the behaviour of BaseSceneController alone.
    /// </summary>
    sealed class Root : BaseSceneController
    {
    }

    /// <summary>
    /// The handler queues additions and removals, so the effective set is Bindings plus
    /// BindingsToAdd minus BindingsToRemove. This gives the right answer straight after a setter,
    /// without stepping a frame, and null when the observer is not bound.
    /// </summary>
    static SingleTouchBinding? Binding(ISingleTouchObserver observer)
    {
        var handler = TouchDispatcher.Instance!.SingleTouchHandler;
        return handler.Bindings.Concat(handler.BindingsToAdd).Except(handler.BindingsToRemove).FirstOrDefault(b => b.Observer == observer);
    }

    [Fact]
    public void A_root_binds_to_the_dispatcher_while_it_receives_touches_and_its_setters_sync_only_on_change()
    {
        var root = new SceneObject("Root").AddComponent<Root>();
        // SwallowsTouches is the inverse of PassTouchesThrough, so a new root swallows touches at
        // priority 0.
        Assert.Equal((0, true), (Binding(root)!.Priority, Binding(root)!.SwallowsTouches));

        root.PassTouchesThrough = true;
        root.TouchPriority = 7;
        Assert.Equal((7, false), (Binding(root)!.Priority, Binding(root)!.SwallowsTouches));

        root.Enabled = false;
        Assert.Null(Binding(root));
        // Setters sync whether or not the root is enabled.
        root.TouchPriority = 8;
        Assert.NotNull(Binding(root));
        root.ReceiveTouches = false;
        Assert.Null(Binding(root));
        // Enabling alone does not bind: ReceiveTouches is still false.
        root.Enabled = true;
        Assert.Null(Binding(root));
    }

    [Fact]
    public void A_custom_transition_is_copied_twice_and_a_template_without_one_is_dropped()
    {
        StartInMainScene();
        var root = new SceneObject("Root").AddComponent<Root>();
        var plain = new SceneObject("Plain");
        // This object has no SceneTransition component, so the setter stores null instead of the
        // object.
        root.CustomTransition = plain;
        Assert.Null(root.CustomTransition);
        var template = new SceneObject("Fade");
        template.AddComponent<EmptyTransition>();
        template.SetActive(false);
        root.CustomTransition = template;
        Assert.Same(template, root.CustomTransition);

        var made = new List<SceneTransition>();
        SceneNavigator.Instance!.OnSceneWillTransitionOut += (_, t) => made.Add(t!);
        SceneNavigator.Instance.OnSceneWillTransitionIn += (_, t) => made.Add(t!);
        Assert.True(root.NavigateToScene(ToProject));
        // The first call has already begun the navigation, so the second is refused.
        Assert.False(root.NavigateToScene(ToProject));
        StepUntil(() => SceneNavigator.Instance.IsReady && SceneNavigator.Instance.CurrentScene == ToProject);

        // One instance plays the way out and another the way in, and neither is the template's own
        // component.
        Assert.Equal(2, made.Distinct().Count());
        Assert.All(made, t => Assert.NotSame(template.GetComponent<SceneTransition>(), t));
    }

    [Fact]
    public void The_bootstrap_waits_until_it_may_go_on_then_enables_the_back_key_and_navigates()
    {
        var obj = new SceneObject("Bootstrap");
        // Kept inactive until NextScene and CanNavigateToNextScene are set, so the controller
        // starts with both in place.
        obj.SetActive(false);
        var boot = obj.AddComponent<BootstrapSceneController>();
        boot.NextScene = Main;
        boot.CanNavigateToNextScene = false;
        obj.SetActive(true);
        var back = BackButtonController.Instance!;
        // Cleared by hand, so that a true value later can only come from the bootstrap going on.
        back.ShouldEnable = false;

        Host.Step(5);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(back.ShouldEnable);
        Assert.True(SceneNavigator.Instance!.IsReady);

        boot.CanNavigateToNextScene = true;
        Host.Step();
        Assert.True(back.ShouldEnable);
        Assert.True(SceneNavigator.Instance.IsBusy);
        StepUntil(() => SceneNavigator.Instance.CurrentScene == Main && SceneNavigator.Instance.IsReady);
    }

    /// <summary>
    /// Counts the starts; the override does not call the base method.
    /// </summary>
    sealed class CountingBootstrap : BootstrapSceneController
    {
        public int Starts;
        public override void OnApplicationStart() => Starts++;
    }

    [Fact]
    public void The_bootstrap_s_first_frame_is_drawn_before_the_services_start()
    {
        var boot = new SceneObject("Bootstrap").AddComponent<CountingBootstrap>();
        boot.CanNavigateToNextScene = false;
        Host.Step();
        Assert.Equal(0, boot.Starts);
        Host.Step(3);
        Assert.Equal(1, boot.Starts);
    }

    /// <summary>
    /// A pause saves the current rate and sets 30; a resume puts the saved rate back if the rate is
    /// still 30. In the second case 45 is found at resume, so it stays. A resume without a pause
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pause", "resume" }, 60, 60)]
    [InlineData(new[] { "pause", "set 45", "resume" }, 60, 45)]   // a rate chosen meanwhile stays
    [InlineData(new[] { "pause", "pause", "resume" }, 60, 30)]    // the second pause saved 30
    [InlineData(new[] { "resume" }, 60, 60)]
    public void The_frame_rate_guard_runs_paused_at_30_and_restores_only_its_own_rate(string[] steps, int start, int end)
    {
        _ = FrameRateCrashFix.Instance;
        Application.TargetFrameRate = start;
        foreach (var step in steps)
        {
            // The remaining form is "set 45"; the slice from index 4 leaves "45".
            if (step == "pause") Host.SendPause(true);
            else if (step == "resume") Host.SendPause(false);
            else Application.TargetFrameRate = int.Parse(step[4..], System.Globalization.CultureInfo.InvariantCulture);
            if (step == "pause") Assert.Equal(30, Application.TargetFrameRate);
        }
        Assert.Equal(end, Application.TargetFrameRate);
        Assert.Equal("FrameRateCrashFix Singleton", FrameRateCrashFix.Instance!.SceneObject.Name);
    }

    [Theory]
    [InlineData("App Exit", false, "Main")]         // stand-alone: the file name alone
    [InlineData("App Exit", true, MainPath)]        // composite: the whole path
    [InlineData("App Started", true, null)]
    public void The_exit_event_names_the_scene_the_player_left_in(string eventName, bool composite, string? expected)
    {
        if (!composite)
        {
            Project.SetContents(new WendleApp.Content.ContentInfo[] { Game });
            Wendle.Runtime.Tests.TestContent.AddBuiltIn(ProjectInfo.ResourceName, Project);
        }
        StartInMainScene();
        // The old value shows that the exit event overwrites the entry. For another event the
        // dictionary is emptied, so a null result means that nothing was added.
        var info = new Dictionary<string, object?> { ["Scene"] = "old" };
        if (eventName != "App Exit") info.Clear();

        new SceneObject("Observer").AddComponent<AppExitObserver>().OnTrackEvent(eventName, info);

        Assert.Equal(expected, info.TryGetValue("Scene", out var scene) ? scene : null);
    }

    [Fact]
    public void Delayed_actions_run_after_their_time()
    {
        int ran = 0;
        CoroutineRunner.DelayForSeconds(0.5f, () => ran++);
        // After 29 steps the half second must not be over, and after 31 it must be, which fits
        // steps of about 1/60 s with a frame of slack on either side.
        Host.Step(29);
        Assert.Equal(0, ran);
        Host.Step(2);
        Assert.Equal(1, ran);
        Assert.Equal("CoroutineRunner", CoroutineRunner.Instance!.SceneObject.Name);
    }
}
