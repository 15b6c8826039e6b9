/*
 * Pins down the order and timing of a navigation: out phase, change of scene, in phase, and the
 * hooks and events around them. Recording transitions, an indicator and the controllers write to
 * the shared Journal, which is compared as one list, so moving a single call in the navigator
 * shows up here. Other tests note which roots are active at each event, count frames, hold back
 * the next scene's readiness, or start another navigation from within a handler. Journal entries
 * made at startup must be cleared before a full comparison.
 */
using Engine;
using WendleNavigation;

namespace Wendle.Navigation.Tests.Runtime.Navigation;

public class NavigationOrderTests : NavigationTest
{
    [Fact]
    public void The_first_scene_registers_under_its_map_reference_and_gets_its_in_hooks_without_a_transition()
    {
        Begin();

        var a = ControllerOf(A);
        Assert.Equal(Ref(A), Navigator.CurrentScene);
        Assert.Equal(Ref(A), a.Scene);
        Assert.Same(a, Navigator.CurrentSceneController);
        Assert.True(Active(a));
        Assert.Equal(new[] { "A.WillIn(A,-)", "A.DidIn(A,-)" }, Journal.Entries);
        Assert.True(Navigator.IsReady);
        // Being in another engine scene than A, the navigator is not removed when A is unloaded.
        Assert.True(Navigator.SceneObject.Scene != a.SceneObject.Scene, "The navigator is kept across scenes.");
    }

    [Fact]
    public void A_navigation_calls_every_hook_and_raises_every_event_in_order()
    {
        Begin();
        Host.Step();
        Journal.Entries.Clear();

        // Both transitions start out with the same name. The navigator adds In or Out to it, which
        // is what tells their journal entries apart below.
        var outOf = new SceneObject("Fader").AddComponent<RecordingTransition>();
        var into = new SceneObject("Fader").AddComponent<RecordingTransition>();
        var indicator = new SceneObject("Spinner").AddComponent<RecordingIndicator>();
        Navigator.NavigateToScene(Ref(B), outOf, into, indicator);
        Assert.True(Navigator.IsBusy);
        Assert.Equal(Ref(B), Navigator.TargetScene);
        Assert.Equal(new[] { "FaderIn", "FaderOut", "Spinner" }, new[] { into.Name, outOf.Name, indicator.Name });
        // From the call on, the navigator holds all three as its children and keeps them inactive
        // until they are needed.
        foreach (var o in new Component[] { into, outOf, indicator })
        {
            Assert.Same(Navigator.Transform, o.Transform.Parent);
            Assert.False(o.SceneObject.ActiveSelf);
        }

        StepUntilReady();
        Host.Step();

        // The Will hooks run from the phase's own transition through the other one, the indicator
        // and the controller to the navigator's event; the Did hooks run the same way back. A is
        // destroyed after the out phase and before WillNavigate, so handlers of that event can no
        // longer rely on the old scene. The navigator already reports Ready at its last DidIn
        // event.
        Assert.Equal(new[]
        {
            "FaderOut.WillOut(A,FaderOut)", "FaderIn.WillOut(A,FaderOut)", "Spinner.WillOut(A,FaderOut)", "A.WillOut(A,FaderOut)", "nav.WillOut(A,FaderOut)",
            "FaderOut.Run", "FaderOut.RunEnd",
            "nav.DidOut(A,FaderOut)", "A.DidOut(A,FaderOut)", "Spinner.DidOut(A,FaderOut)", "FaderIn.DidOut(A,FaderOut)", "FaderOut.DidOut(A,FaderOut)",
            "A.OnWillBeDestroyed(alive)",
            "nav.WillNavigate(B)",
            "FaderIn.WillIn(B,FaderIn)", "FaderOut.WillIn(B,FaderIn)", "Spinner.WillIn(B,FaderIn)", "B.WillIn(B,FaderIn)", "nav.WillIn(B,FaderIn)",
            "FaderIn.Run", "FaderIn.RunEnd",
            "nav.DidIn(B,FaderIn,Ready)", "B.DidIn(B,FaderIn)", "Spinner.DidIn(B,FaderIn)", "FaderOut.DidIn(B,FaderIn)", "FaderIn.DidIn(B,FaderIn)",
            "nav.DidNavigate(B)",
        }, Journal.Entries);

        var b = ControllerOf(B);
        Assert.Equal(Ref(B), Navigator.CurrentScene);
        Assert.Equal(Ref(A), Navigator.PreviousScene);
        Assert.False(Navigator.SceneIsLoaded(Ref(A)));
        Assert.True(Active(b));
        Assert.Same(b.SceneObject.Scene, SceneManager.ActiveScene);
        Assert.False(outOf.Exists() || into.Exists() || indicator.Exists(), "Transitions and indicator destroy themselves at the end.");
    }

    public static TheoryData<string> TransitionKinds => new() { "empty", "fade" };

