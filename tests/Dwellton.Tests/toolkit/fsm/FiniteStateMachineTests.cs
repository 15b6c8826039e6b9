/*
 * Tests the order in which state machines run their checks, flag actions and logics, and what
 * happens in unusual transitions. The machines are assembled in code while inactive, and Start
 * activates them, which enters the default state at once. Recording actions and flags append
 * labels to the shared Calls list, and a test compares that list, or the captured log lines, with
 * the expected text. Label order is thus the main evidence, so a test must clear or take the list
 * before the part it wants to measure.
 */
using Engine;

namespace Dwellton.FSM.Tests;

/// <summary>A flag that holds as told and logs each read.</summary>
public class ReadLogFlag : StateFlag
{
    public bool Value;
    public string Label = "";
    public List<string>? Calls;

    public override bool IsActive
    {
        get
        {
            Calls?.Add(Label);
            return Value;
        }
    }
}

public class FiniteStateMachineTests : FsmTest
{
    // Each machine logs its five passes of every phase: a never-firing check before and after, a flag action
    // before and after, and the logic between them.
    void Probe(FiniteStateMachine fsm)
    {
        // One state holds everything, and as no flag below is ever true, the machine stays in it
        // and runs the same passes in each step.
        var state = AddState(fsm, "S", isDefault: true);
        Logic(state, fsm.Name, "update", "late", "fixed");
        string[] phases = { "update", "late", "fixed" };
        foreach (var phase in phases)
            foreach (var before in new[] { true, false })
            {
                var when = (before ? "before-" : "after-") + phase;
                var stc = new SceneObject("stc " + when);
                // Condition and flag share a child object of their own, so the flag serves this
                // condition and not the other probes of the state.
                stc.Transform.SetParent(state.Transform, false);
                var condition = stc.AddComponent<StateTransitionCondition>();
                SetPhase(condition, phase, before);
                var f = stc.AddComponent<ReadLogFlag>();
                f.Label = fsm.Name + ".stc." + when;
                f.Calls = Calls;

                var sfa = new SceneObject("sfa " + when);
                sfa.Transform.SetParent(state.Transform, false);
                var flagAction = sfa.AddComponent<StateFlagAction>();
                SetPhase(flagAction, phase, before);
                var g = sfa.AddComponent<ReadLogFlag>();
                g.Label = fsm.Name + ".sfa." + when;
                g.Calls = Calls;
                // False keeps the action from firing, yet reading the flag still logs its label,
                // which is what marks the pass.
                g.Value = false;
            }
    }

    static void SetPhase(StatePhaseSwitches s, string phase, bool before)
    {
        // Cleared first so that the switch chosen below is the only pass the component takes part
        // in; otherwise the other probes would log an extra read after the late update.
        s.RunAfterOnLateUpdate = false;
        switch (phase, before)
        {
            case ("update", true): s.RunBeforeOnUpdate = true; break;
            case ("update", false): s.RunAfterOnUpdate = true; break;
            case ("late", true): s.RunBeforeOnLateUpdate = true; break;
            case ("late", false): s.RunAfterOnLateUpdate = true; break;
            case ("fixed", true): s.RunBeforeFixedUpdate = true; break;
            // Takes the remaining pair, fixed and after. A misspelled phase name would land here
            // too.
            default: s.RunAfterFixedUpdate = true; break;
        }
    }

    [Theory]
    [InlineData(1f, -1f, "B", "A", "the lower priority runs first in every pass")]
    [InlineData(-1f, 1f, "A", "B", "registered later, still after the lower priority")]
    [InlineData(0f, 0f, "A", "B", "equal priorities keep registration order")]
    public void Every_pass_of_every_phase_steps_machines_in_priority_order(float priorityA, float priorityB, string first, string second, string reason)
    {
        var a = Machine("A", priorityA);
        var b = Machine("B", priorityB);
        Probe(a);
        Probe(b);
        Start(a);
        Start(b);
        // Gets starting and entering out of the way, and the list is then cleared so it holds the
        // labels of one step.
        Host.Step(2);
        Calls.Clear();
        // Makes the single step below contain one fixed update, since the expected list has each
        // fixed label once.
        Engine.Clock.FixedDeltaTime = 1f / 60f;
        Host.Step(1);

        foreach (var phase in new[] { "fixed", "update", "late" })
        {
            // Selects one phase by label ending, so the order between phases is not checked here.
            // The empty prefix among the passes stands for the logic itself, whose label is just
            // A.update or the like.
            var got = Calls.Where(c => c.EndsWith(phase, StringComparison.Ordinal)).ToList();
            string[] passes = { "stc.before-", "sfa.before-", "", "stc.after-", "sfa.after-" };
            // All machines finish a pass before the next one begins. With A first, the update
            // phase reads A.stc.before-update, B.stc.before-update, A.sfa.before-update,
            // B.sfa.before-update, A.update, B.update and so on, ten labels in all.
            var expected = passes.SelectMany(p => new[] { first + "." + p + phase, second + "." + p + phase }).ToList();
            Assert.True(expected.SequenceEqual(got), $"{reason}: {phase}: {string.Join(" ", got)}");
        }
    }

