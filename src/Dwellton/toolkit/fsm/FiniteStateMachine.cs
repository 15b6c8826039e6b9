/*
 * Runs one state at a time out of the State components found on the child objects. Enabling
 * registers the machine with the manager and enters the default state; from then on the phase
 * methods at the end pass each call to whichever state is current. ChangeState exits the old
 * state, switches its object off, then switches on and enters the new one. Disabling exits the
 * current state, clears it and unregisters.
 */
using Engine;

namespace Dwellton.FSM;

/// <summary>
/// A state machine whose states are its direct child objects. Only the current state's object is switched on;
/// the manager steps the machine in every phase while it is registered and has a current state.
/// </summary>
public class FiniteStateMachine : Behaviour
{
    /// <summary>Nested enters past this are taken for a cycle of states whose enter checks all hold.</summary>
    public const int MaxNestedEnters = 64;

    [Serialized] float m_RunPriority;
    [Serialized] State? m_DefaultState;
    [Serialized] bool m_InitializeOnStart = true;
    [Serialized] bool m_DebugLogChangeState;

    List<State>? m_States;
    /// <summary>
    /// States whose EnterState is still running, outermost first. It grows past one only when
    /// entering a state changes state again.
    /// </summary>
    readonly List<State> m_EnterChain = new();

    public List<State> States
    {
        get
        {
            // Collected once, in child order, and then kept, so children added later are not
            // picked up and destroyed ones stay listed. That is why the loops over this list test
            // Exists.
            if (m_States != null) return m_States;
            m_States = new List<State>();
            var own = Transform;
            for (int i = 0; i < own.ChildCount; i++)
                foreach (var state in own.GetChild(i).SceneObject.GetComponents<State>())
                    m_States.Add(state);
            return m_States;
        }
    }

    /// <summary>
    /// Assigning this only moves the reference: no exit or enter runs and no object is switched.
    /// ChangeState does the full switch.
    /// </summary>
    public State? CurrentState { get; set; }

    public State? DefautState { get => m_DefaultState; set => m_DefaultState = value; }

    /// <summary>Lower runs first; a registered machine takes its new place at once.</summary>
    public float RunPriority
    {
        get => m_RunPriority;
        set
        {
            if (m_RunPriority == value) return;
            m_RunPriority = value;
            FiniteStateMachineManager.Existing?.Reposition(this);
        }
    }

    public bool DebugLogChangeState { get => m_DebugLogChangeState; set => m_DebugLogChangeState = value; }

    public bool InitializeOnStart { get => m_InitializeOnStart; set => m_InitializeOnStart = value; }

    public bool Initialized { get; set; }

    protected override void OnEnable()
    {
        FiniteStateMachineManager.Instance?.RegisterFiniteStateMachine(this);
        // Runs on every enable, so a machine that was switched off comes back in its default
        // state, not in the one it left.
        RestartStateMachine();
    }

    protected override void OnStart()
    {
        if (m_InitializeOnStart) Initialize();
    }

    protected override void OnDisable()
    {
        var current = CurrentState;
        if (current.Exists())
        {
            current.ExitState();
            // ExitState runs state code that may destroy the object, so it is tested again before
            // use.
            if (current.Exists()) current.SceneObject.SetActive(false);
        }
        CurrentState = null;
        DisableAllStates();
        FiniteStateMachineManager.Instance?.UnregisterFiniteStateMachine(this);
    }

    public void ChangeState(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var current = CurrentState;
        if (m_DebugLogChangeState && current.Exists())
            Log.Info(Name + "   /    " + current.Name + "   >>>>>    " + state.Name, this);
        // Changing to the current state is refused, so its exit and enter do not run again.
        // RestartStateMachine has no such check.
        if (current.Exists() && current == state)
        {
            Log.Info("Trying to change state but you are already on this state (" + current.Name + ")", this);
            return;
        }
        if (!States.Contains(state))
        {
            Log.Info(StateSearch.AncestorTrail(Transform), this);
            Log.Error($"Trying to switch to State ({state.Name}), but the game object {Name} does not contain this state", this);
        }
        // The old state exits while it is still CurrentState. The new one is made current and
        // switched on before its enter code runs, so that code may call ChangeState itself: if
        // entering A changes to B, A is exited and switched off, B is entered, and only then does
        // A's EnterState return.
        ExitCurrentState();
        CurrentState = state;
        state.SceneObject.SetActive(true);
        Enter(state);
    }