    /// <summary>
    /// Which roots are shown at each navigator event. The empty transitions swap the roots when the in phase
    /// begins; the fades hide the old root once the screen is covered (after the navigator's DidOut event).
    /// </summary>
    [Theory]
    [MemberData(nameof(TransitionKinds))]
    public void Transitions_show_and_hide_the_scene_roots(string kind)
    {
        Begin();
        Host.Step();
        var a = ControllerOf(A);
        var seen = new List<string>();
        // Stays null until WillNavigate hands over the controller, so Roots prints B as off in the
        // out phase. The local function reads the variable anew at each call.
        SceneController? b = null;
        string Roots() => $"A={(Active(a) ? "on" : "off")} B={(Active(b) ? "on" : "off")}";
        Navigator.OnSceneWillTransitionOut += (_, _) => seen.Add("WillOut " + Roots());
        Navigator.OnSceneDidTransitionOut += (_, _) => seen.Add("DidOut " + Roots());
        Navigator.OnWillNavigateToScene += c =>
        {
            b = c;
            seen.Add("WillNavigate " + Roots());
        };
        Navigator.OnSceneWillTransitionIn += (_, _) => seen.Add("WillIn " + Roots());
        Navigator.OnSceneDidTransitionIn += (_, _) => seen.Add("DidIn " + Roots());

        // A is kept loaded, so that its root can still be seen as hidden in the in phase instead
        // of being destroyed.
        if (kind == "fade") Navigator.NavigateToScene(Ref(B), FadeTransition.Create(), FadeTransition.Create(), unloadCurrentScene: false);
        else Navigator.NavigateToScene(Ref(B), unloadCurrentScene: false);
        StepUntilReady();

        // The two kinds differ only at WillNavigate: after a fade A is already off, while the
        // empty transitions keep it on until WillIn.
        var expected = kind == "fade"
            ? new[] { "WillOut A=on B=off", "DidOut A=on B=off", "WillNavigate A=off B=off", "WillIn A=off B=on", "DidIn A=off B=on" }
            : new[] { "WillOut A=on B=off", "DidOut A=on B=off", "WillNavigate A=on B=off", "WillIn A=off B=on", "DidIn A=off B=on" };
        Assert.Equal(expected, seen);
        Assert.True(Navigator.SceneIsLoaded(Ref(A)), "Kept loaded, hidden.");
    }

    [Fact]
    public void Empty_transitions_take_one_frame_each_way_and_go_away()
    {
        Begin();
        Host.Step();
        // B is loaded beforehand, so the frame counts below measure the transitions alone and no
        // loading time.
        Navigator.LoadScene(Ref(B));
        Host.Step(2);
        Assert.True(Navigator.SceneIsLoaded(Ref(B)));

        int start = Clock.FrameCount;
        var frames = new Dictionary<string, int>();
        Navigator.OnSceneDidTransitionOut += (_, _) => frames["DidOut"] = Clock.FrameCount - start;
        Navigator.OnSceneWillTransitionIn += (_, t) =>
        {
            frames["WillIn"] = Clock.FrameCount - start;
            Assert.Equal("EmptyTransitionIn", t!.Name);
        };
        Navigator.OnDidNavigateToScene += _ => frames["DidNavigate"] = Clock.FrameCount - start;
        Navigator.NavigateToScene(Ref(B));
        // The argument true includes inactive objects, which the waiting transitions are. Sorting
        // makes the comparison independent of child order.
        var made = Navigator.GetComponentsInChildren<SceneTransition>(true).Select(t => t.Name).Order().ToArray();
        Assert.Equal(new[] { "EmptyTransitionIn", "EmptyTransitionOut" }, made);
        Assert.NotNull(Navigator.GetComponentInChildren<EmptyLoadProgressIndicator>(true));

        StepUntilReady();
        Host.Step();

        // The out phase ends one frame after the call and the in phase begins in that same frame,
        // so both read 1; the in phase takes one more frame, which gives 2.
        Assert.Equal(new Dictionary<string, int> { ["DidOut"] = 1, ["WillIn"] = 1, ["DidNavigate"] = 2 }, frames);
        Assert.DoesNotContain(Navigator.GetComponentsInChildren<Component>(true), c => c is SceneTransition or LoadingIndicator);
    }

    [Fact]
    public void The_incoming_transition_waits_until_the_next_scene_is_ready()
    {
        Begin();
        Host.Step();
        Navigator.LoadScene(Ref(B));
        Host.Step(2);
        var b = ControllerOf(B);
        // B is loaded and registered but reports that it is not ready, which holds the navigation
        // between the two phases.
        b.Ready = false;
        var a = ControllerOf(A);

        Navigator.NavigateToScene(Ref(B));
        // Five frames are far more than the single frame an empty out phase takes, so a missing
        // WillIn means that the navigator is waiting for B.
        Host.Step(5);
        Assert.True(Active(b), "Shown while it prepares.");
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("nav.WillIn", StringComparison.Ordinal));
        Assert.NotSame(b.SceneObject.Scene, SceneManager.ActiveScene);

        b.Ready = true;
        Host.Step();
        Assert.Contains("nav.WillIn(B,EmptyTransitionIn)", Journal.Entries);
        // B's engine scene becomes the active one only when the in phase starts, not when its root
        // is first shown.
        Assert.Same(b.SceneObject.Scene, SceneManager.ActiveScene);
        Assert.False(a.Exists());
        StepUntilReady();
    }

    [Theory]
    [InlineData("DidIn")]
    [InlineData("DidNavigate")]
    public void A_handler_of_the_last_events_may_start_the_next_navigation(string where)
    {
        Begin();
        Host.Step();
        bool accepted = false;
        void Next()
        {
            // The handler runs again when C arrives; the test for B keeps it from asking for C a
            // second time, which would be refused and set accepted back to false.
            if (Navigator.CurrentScene == Ref(B)) accepted = Navigator.TryNavigateToScene(Ref(C));
        }
        if (where == "DidIn") Navigator.OnSceneDidTransitionIn += (_, _) => Next();
        else Navigator.OnDidNavigateToScene += _ => Next();

        Navigator.NavigateToScene(Ref(B));
        // Waits for the second navigation to be accepted first, so that the wait after it covers
        // the way to C and not just the arrival at B.
        Host.StepUntil(() => accepted);
        StepUntilReady();

        Assert.True(accepted);
        Assert.Equal(Ref(C), Navigator.CurrentScene);
        Assert.Equal(Ref(B), Navigator.PreviousScene);
        Assert.Empty(ErrorLines());
    }
}
