/*
 * Offers a method for each step of a state's life: entering, the update, late and fixed phases,
 * and leaving. Each phase has transition checks and flag action passes before and after a run of
 * the logics. The gathered lists feed the filtered phase lists, and both are built on first read
 * and kept. UpdateCheckChangeState and UpdateFlagActions do the shared work: the first can end in
 * the machine's ChangeState, the second only runs actions. Components destroyed later stay in the
 * lists and are passed over on each walk.
 */
using Engine;

namespace Dwellton.FSM;

/// <summary>
/// One state of a machine, on a direct child object of it. Its logics, transitions and flag actions are the
/// ones on its object and below, gathered once; the phase lists are filtered from them once, on first read.
/// </summary>
public class State : Behaviour
{
    /// <summary>
    /// Null until first read. Nothing here resets them, so a logic, transition or flag action added
    /// below the object after that read is not picked up.
    /// </summary>
    List<StateLogic>? m_StateLogics;
    List<StateTransitionCondition>? m_StateTransitionConditions;
    List<StateFlagAction>? m_StateFlagActions;
    FiniteStateMachine? m_FiniteStateMachine;

    List<StateTransitionCondition>? m_StateTransitionConditionsBeforeEnter, m_StateTransitionConditionsAfterEnter,
        m_StateTransitionConditionsBeforeUpdate, m_StateTransitionConditionsAfterUpdate,
        m_StateTransitionConditionsBeforeLateUpdate, m_StateTransitionConditionsAfterLateUpdate,
        m_StateTransitionConditionsBeforeFixedUpdate, m_StateTransitionConditionsAfterFixedUpdate;

    List<StateFlagAction>? m_StateFlagActionsBeforeEnter, m_StateFlagActionsAfterEnter,
        m_StateFlagActionsBeforeUpdate, m_StateFlagActionsAfterUpdate,
        m_StateFlagActionsBeforeLateUpdate, m_StateFlagActionsAfterLateUpdate,
        m_StateFlagActionsBeforeFixedUpdate, m_StateFlagActionsAfterFixedUpdate;

    public List<StateLogic> StateLogics => m_StateLogics ??= StateSearch.InSubtree<StateLogic>(SceneObject);

    public List<StateTransitionCondition> StateTransitionConditions =>
        m_StateTransitionConditions ??= StateSearch.InSubtree<StateTransitionCondition>(SceneObject);

    public List<StateFlagAction> StateFlagActions => m_StateFlagActions ??= StateSearch.InSubtree<StateFlagAction>(SceneObject);

    /// <summary>
    /// The assignment sits in the last branch, so a found machine is stored. While none is found,
    /// each read searches again.
    /// </summary>
    public FiniteStateMachine? FiniteStateMachine =>
        m_FiniteStateMachine.Exists() ? m_FiniteStateMachine : m_FiniteStateMachine = GetComponentInParent<FiniteStateMachine>(true);

    /// <summary>
    /// Filtering reads the phase switch once: setting RunBeforeOnEnter after this list exists does
    /// not move the condition in or out of it. A condition with two switches on is in two lists.
    /// </summary>
    public List<StateTransitionCondition> STCBeforeOnEnter => m_StateTransitionConditionsBeforeEnter ??= Filter(StateTransitionConditions, static c => c.RunBeforeOnEnter);
    public List<StateTransitionCondition> STCAfterOnEnter => m_StateTransitionConditionsAfterEnter ??= Filter(StateTransitionConditions, static c => c.RunAfterOnEnter);
    public List<StateTransitionCondition> STCBeforeUpdate => m_StateTransitionConditionsBeforeUpdate ??= Filter(StateTransitionConditions, static c => c.RunBeforeOnUpdate);
    public List<StateTransitionCondition> STCAfterUpdate => m_StateTransitionConditionsAfterUpdate ??= Filter(StateTransitionConditions, static c => c.RunAfterOnUpdate);
    public List<StateTransitionCondition> STCBeforeLateUpdate => m_StateTransitionConditionsBeforeLateUpdate ??= Filter(StateTransitionConditions, static c => c.RunBeforeOnLateUpdate);
    public List<StateTransitionCondition> STCAfterLateUpdate => m_StateTransitionConditionsAfterLateUpdate ??= Filter(StateTransitionConditions, static c => c.RunAfterOnLateUpdate);
    public List<StateTransitionCondition> STCBeforeFixedUpdate => m_StateTransitionConditionsBeforeFixedUpdate ??= Filter(StateTransitionConditions, static c => c.RunBeforeFixedUpdate);
    public List<StateTransitionCondition> STCAfterFixedUpdate => m_StateTransitionConditionsAfterFixedUpdate ??= Filter(StateTransitionConditions, static c => c.RunAfterFixedUpdate);

