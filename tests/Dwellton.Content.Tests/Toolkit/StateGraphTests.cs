/*
 * Tests state machines built with StateGraph in two ways. The first two tests open the baked check
 * scene and examine its lamp machine, first its structure and then its behaviour under a simulated
 * tap and stepped time. The others build small graphs in code and hand their root objects to
 * StateGraphCheck, which throws for a broken graph and only logs a warning for a transition
 * without flags.
 */
using System.Numerics;
using Dwellton.Content.Graphs;
using Dwellton.Content.Toolkit;
using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Tests.Toolkit;

public sealed class StateGraphTests : IDisposable
{
    readonly HeadlessHost m_Host = new();

    public StateGraphTests() => Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_baked_lamp_machine_keeps_its_states_lists_and_targets()
    {
        m_Host.Start(ToolkitCheckScene.Path);
        var machine = EngineObject.FindFirst<FiniteStateMachine>()!;
        Assert.Equal("LampMachine", machine.Name);
        Assert.Equal(new[] { "Off", "On", "Blink" }, machine.States.Select(s => s.Name));
        Assert.Equal("Off", machine.DefautState!.Name);
        // Targets are joined per state, so a second transition out of a state would give something
        // like "On,Blink" and fail the comparison.
        var targets = machine.States.Select(s => string.Join(",", s.StateTransitionConditions.Select(c => c.GoToState!.Name)));
        Assert.Equal(new[] { "On", "Blink", "Off" }, targets);
        Assert.All(machine.States.SelectMany(s => s.StateTransitionConditions), c => Assert.Same(machine, c.GoToState!.FiniteStateMachine));
        var blink = machine.States[2];
        var action = Assert.IsType<SA_Blink>(Assert.Single(Assert.Single(blink.StateLogics).OnUpdateActions));
        Assert.Equal("Glow", action.Target!.Name);
        // The blink action must point at the object below its own state, which shows that the
        // reference survived the bake.
        Assert.Same(blink.Transform, action.Target.Transform.Parent);
        // Skips Off, which is left by a tap and not by time. The frame counts of the next test
        // rest on these 2 and 1 seconds.
        Assert.Equal(new[] { 2f, 1f }, machine.States.Skip(1).Select(s => s.StateTransitionConditions[0].GetComponent<SF_SecondsInState>()!.Seconds));
        Assert.True(machine.States[1].StateTransitionConditions[0].RunAfterOnLateUpdate);
    }

    [Fact]
    public void A_tap_lights_the_lamp_which_blinks_after_two_seconds_and_is_off_a_second_later()
    {
        m_Host.Start(ToolkitCheckScene.Path);
        m_Host.Step(5);
        var machine = EngineObject.FindFirst<FiniteStateMachine>()!;
        Assert.Equal("Off", machine.CurrentState!.Name);
        // Input takes screen coordinates, so the lamp's place in the world is projected through
        // the camera first.
        var lamp = Camera.Main!.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        m_Host.NextInput.MousePosition = new Vector2(lamp.X, lamp.Y);
        m_Host.NextInput.MouseButtons[0] = true;
        m_Host.Step(2);
        m_Host.NextInput.MouseButtons[0] = false;
        m_Host.Step(1);
        Assert.Equal("On", machine.CurrentState!.Name);
        // At 60 frames a second this is about 1.8 s, just short of the 2 s limit.
        m_Host.Step(110);
        Assert.Equal("On", machine.CurrentState!.Name);
        // Now 125 frames or about 2.1 s have passed, beyond the limit.
        m_Host.Step(15);
        Assert.Equal("Blink", machine.CurrentState!.Name);
        // In total 185 frames, just over the 180 that 2 s of On and 1 s of Blink take.
        m_Host.Step(60);
        Assert.Equal("Off", machine.CurrentState!.Name);
    }

    /// <summary>
    /// Pairs the name of a fault with the message expected after the scene's name; the row without
    /// a message expects the check to pass.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "no default", "machine 'M': it has no default state" },
        { "duplicate names", "machine 'M', state 'A': another state has the same name" },
        { "outside target", "machine 'M', state 'A': transition 'T' goes to 'X', which is no state of this machine" },
        { "no target", "machine 'M', state 'A': transition 'T' has no target" },
        { "unset action", "machine 'M', state 'B': an exit action is left unset" },
        { "meant outside", "" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void The_bake_check_names_scene_machine_and_state(string fault, string message)
    {
        var roots = new List<SceneObject>();
        // The graph is valid until the switch adds one fault, so an exception can be put down to
        // that fault alone.
        var graph = StateGraph.Create("M");
        roots.Add(graph.Machine.SceneObject);
        var a = graph.State("A");
        var b = graph.State("B");
        a.Transition("Go", b).Flag<SF_SecondsInState>();
        var other = StateGraph.Create("Other");
        // The second machine is in the same scene, so X exists among the roots and is wrong only
        // as a target for machine M.
        roots.Add(other.Machine.SceneObject);
        var x = other.State("X");
        switch (fault)
        {
            case "no default": graph.Machine.DefautState = null; break;
            case "duplicate names": graph.State("A"); break;
            case "outside target": a.Transition("T", x).Flag<SF_SecondsInState>(); break;
            // The cast gives the null a type, so the compiler can choose the overload that takes a
            // state.
            case "no target": a.Transition("T", (StateNode?)null).Flag<SF_SecondsInState>(); break;
            case "unset action": b.OnExit(new StateAction[] { null! }); break;
            // Has the same foreign target as "outside target", but MeantOutside declares it
            // intended and the check must accept it.
            case "meant outside": a.Transition("T", x).Flag<SF_SecondsInState>().MeantOutside(); break;
        }
        var e = Record.Exception(() => StateGraphCheck.Check("Assets/Test.scene", roots));
        if (message == "") Assert.Null(e);
        else
        {
            Assert.IsType<InvalidOperationException>(e);
            Assert.Contains("scene 'Assets/Test.scene', " + message, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_transition_without_flags_only_warns()
    {
        var warnings = new List<string>();
        // The log event is static and can fire from other threads, hence the lock, and a null text
        // is stored as an empty one.
        Log.MessageLogged += m => { if (m.Level == LogLevel.Warning) lock (warnings) warnings.Add(m.Text ?? ""); };
        var graph = StateGraph.Create("M");
        var a = graph.State("A");
        a.Transition("Never", graph.State("B"));
        // An exception here would fail the test, so the missing flags may lead to a logged warning
        // and nothing more.
        StateGraphCheck.Check("Assets/Test.scene", new[] { graph.Machine.SceneObject });
        Assert.Contains(warnings, w => w.Contains("state 'A': transition 'Never' has no flags and never fires", StringComparison.Ordinal));
    }
}
