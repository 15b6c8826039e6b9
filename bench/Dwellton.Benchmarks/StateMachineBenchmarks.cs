using BenchmarkDotNet.Attributes;
using Dwellton.FSM;
using Engine;

namespace Dwellton.Benchmarks;

/// <summary>Counts its runs, so the work cannot be optimized away.</summary>
public sealed class CountAction : StateAction
{
    public static long Runs;

    public override void Run() => Runs++;
}

/// <summary>Holds always, or, as a change flag, for one machine in ten each frame when changes are on.</summary>
public sealed class BenchFlag : StateFlag
{
    public static bool Changing;
    public bool IsChange;
    public int Index;

    public override bool IsActive => !IsChange || (Changing && (Engine.Clock.FrameCount + Index) % 10 == 0);
}

/// <summary>
/// 500 machines of four states, logic in every phase, two transitions of two flags and a once-only flag action
/// per state; one operation is one frame of the loop (with one fixed step).
/// </summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    HeadlessHost m_Host = null!;

    /// <summary>Off: no transition fires. On: 50 machines change state every frame.</summary>
    [Params(false, true)]
    public bool Changing;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(deltaTime: 0.02f);
        Engine.Clock.FixedDeltaTime = 0.02f;
        BenchFlag.Changing = Changing;
        for (int m = 0; m < 500; m++) Build(m);
        m_Host.Step(120);
    }

    internal static void Build(int index)
    {
        var go = new SceneObject("Machine " + index);
        go.SetActive(false);
        var fsm = go.AddComponent<FiniteStateMachine>();
        var states = new State[4];
        for (int s = 0; s < 4; s++)
        {
            var so = new SceneObject("S" + s);
            so.Transform.SetParent(go.Transform, false);
            states[s] = so.AddComponent<State>();
            var logic = so.AddComponent<StateLogic>();
            var action = so.AddComponent<CountAction>();
            logic.OnEnterActions.Add(action);
            logic.OnUpdateActions.Add(action);
            logic.OnLateUpdateActions.Add(action);
            logic.OnFixedUpdateActions.Add(action);
            logic.OnExitActions.Add(action);
        }
        fsm.DefautState = states[0];
        for (int s = 0; s < 4; s++)
        {
            for (int t = 0; t < 2; t++)
            {
                var to = new SceneObject("T" + t);
                to.Transform.SetParent(states[s].Transform, false);
                var condition = to.AddComponent<StateTransitionCondition>();
                condition.GoToState = states[(s + 1 + t) % 4];
                condition.RunAfterOnUpdate = true;
                to.AddComponent<BenchFlag>();
                var change = to.AddComponent<BenchFlag>();
                change.IsChange = t == 0;
                change.Index = index;
                if (t == 1) change.IsChange = true;
                if (t == 1) change.Index = index + 5; // never the same frame as the first
                to.AddComponent<CountAction>();
            }
            var fa = new SceneObject("FA");
            fa.Transform.SetParent(states[s].Transform, false);
            var flagAction = fa.AddComponent<StateFlagAction>();
            flagAction.RunActionsOnceWhenTrue = true;
            flagAction.RunAfterOnUpdate = true;
            fa.AddComponent<BenchFlag>();
            fa.AddComponent<BenchFlag>();
            fa.AddComponent<CountAction>();
        }
        go.SetActive(true);
    }

    [Benchmark(Description = "500 machines, one frame")]
    public void Frame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