    /// <summary>
    /// Pairs a scenario name with the labels it must leave. A new row needs a case of the same name
    /// in Edge_cases, because an unmatched name runs nothing and leaves an empty list.
    /// </summary>
    public static TheoryData<string, string> EdgeCases => new()
    {
        { "no-flags", "" },                          // a transition or flag action with no flags never fires
        { "two-hold", "t1 C.enter" },                // only the first of two holding conditions fires
        { "before-enter", "t A.exit B.enter" },      // left at once: exit runs although enter did not
        { "target-is-current", "t t" },              // refused, still counts as fired: the second is never checked
        { "once-only", "fa fa fa" },                 // once per stretch of all-true, again after false and after re-entering
        { "outside-target", "t" },                   // logged and switched to; its logics answer to their own machine
        { "clear", "A.enter" },                      // after Clear nothing runs, not even exit
        { "disable-and-restart", "A.enter A.exit A.enter A.enter" }, // disabling exits; restart does not
        { "disable-during-enter", "L1" },            // later logics of the left state do not run
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cases(string scenario, string expected)
    {
        var fsm = Machine("M");
        var a = AddState(fsm, "A", isDefault: true);
        var b = AddState(fsm, "B");
        var c = AddState(fsm, "C");
        // B and C log their enters in all scenarios, so an unwanted switch to either shows up in
        // the result.
        Logic(b, "B", "enter");
        Logic(c, "C", "enter");
        switch (scenario)
        {
            case "no-flags":
            {
                var (t, flag) = Transition(a, b, true, "t");
                // Takes away the one flag the helper added, leaving a transition with a target and
                // an action but nothing to check.
                EngineObject.DestroyImmediate(flag);
                var go = new SceneObject("fa");
                go.Transform.SetParent(a.Transform, false);
                go.AddComponent<StateFlagAction>();
                Action(go, "fa");
                Start(fsm);
                Host.Step(3);
                break;
            }
            case "two-hold":
                Transition(a, c, true, "t1", name: "T1");
                Transition(a, b, true, "t2", name: "T2");
                Start(fsm);
                Host.Step(1);
                break;
            case "before-enter":
                Logic(a, "A", "enter", "exit");
                // Checked before the enter actions and no longer after the late update. The switch
                // therefore happens inside Start, without a step, and the transition's own action
                // logs before the exit.
                Transition(a, b, true, "t", s => { s.RunBeforeOnEnter = true; s.RunAfterOnLateUpdate = false; });
                Start(fsm);
                Assert.Same(b, fsm.CurrentState);
                break;
            case "target-is-current":
                Transition(a, a, true, "t", name: "T1");
                Transition(a, b, true, "t2", name: "T2");
                Start(fsm);
                // Each of the two steps tries the switch from A to A once, which gives two t
                // labels and two log lines.
                Host.Step(2);
                Assert.Same(a, fsm.CurrentState);
                Assert.Equal(2, Lines(LogLevel.Info).Count(l => l == "Trying to change state but you are already on this state (A)"));
                break;
            case "once-only":
            {
                var go = new SceneObject("fa");
                go.Transform.SetParent(a.Transform, false);
                var fa = go.AddComponent<StateFlagAction>();
                // Ten steps with a true flag give one run. The false step arms the action again
                // for a second run, and re-entering A arms it for a third although the flag stayed
                // true.
                fa.RunActionsOnceWhenTrue = true;
                var flag = go.AddComponent<SwitchFlag>();
                flag.Value = true;
                Action(go, "fa");
                Start(fsm);
                Host.Step(10);
                flag.Value = false;
                Host.Step(1);
                flag.Value = true;
                Host.Step(3);
                fsm.ChangeState(b);
                // Removed so that the expected text is about the flag action alone.
                Calls.Remove("B.enter");
                fsm.ChangeState(a);
                Host.Step(3);
                break;
            }
            case "outside-target":
            {
                // This machine is never started. Entering X from M therefore makes X current
                // without an X.enter label.
                var other = Machine("Other");
                var x = AddState(other, "X");
                Logic(x, "X", "enter");
                Transition(a, x, true, "t");
                Start(fsm);
                Host.Step(1);
                Assert.Same(x, fsm.CurrentState);
                Assert.Contains("Trying to switch to State (X), but the game object M does not contain this state", Lines(LogLevel.Error));
                break;
            }
            case "clear":
                Logic(a, "A", "enter", "update", "exit");
                Start(fsm);
                FiniteStateMachineManager.Instance!.Clear();
                Host.Step(3);
                Assert.Null(fsm.CurrentState);
                break;
            case "disable-and-restart":
                Logic(a, "A", "enter", "exit");
                Start(fsm);
                // Disabling runs the exit and enabling enters again. The restart then adds an
                // enter without an exit, which explains the two enters at the end.
                fsm.Enabled = false;
                fsm.Enabled = true;
                fsm.RestartStateMachine();
                break;
            case "disable-during-enter":
            {
                var first = a.SceneObject.AddComponent<StateLogic>();
                // The action logs its label before it runs its callback, so L1 is recorded and the
                // machine is switched off in the middle of the enter pass, before the second logic
                // gets its turn.
                first.OnEnterActions.Add(Action(a.SceneObject, "L1", () => fsm.Enabled = false));
                var second = a.SceneObject.AddComponent<StateLogic>();
                second.OnEnterActions.Add(Action(a.SceneObject, "L2"));
                Start(fsm);
                break;
            }
        }
        Assert.Equal(expected, TakeCalls());
    }

    [Fact]
    public void A_cycle_of_holding_enter_checks_stops_after_64_nested_enters_with_an_error()
    {
        var fsm = Machine("Loop");
        var states = Enumerable.Range(0, 3).Select(i => AddState(fsm, "S" + i, isDefault: i == 0)).ToArray();
        // Links the states in a ring, S0 to S1 to S2 and back to S0, each with a true flag checked
        // before entering, so no enter would ever complete by itself.
        for (int i = 0; i < states.Length; i++)
            Transition(states[i], states[(i + 1) % states.Length], true, null, s => s.RunBeforeOnEnter = true);

        Start(fsm);

        // Counting the first S0 as enter 1, enter n is in state (n - 1) mod 3. The 65th is the
        // first one too many and falls on 64 mod 3 = 1, hence S1 in the message.
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.StartsWith("[FiniteStateMachine] (Loop) more than 64 nested state enters, stopped in S1: S0 > S1 > S2 > S0", error);
        Assert.NotNull(fsm.CurrentState);
        Assert.True(fsm.CurrentState!.SceneObject.ActiveSelf);
        // The aborted chain must not leave several state objects switched on.
        Assert.Equal(1, states.Count(s => s.SceneObject.ActiveSelf));
        Host.Step(2); // the machine goes on being stepped
    }

    [Fact]
    public void A_state_that_was_off_at_initialize_has_its_lists_when_entered_and_only_the_current_logic_is_initialized()
    {
        var fsm = Machine("M");
        var a = AddState(fsm, "A", isDefault: true);
        var b = AddState(fsm, "B");
        Logic(a, "A", "enter");
        Logic(b, "B", "enter");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(b.Transform, false);
        var (_, flag) = Transition(b, a, false, null, name: "BT");
        // Moves the whole transition object one level deeper, so finding it requires a search
        // through all descendants of B and not just its direct children.
        flag.Transform.SetParent(inner.Transform, false);
        var off = new SceneObject("off");
        off.Transform.SetParent(b.Transform, false);
        off.AddComponent<StateLogic>();
        // A logic on an inactive object is not collected, so B ends up with a single logic below.
        off.SetActive(false);

        Start(fsm);
        Host.Step(1);

        // The enter action runs before the initialize calls. B's transition flag is initialized
        // although B is not current, whereas B's enter action is not, so no init:B.enter appears.
        Assert.Equal("A.enter init:A.enter init:BT.flag", TakeCalls(withInitialize: true));
        fsm.ChangeState(b);
        Assert.Single(b.StateLogics);
        Assert.Single(b.StateTransitionConditions);
        Assert.Equal("B.enter", TakeCalls());
    }

    [Fact]
    public void Change_and_transition_faults_write_their_lines()
    {
        // Gives the machine a parent, because the error line ends with the path of names from the
        // machine upwards.
        var root = new SceneObject("Room");
        var fsm = Machine("M", parent: root.Transform);
        fsm.DebugLogChangeState = true;
        var a = AddState(fsm, "A", isDefault: true);
        var b = AddState(fsm, "B");
        // The flag holds but there is no target, so the check after B is entered can only report
        // the fault and stay in B.
        var (condition, _) = Transition(b, null, true);
        Start(fsm);
        fsm.ChangeState(b);
        Host.Step(1);

        Assert.Contains("M   /    A   >>>>>    B", Lines(LogLevel.Info));
        Assert.Contains("(B) this STC does not have assigned a state to go to :: M<<<Room<<<", Lines(LogLevel.Error));
        Assert.Same(b, fsm.CurrentState);
        _ = condition;
    }

    [Fact]
    public void An_unset_entry_of_a_logic_list_is_skipped_with_one_error()
    {
        var fsm = Machine("M");
        var a = AddState(fsm, "A", isDefault: true);
        var logic = Logic(a, "A", "update");
        // Puts one empty entry before the working action and a destroyed one after it, to show
        // that neither stops the rest of the list.
        logic.OnUpdateActions.Insert(0, null);
        var gone = Action(a.SceneObject, "gone");
        logic.OnUpdateActions.Add(gone);
        EngineObject.DestroyImmediate(gone);
        Start(fsm);
        Host.Step(3);

        Assert.Equal("A.update A.update A.update", TakeCalls());
        // Two bad entries met in three updates give two lines, not six: each entry is reported
        // once and then skipped silently.
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l.Contains("OnUpdateActions entry", StringComparison.Ordinal)));
    }
}