    /// <summary>
    /// A flag action in several of these lists has one ActionsRunned latch for all of them. With
    /// the once-only option on, firing before update also keeps it from firing after update while
    /// its flags stay true.
    /// </summary>
    public List<StateFlagAction> SFABeforeOnEnter => m_StateFlagActionsBeforeEnter ??= Filter(StateFlagActions, static c => c.RunBeforeOnEnter);
    public List<StateFlagAction> SFAAfterOnEnter => m_StateFlagActionsAfterEnter ??= Filter(StateFlagActions, static c => c.RunAfterOnEnter);
    public List<StateFlagAction> SFABeforeUpdate => m_StateFlagActionsBeforeUpdate ??= Filter(StateFlagActions, static c => c.RunBeforeOnUpdate);
    public List<StateFlagAction> SFAAfterUpdate => m_StateFlagActionsAfterUpdate ??= Filter(StateFlagActions, static c => c.RunAfterOnUpdate);
    public List<StateFlagAction> SFABeforeLateUpdate => m_StateFlagActionsBeforeLateUpdate ??= Filter(StateFlagActions, static c => c.RunBeforeOnLateUpdate);
    public List<StateFlagAction> SFAAfterLateUpdate => m_StateFlagActionsAfterLateUpdate ??= Filter(StateFlagActions, static c => c.RunAfterOnLateUpdate);
    public List<StateFlagAction> SFABeforeFixedUpdate => m_StateFlagActionsBeforeFixedUpdate ??= Filter(StateFlagActions, static c => c.RunBeforeFixedUpdate);
    public List<StateFlagAction> SFAAfterFixedUpdate => m_StateFlagActionsAfterFixedUpdate ??= Filter(StateFlagActions, static c => c.RunAfterFixedUpdate);

    /// <summary>
    /// Keeps the gathered order, which decides which transition wins when several hold.
    /// </summary>
    static List<T> Filter<T>(List<T> all, Func<T, bool> phase) where T : StatePhaseSwitches
    {
        var list = new List<T>();
        foreach (var item in all)
            if (item.Exists() && phase(item)) list.Add(item);
        return list;
    }

    public bool CheckStateTransitionCondition_Before_Update() => UpdateCheckChangeState(STCBeforeUpdate);
    public bool CheckStateTransitionCondition_After_Update() => UpdateCheckChangeState(STCAfterUpdate);
    public bool CheckStateTransitionCondition_Before_LateUpdate() => UpdateCheckChangeState(STCBeforeLateUpdate);
    public bool CheckStateTransitionCondition_After_LateUpdate() => UpdateCheckChangeState(STCAfterLateUpdate);
    public bool CheckStateTransitionCondition_Before_FixedUpdate() => UpdateCheckChangeState(STCBeforeFixedUpdate);
    public bool CheckStateTransitionCondition_After_FixedUpdate() => UpdateCheckChangeState(STCAfterFixedUpdate);

    public void UpdateFlagActions_Before_Update() => UpdateFlagActions(SFABeforeUpdate);
    public void UpdateFlagActions_After_Update() => UpdateFlagActions(SFAAfterUpdate);
    public void UpdateFlagActions_Before_LateUpdate() => UpdateFlagActions(SFABeforeLateUpdate);
    public void UpdateFlagActions_After_LateUpdate() => UpdateFlagActions(SFAAfterLateUpdate);
    public void UpdateFlagActions_Before_FixedUpdate() => UpdateFlagActions(SFABeforeFixedUpdate);
    public void UpdateFlagActions_After_FixedUpdate() => UpdateFlagActions(SFAAfterFixedUpdate);