    /// <summary>
    /// Unlike ChangeState, this switches states off without calling ExitState. With no live default
    /// state the machine is left with no current state, and the phase calls do nothing.
    /// </summary>
    public void RestartStateMachine()
    {
        DisableAllStates();
        var state = m_DefaultState.Exists() ? m_DefaultState : null;
        CurrentState = state;
        if (state == null) return;
        state.SceneObject.SetActive(true);
        Enter(state);
    }

    void Enter(State state)
    {
        // Stops endless recursion. If A and B each change to the other on entry, the chain fills
        // to 64 and the 65th enter is logged and skipped; by then that state is already current
        // and switched on.
        if (m_EnterChain.Count >= MaxNestedEnters)
        {
            var chain = string.Join(" > ", m_EnterChain.Select(s => s.Exists() ? s.Name : "?"));
            Log.Error($"[FiniteStateMachine] ({Name}) more than {MaxNestedEnters} nested state enters, stopped in {state.Name}: {chain} > {state.Name}", this);
            return;
        }
        m_EnterChain.Add(state);
        try { state.EnterState(); }
        finally { m_EnterChain.RemoveAt(m_EnterChain.Count - 1); }
    }

    public void Initialize()
    {
        if (Initialized) return;
        // Set before the loop, so a state that calls back into Initialize does not start a second
        // pass.
        Initialized = true;
        var states = States;
        for (int i = 0; i < states.Count; i++) if (states[i].Exists()) states[i].Initialize();
    }

    /// <summary>
    /// Leaves CurrentState pointing at the exited state; ChangeState replaces it straight
    /// afterwards.
    /// </summary>
    public void ExitCurrentState()
    {
        var current = CurrentState;
        if (!current.Exists()) return;
        current.ExitState();
        if (current.Exists()) current.SceneObject.SetActive(false);
    }

    public void DisableAllStates()
    {
        var states = States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Exists()) states[i].SceneObject.SetActive(false);
    }

    /// <summary>
    /// Only drops the reference: the state gets no ExitState and its object stays switched on.
    /// </summary>
    public void Terminate() => CurrentState = null;

    /// <summary>
    /// Turns a destroyed state into a real null, because the ?. below tests only the reference. It
    /// is read afresh on each call, so after a transition check changes state, the next phase call
    /// already goes to the new state.
    /// </summary>
    State? Live => CurrentState.Exists() ? CurrentState : null;

    public void StateChange_Before_Update() => Live?.CheckStateTransitionCondition_Before_Update();
    public void StateChange_After_Update() => Live?.CheckStateTransitionCondition_After_Update();
    public void StateChange_Before_LateUpdate() => Live?.CheckStateTransitionCondition_Before_LateUpdate();
    public void StateChange_After_LateUpdate() => Live?.CheckStateTransitionCondition_After_LateUpdate();
    public void StateChange_Before_FixedUpdate() => Live?.CheckStateTransitionCondition_Before_FixedUpdate();
    public void StateChange_After_FixedUpdate() => Live?.CheckStateTransitionCondition_After_FixedUpdate();

    public void UpdateStateFlagAction_Before_Update() => Live?.UpdateFlagActions_Before_Update();
    public void UpdateStateFlagAction_After_Update() => Live?.UpdateFlagActions_After_Update();
    public void UpdateStateFlagAction_Before_LateUpdate() => Live?.UpdateFlagActions_Before_LateUpdate();
    public void UpdateStateFlagAction_After_LateUpdate() => Live?.UpdateFlagActions_After_LateUpdate();
    public void UpdateStateFlagAction_Before_FixedUpdate() => Live?.UpdateFlagActions_Before_FixedUpdate();
    public void UpdateStateFlagAction_After_FixedUpdate() => Live?.UpdateFlagActions_After_FixedUpdate();

    public void UpdateState() => Live?.StateUpdate();
    public void LateUpdateState() => Live?.StateLateUpdate();
    public void FixedUpdateState() => Live?.StateFixedUpdate();
}
