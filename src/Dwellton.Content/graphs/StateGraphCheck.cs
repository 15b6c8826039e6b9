/*
 * Walks the state machines under a scene's roots and throws at the first broken rule, so one run
 * reports one failure. Check finds the machines, CheckMachine gathers each one's states and tests
 * names, action lists and transitions against them, and Fail builds the message. It relies on
 * StateGraph's in-memory marks for transitions meant to leave their machine, so it has to see the
 * same condition objects the builder made.
 */
using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Graphs;

/// <summary>
/// Checks every state machine a scene builder made, so a broken graph fails the bake instead of a room:
/// a missing default state, duplicate state names, a target that is no state of its machine (unless meant),
/// unset actions; a transition without flags only warns, since it never fires.
/// </summary>
public static class StateGraphCheck
{
    public static void Check(string scenePath, IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots)
            foreach (var machine in root.GetComponentsInChildren<FiniteStateMachine>(true))
                CheckMachine(scenePath, machine);
    }

    static void CheckMachine(string scene, FiniteStateMachine machine)
    {
        // Only states on the machine's direct children count, so one nested deeper is treated as
        // foreign by the default and target checks.
        var states = new List<State>();
        for (int i = 0; i < machine.Transform.ChildCount; i++)
            states.AddRange(machine.Transform.GetChild(i).SceneObject.GetComponents<State>());
        if (states.Count == 0) Fail(scene, machine, null, "it has no states");
        if (machine.DefautState == null) Fail(scene, machine, null, "it has no default state");
        // The default can't be null here, because Fail always throws; the compiler can't see that,
        // hence the "!".
        if (!states.Contains(machine.DefautState!)) Fail(scene, machine, machine.DefautState, "its default state is not one of its states");

        // Ordinal comparison: "Idle" and "idle" are two different names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in states)
        {
            if (!names.Add(state.Name)) Fail(scene, machine, state, "another state has the same name");
            foreach (var logic in state.SceneObject.GetComponentsInChildren<StateLogic>(true))
            {
                CheckList(scene, machine, state, logic.OnEnterActions, "an enter action");
                CheckList(scene, machine, state, logic.OnUpdateActions, "an update action");
                CheckList(scene, machine, state, logic.OnLateUpdateActions, "a late update action");
                CheckList(scene, machine, state, logic.OnFixedUpdateActions, "a fixed update action");
                CheckList(scene, machine, state, logic.OnExitActions, "an exit action");
            }
            foreach (var condition in state.SceneObject.GetComponentsInChildren<StateTransitionCondition>(true))
            {
                // A missing target fails even if the transition was marked as meant outside; the
                // mark only excuses a target that exists in another machine.
                var target = condition.GoToState;
                if (target == null) Fail(scene, machine, state, $"transition '{condition.Name}' has no target");
                else if (!states.Contains(target) && !StateGraph.IsMeantOutside(condition))
                    Fail(scene, machine, state, $"transition '{condition.Name}' goes to '{target.Name}', which is no state of this machine");
                // Looks at the condition's own object only, so a flag placed on a child of it
                // doesn't count.
                if (condition.GetComponents<StateFlag>().Length == 0)
                    Log.Warning($"[StateGraphCheck] Scene '{scene}', machine '{machine.Name}', state '{state.Name}': transition '{condition.Name}' has no flags and never fires.");
            }
        }
    }

    /// <summary>
    /// An empty list passes; only a null entry fails.
    /// </summary>
    static void CheckList(string scene, FiniteStateMachine machine, State state, List<StateAction?> actions, string what)
    {
        foreach (var action in actions)
            if (action == null) Fail(scene, machine, state, what + " is left unset");
    }

    /// <summary>
    /// Without a state, the message names just the scene and machine: "... scene 'A', machine
    /// 'Door': it has no states."
    /// </summary>
    static void Fail(string scene, FiniteStateMachine machine, State? state, string problem)
        => throw new InvalidOperationException(
            $"State graph check failed: scene '{scene}', machine '{machine.Name}'{(state == null ? "" : $", state '{state.Name}'")}: {problem}.");
}
