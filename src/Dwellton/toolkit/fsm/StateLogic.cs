/*
 * Holds five action lists and plays one of them each time its state enters, updates, late updates,
 * fixed updates or exits. State gathers these components and calls their phase methods, which go
 * through RunAll; Initialize walks the same lists through InitializeAll. Both walks share one
 * record of missing entries, under the same list numbers.
 */
using Engine;

namespace Dwellton.FSM;

/// <summary>The actions a state runs when it is entered, in each phase while it is current, and when it is left.</summary>
public class StateLogic : Behaviour
{
    [Serialized] List<StateAction?>? m_OnEnterActions;
    [Serialized] List<StateAction?>? m_OnUpdateActions;
    [Serialized] List<StateAction?>? m_OnLateUpdateActions;
    [Serialized] List<StateAction?>? m_OnFixedUpdateActions;
    [Serialized] List<StateAction?>? m_OnExitActions;

    FiniteStateMachine? m_FiniteStateMachine;
    State? m_State;
    /// <summary>
    /// Must not be readonly: Report creates its set inside this struct, and on a readonly field it
    /// would do so on a copy, so a missing entry would be logged on every run.
    /// </summary>
    MissingEntries m_Missing;

    public List<StateAction?> OnEnterActions { get => m_OnEnterActions ??= new(); set => m_OnEnterActions = value; }
    public List<StateAction?> OnUpdateActions { get => m_OnUpdateActions ??= new(); set => m_OnUpdateActions = value; }
    public List<StateAction?> OnLateUpdateActions { get => m_OnLateUpdateActions ??= new(); set => m_OnLateUpdateActions = value; }
    public List<StateAction?> OnFixedUpdateActions { get => m_OnFixedUpdateActions ??= new(); set => m_OnFixedUpdateActions = value; }
    public List<StateAction?> OnExitActions { get => m_OnExitActions ??= new(); set => m_OnExitActions = value; }

    public FiniteStateMachine? FiniteStateMachine =>
        m_FiniteStateMachine.Exists() ? m_FiniteStateMachine : m_FiniteStateMachine = GetComponentInParent<FiniteStateMachine>(true);

    public State? State => m_State.Exists() ? m_State : m_State = GetComponent<State>();

    /// <summary>
    /// The number is the list's part of the report key; it must differ per list and match the one
    /// in Initialize. Entry 2 of list 3 gives 3 × 4294967296 + 2 = 12884901890, so a gap met by
    /// both walks is logged once.
    /// </summary>
    public void OnEnterState() => RunAll(OnEnterActions, "OnEnterActions", 0);
    public void OnUpdateState() => RunAll(OnUpdateActions, "OnUpdateActions", 1);
    public void OnLateUpdateState() => RunAll(OnLateUpdateActions, "OnLateUpdateActions", 2);
    public void OnFixedUpdateState() => RunAll(OnFixedUpdateActions, "OnFixedUpdateActions", 3);
    public void OnExitState() => RunAll(OnExitActions, "OnExitActions", 4);

    public void Initialize()
    {
        InitializeAll(OnEnterActions, "OnEnterActions", 0);
        InitializeAll(OnUpdateActions, "OnUpdateActions", 1);
        InitializeAll(OnLateUpdateActions, "OnLateUpdateActions", 2);
        InitializeAll(OnFixedUpdateActions, "OnFixedUpdateActions", 3);
        InitializeAll(OnExitActions, "OnExitActions", 4);
    }

    // The count is read again before each step: an action may add to or remove from the list it runs in.
    void RunAll(List<StateAction?> actions, string name, int id)
    {
        // Actions run in list order, and one appended during the run still gets its turn. An
        // exception leaves the later actions unrun.
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.Exists()) action.Run();
            else m_Missing.Report(this, name, id, i);
        }
    }

    void InitializeAll(List<StateAction?> actions, string name, int id)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.Exists()) action.Initialize();
            else m_Missing.Report(this, name, id, i);
        }
    }
}
