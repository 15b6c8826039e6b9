using System.Runtime.CompilerServices;
using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Graphs;

/// <summary>
/// Authors a room's state machine in code, after the scene builder made the props: the machine object, its
/// states as direct children (each holding its state, its logic and its actions), and one child object per
/// transition and per flag action, since those take every flag and action on their object. What is built is
/// ordinary components, stored with the scene; nothing of this runs in the game.
/// </summary>
public sealed class StateGraph
{
    static readonly ConditionalWeakTable<StateTransitionCondition, object> s_MeantOutside = new();

    readonly List<StateNode> m_States = new();

    StateGraph(FiniteStateMachine machine) => Machine = machine;

    public FiniteStateMachine Machine { get; }

    public IReadOnlyList<StateNode> States => m_States;

    /// <summary>A new machine object under <paramref name="parent"/> (or at the top of the scene).</summary>
    public static StateGraph Create(string name, Transform? parent = null)
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var machine = go.AddComponent<FiniteStateMachine>();
        machine.InitializeOnStart = true;
        machine.DebugLogChangeState = false;
        machine.RunPriority = 0f;
        return new StateGraph(machine);
    }

    public StateGraph RunPriority(float priority)
    {
        Machine.RunPriority = priority;
        return this;
    }

    public StateGraph InitializeOnStart(bool initialize)
    {
        Machine.InitializeOnStart = initialize;
        return this;
    }

    public StateGraph DebugLog(bool log)
    {
        Machine.DebugLogChangeState = log;
        return this;
    }

    /// <summary>The next state, in order; the first one made is the default until <see cref="Default"/> says otherwise.</summary>
    public StateNode State(string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(Machine.Transform, false);
        var node = new StateNode(this, go.AddComponent<State>(), go.AddComponent<StateLogic>());
        m_States.Add(node);
        Machine.DefautState ??= node.State;
        return node;
    }

    public StateGraph Default(StateNode state)
    {
        Machine.DefautState = state.State;
        return this;
    }

    internal static void MarkMeantOutside(StateTransitionCondition condition) => s_MeantOutside.AddOrUpdate(condition, condition);

    internal static bool IsMeantOutside(StateTransitionCondition condition) => s_MeantOutside.TryGetValue(condition, out _);
}

/// <summary>One state: its logic lists, its transitions, its flag actions and the objects that show while it is current.</summary>
public sealed class StateNode
{
    internal StateNode(StateGraph graph, State state, StateLogic logic)
    {
        Graph = graph;
        State = state;
        Logic = logic;
    }

    public StateGraph Graph { get; }

    public State State { get; }

    public StateLogic Logic { get; }

    public SceneObject Object => State.SceneObject;

    /// <summary>An action on the state's own object, set up by <paramref name="set"/>; put it in a list with the On… calls.</summary>
    public T Action<T>(Action<T>? set = null) where T : StateAction, new()
    {
        var action = Object.AddComponent<T>();
        set?.Invoke(action);
        return action;
    }

    public StateNode OnEnter(params StateAction[] actions) => Add(Logic.OnEnterActions, actions);
    public StateNode OnUpdate(params StateAction[] actions) => Add(Logic.OnUpdateActions, actions);
    public StateNode OnLateUpdate(params StateAction[] actions) => Add(Logic.OnLateUpdateActions, actions);
    public StateNode OnFixedUpdate(params StateAction[] actions) => Add(Logic.OnFixedUpdateActions, actions);
    public StateNode OnExit(params StateAction[] actions) => Add(Logic.OnExitActions, actions);

    StateNode Add(List<StateAction?> list, StateAction[] actions)
    {
        list.AddRange(actions);
        return this;
    }

    /// <summary>A child object that exists only while the state is current: its look.</summary>
    public SceneObject Child(string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(Object.Transform, false);
        return go;
    }

    /// <summary>A transition on its own child object; checked late, after the logic, unless its phases say otherwise.</summary>
    public TransitionNode Transition(string name, StateNode? target) => Transition(name, target?.State);

    /// <summary>A transition to a state that may lie outside this machine; only <see cref="TransitionNode.MeantOutside"/> lets the check pass it.</summary>
    public TransitionNode Transition(string name, State? target)
    {
        var go = Child(name);
        var condition = go.AddComponent<StateTransitionCondition>();
        condition.GoToState = target;
        return new TransitionNode(this, condition);
    }

    public FlagActionNode FlagAction(string name, bool onceOnly = false)
    {
        var go = Child(name);
        var flagAction = go.AddComponent<StateFlagAction>();
        flagAction.RunActionsOnceWhenTrue = onceOnly;
        return new FlagActionNode(this, flagAction);
    }
}

/// <summary>What transitions and flag actions share: flags, actions and the phase switches.</summary>
public abstract class PhasedNode<TSelf> where TSelf : PhasedNode<TSelf>
{
    private protected PhasedNode(StateNode state, StatePhaseSwitches target)
    {
        Owner = state;
        Switches = target;
    }

    public StateNode Owner { get; }

    private protected StatePhaseSwitches Switches { get; }

    public SceneObject Object => Switches.SceneObject;

    public TSelf Flag<T>(Action<T>? set = null) where T : StateFlag, new()
    {
        var flag = Object.AddComponent<T>();
        set?.Invoke(flag);
        return (TSelf)this;
    }

    public TSelf Action<T>(Action<T>? set = null) where T : StateAction, new()
    {
        var action = Object.AddComponent<T>();
        set?.Invoke(action);
        return (TSelf)this;
    }

    /// <summary>Replaces the phases: only the ones named are checked.</summary>
    public TSelf Phases(StatePhase phases)
    {
        Switches.RunBeforeOnEnter = (phases & StatePhase.BeforeEnter) != 0;
        Switches.RunAfterOnEnter = (phases & StatePhase.AfterEnter) != 0;
        Switches.RunBeforeOnUpdate = (phases & StatePhase.BeforeUpdate) != 0;
        Switches.RunAfterOnUpdate = (phases & StatePhase.AfterUpdate) != 0;
        Switches.RunBeforeOnLateUpdate = (phases & StatePhase.BeforeLateUpdate) != 0;
        Switches.RunAfterOnLateUpdate = (phases & StatePhase.AfterLateUpdate) != 0;
        Switches.RunBeforeFixedUpdate = (phases & StatePhase.BeforeFixedUpdate) != 0;
        Switches.RunAfterFixedUpdate = (phases & StatePhase.AfterFixedUpdate) != 0;
        return (TSelf)this;
    }
}

public sealed class TransitionNode : PhasedNode<TransitionNode>
{
    internal TransitionNode(StateNode state, StateTransitionCondition condition) : base(state, condition) => Condition = condition;

    public StateTransitionCondition Condition { get; }

    /// <summary>Says the target is outside the machine on purpose.</summary>
    public TransitionNode MeantOutside()
    {
        StateGraph.MarkMeantOutside(Condition);
        return this;
    }
}

public sealed class FlagActionNode : PhasedNode<FlagActionNode>
{
    internal FlagActionNode(StateNode state, StateFlagAction flagAction) : base(state, flagAction) => FlagActionComponent = flagAction;

    public StateFlagAction FlagActionComponent { get; }
}

/// <summary>The eight places a transition or flag action can be checked.</summary>
[Flags]
public enum StatePhase
{
    None = 0,
    BeforeEnter = 1,
    AfterEnter = 2,
    BeforeUpdate = 4,
    AfterUpdate = 8,
    BeforeLateUpdate = 16,
    AfterLateUpdate = 32,
    BeforeFixedUpdate = 64,
    AfterFixedUpdate = 128,
}
