using Engine;
using WendleUtils;

namespace Dwellton.FSM;

/// <summary>
/// Runs every registered machine: five passes in each of the update, late and fixed phases. Each pass walks a
/// copy of the registry taken at its start (in a buffer kept here), so machines that come and go during a
/// pass are seen from the next pass on.
/// </summary>
public class FiniteStateMachineManager : Behaviour
{
    static FiniteStateMachineManager? s_Instance;
    static bool s_Running = true;

    static FiniteStateMachineManager() => EngineHost.RegisterStaticReset(static () =>
    {
        s_Instance = null;
        s_Running = true;
    });

    List<FiniteStateMachine>? m_FiniteStateMachines;
    FiniteStateMachine[] m_Pass = new FiniteStateMachine[16];

    /// <summary>None while the engine is not playing or the app is quitting; else the one manager, made on first use.</summary>
    public static FiniteStateMachineManager? Instance
    {
        get
        {
            if (!Application.IsPlaying || !s_Running) return null;
            return PersistentSingleton.Get(ref s_Instance);
        }
    }

    /// <summary>The manager if one exists; never makes one.</summary>
    internal static FiniteStateMachineManager? Existing => s_Instance.Exists() ? s_Instance : null;

    /// <summary>Sorted by run priority, ascending; equal priorities in registration order.</summary>
    public List<FiniteStateMachine> FiniteStateMachines => m_FiniteStateMachines ??= new List<FiniteStateMachine>();

    public void RegisterFiniteStateMachine(FiniteStateMachine fsm)
    {
        ArgumentNullException.ThrowIfNull(fsm);
        var list = FiniteStateMachines;
        if (list.Contains(fsm)) return;
        list.Insert(UpperBound(list, fsm), fsm);
    }

    public void UnregisterFiniteStateMachine(FiniteStateMachine fsm) => FiniteStateMachines.Remove(fsm);

    internal void Reposition(FiniteStateMachine fsm)
    {
        var list = FiniteStateMachines;
        if (!list.Remove(fsm)) return;
        list.Insert(UpperBound(list, fsm), fsm);
    }

    // After every machine that does not sort after it: a stable insertion, so equal priorities keep their order.
    static int UpperBound(List<FiniteStateMachine> list, FiniteStateMachine fsm)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ListSortCompare_FSMPriority(list[mid], fsm) <= 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public static int ListSortCompare_FSMPriority(FiniteStateMachine? a, FiniteStateMachine? b)
    {
        if (!a.Exists()) return -1;
        if (!b.Exists()) return 1;
        return a.RunPriority > b.RunPriority ? 1 : a.RunPriority < b.RunPriority ? -1 : 0;
    }

    /// <summary>Drops every machine without running exit actions; they stay idle until enabled again.</summary>
    public void Clear()
    {
        var list = FiniteStateMachines;
        foreach (var fsm in list)
            if (fsm.Exists()) fsm.CurrentState = null;
        list.Clear();
    }

    static readonly Action<FiniteStateMachine> s_BeforeUpdate = static m => m.StateChange_Before_Update();
    static readonly Action<FiniteStateMachine> s_FlagsBeforeUpdate = static m => m.UpdateStateFlagAction_Before_Update();
    static readonly Action<FiniteStateMachine> s_Update = static m => m.UpdateState();
    static readonly Action<FiniteStateMachine> s_AfterUpdate = static m => m.StateChange_After_Update();
    static readonly Action<FiniteStateMachine> s_FlagsAfterUpdate = static m => m.UpdateStateFlagAction_After_Update();
    static readonly Action<FiniteStateMachine> s_BeforeLate = static m => m.StateChange_Before_LateUpdate();
    static readonly Action<FiniteStateMachine> s_FlagsBeforeLate = static m => m.UpdateStateFlagAction_Before_LateUpdate();
    static readonly Action<FiniteStateMachine> s_Late = static m => m.LateUpdateState();
    static readonly Action<FiniteStateMachine> s_AfterLate = static m => m.StateChange_After_LateUpdate();
    static readonly Action<FiniteStateMachine> s_FlagsAfterLate = static m => m.UpdateStateFlagAction_After_LateUpdate();
    static readonly Action<FiniteStateMachine> s_BeforeFixed = static m => m.StateChange_Before_FixedUpdate();
    static readonly Action<FiniteStateMachine> s_FlagsBeforeFixed = static m => m.UpdateStateFlagAction_Before_FixedUpdate();
    static readonly Action<FiniteStateMachine> s_Fixed = static m => m.FixedUpdateState();
    static readonly Action<FiniteStateMachine> s_AfterFixed = static m => m.StateChange_After_FixedUpdate();
    static readonly Action<FiniteStateMachine> s_FlagsAfterFixed = static m => m.UpdateStateFlagAction_After_FixedUpdate();

    protected override void OnUpdate()
    {
        Pass(s_BeforeUpdate);
        Pass(s_FlagsBeforeUpdate);
        Pass(s_Update);
        Pass(s_AfterUpdate);
        Pass(s_FlagsAfterUpdate);
    }

    protected override void OnLateUpdate()
    {
        Pass(s_BeforeLate);
        Pass(s_FlagsBeforeLate);
        Pass(s_Late);
        Pass(s_AfterLate);
        Pass(s_FlagsAfterLate);
    }

    protected override void OnFixedUpdate()
    {
        Pass(s_BeforeFixed);
        Pass(s_FlagsBeforeFixed);
        Pass(s_Fixed);
        Pass(s_AfterFixed);
        Pass(s_FlagsAfterFixed);
    }

    void Pass(Action<FiniteStateMachine> step)
    {
        var list = FiniteStateMachines;
        int count = list.Count;
        if (count == 0) return;
        if (m_Pass.Length < count) m_Pass = new FiniteStateMachine[Math.Max(count, m_Pass.Length * 2)];
        var pass = m_Pass;
        list.CopyTo(pass);
        for (int i = 0; i < count; i++)
        {
            var fsm = pass[i];
            pass[i] = null!;
            if (!fsm.Exists()) continue;
            // One machine's fault must not stop the rooms' other machines.
            try { step(fsm); }
            catch (Exception e) { Log.Exception(e, fsm); }
        }
    }

    protected override void OnQuit()
    {
        s_Instance = null;
        s_Running = false;
    }
}