    public void StateUpdate()
    {
        // CurrentState is not consulted between logics, so the ones that follow a logic that
        // switches the machine still get their update.
        var logics = StateLogics;
        for (int i = 0; i < logics.Count; i++) if (logics[i].Exists()) logics[i].OnUpdateState();
    }

    public void StateLateUpdate()
    {
        var logics = StateLogics;
        for (int i = 0; i < logics.Count; i++) if (logics[i].Exists()) logics[i].OnLateUpdateState();
    }

    public void StateFixedUpdate()
    {
        var logics = StateLogics;
        for (int i = 0; i < logics.Count; i++) if (logics[i].Exists()) logics[i].OnFixedUpdateState();
    }

    /// <summary>True when a condition fired, even if the machine refused the change.</summary>
    public bool UpdateCheckChangeState(List<StateTransitionCondition> conditions)
    {
        // The first match with a target wins. Say A, B and C all hold and A has no target: A's
        // actions run and an error is logged, then B's actions run and the machine is asked for
        // B's target; C's flags are not read.
        for (int i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            if (!condition.Exists() || !condition.AllFlagsActive) continue;
            // Actions come before the change, and the target is read after them, so an action that
            // sets GoToState decides where this transition leads.
            condition.ExecuteActions();
            var target = condition.GoToState;
            if (target.Exists())
            {
                FiniteStateMachine?.ChangeState(target);
                return true;
            }
            Log.Error("(" + Name + ") this STC does not have assigned a state to go to :: " + StateSearch.AncestorTrail(Transform), condition);
        }
        return false;
    }

    public void UpdateFlagActions(List<StateFlagAction> flagActions)
    {
        for (int i = 0; i < flagActions.Count; i++)
        {
            var flagAction = flagActions[i];
            // Reading AllFlagsActive sets or clears the once-only latch, so read it once per pass:
            // with the option on, a second read would answer false and the actions would not run.
            if (flagAction.Exists() && flagAction.AllFlagsActive) flagAction.ExecuteActions();
        }
    }

    /// <summary>
    /// The machine's CurrentState must already be this state when this is called, or no logic is
    /// entered. The order is transitions, flag actions, logics, transitions, flag actions.
    /// </summary>
    public void EnterState()
    {
        // A transition that fires here skips the rest of the entry, so this call runs none of the
        // logics' enter actions.
        if (UpdateCheckChangeState(STCBeforeOnEnter)) return;
        UpdateFlagActions(SFABeforeOnEnter);
        var logics = StateLogics;
        for (int i = 0; i < logics.Count; i++)
        {
            // An action may switch or stop the machine; the later logics of a state that was left do not run.
            if (FiniteStateMachine?.CurrentState != this) continue;
            if (logics[i].Exists()) logics[i].OnEnterState();
        }
        // A fired transition suppresses the flag actions, even when the machine refused the
        // change.
        if (!UpdateCheckChangeState(STCAfterOnEnter)) UpdateFlagActions(SFAAfterOnEnter);
    }

    public void ExitState()
    {
        // Leaving checks no transitions and runs no flag actions; effects due on the way out
        // belong in a logic's OnExitActions.
        var logics = StateLogics;
        for (int i = 0; i < logics.Count; i++) if (logics[i].Exists()) logics[i].OnExitState();
    }

    /// <summary>Actions only of the current state's logics; transition flags of every state.</summary>
    public void Initialize()
    {
        // CurrentState is compared again for each logic, so if initializing one switches the
        // machine, the rest are left out.
        var logics = StateLogics;
        for (int i = 0; i < logics.Count; i++)
            if (FiniteStateMachine?.CurrentState == this && logics[i].Exists()) logics[i].Initialize();
        var conditions = StateTransitionConditions;
        for (int i = 0; i < conditions.Count; i++) if (conditions[i].Exists()) conditions[i].Initialize();
    }
}
