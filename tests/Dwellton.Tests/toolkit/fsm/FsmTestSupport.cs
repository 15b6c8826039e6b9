using Engine;

namespace Dwellton.FSM.Tests;

/// <summary>Appends its label to the shared log when run (and "init:label" when initialized).</summary>
public class RecordAction : StateAction
{
    public string Label = "";
    public List<string>? Calls;
    public Action? During;

    public override void Run()
    {
        Calls?.Add(Label);
        During?.Invoke();
    }

    public override void Initialize() => Calls?.Add("init:" + Label);
}

/// <summary>A flag that holds while <see cref="Value"/> is true.</summary>
public class SwitchFlag : StateFlag
{
    public bool Value;
    public List<string>? Calls;
    public string Label = "";

    public override bool IsActive => Value;

    public override void Initialize() => Calls?.Add("init:" + Label);
}

/// <summary>A headless world with captured log lines and a small way to assemble machines in code.</summary>
public abstract class FsmTest : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly List<string> Calls = new();
    protected readonly List<LogMessage> Logged = new();

    protected FsmTest() => Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Where(m => m.Level == level).Select(m => m.Text ?? "");

    /// <summary>The calls so far, without initializations unless asked, and forgets them.</summary>
    protected string TakeCalls(bool withInitialize = false)
    {
        var text = string.Join(" ", Calls.Where(c => withInitialize || !c.StartsWith("init:", StringComparison.Ordinal)));
        Calls.Clear();
        return text;
    }

    /// <summary>A machine object (inactive until <see cref="Start"/>) with its states as children.</summary>
    protected FiniteStateMachine Machine(string name, float priority = 0f, Transform? parent = null)
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var fsm = go.AddComponent<FiniteStateMachine>();
        fsm.RunPriority = priority;
        return fsm;
    }

    protected static void Start(FiniteStateMachine fsm) => fsm.SceneObject.SetActive(true);

    protected State AddState(FiniteStateMachine fsm, string name, bool isDefault = false)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(fsm.Transform, false);
        var state = go.AddComponent<State>();
        if (isDefault) fsm.DefautState = state;
        return state;
    }

    protected RecordAction Action(SceneObject on, string label, Action? during = null)
    {
        var a = on.AddComponent<RecordAction>();
        a.Label = label;
        a.Calls = Calls;
        a.During = during;
        return a;
    }

    /// <summary>A logic on the state's object whose five lists each run one recording action.</summary>
    protected StateLogic Logic(State state, string prefix, params string[] phases)
    {
        var logic = state.SceneObject.AddComponent<StateLogic>();
        foreach (var phase in phases.Length == 0 ? new[] { "enter", "update", "late", "fixed", "exit" } : phases)
        {
            var a = Action(state.SceneObject, prefix + "." + phase);
            (phase switch
            {
                "enter" => logic.OnEnterActions,
                "update" => logic.OnUpdateActions,
                "late" => logic.OnLateUpdateActions,
                "fixed" => logic.OnFixedUpdateActions,
                _ => logic.OnExitActions,
            }).Add(a);
        }
        return logic;
    }

    /// <summary>A transition on its own child object of the state, with one flag and the given actions.</summary>
    protected (StateTransitionCondition condition, SwitchFlag flag) Transition(State from, State? to, bool holds, string? action = null,
        Action<StateTransitionCondition>? phases = null, string name = "T")
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(from.Transform, false);
        var condition = go.AddComponent<StateTransitionCondition>();
        condition.GoToState = to;
        phases?.Invoke(condition);
        var flag = go.AddComponent<SwitchFlag>();
        flag.Value = holds;
        flag.Calls = Calls;
        flag.Label = name + ".flag";
        if (action != null) Action(go, action);
        return (condition, flag);
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
