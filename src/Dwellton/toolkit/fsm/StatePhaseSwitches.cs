using Engine;

namespace Dwellton.FSM;

/// <summary>
/// What transitions and flag actions share: the eight phase switches and the flags and actions on their own
/// object. Only the late check after the logic is on by default.
/// </summary>
public abstract class StatePhaseSwitches : Behaviour
{
    [Serialized] bool m_OnEnterBefore;
    [Serialized] bool m_OnEnterAfter;
    [Serialized] bool m_OnUpdateBefore;
    [Serialized] bool m_OnUpdateAfter;
    [Serialized] bool m_OnLateUpdateBefore;
    [Serialized] bool m_OnLateUpdateAfter = true;
    [Serialized] bool m_OnFixedUpdateBefore;
    [Serialized] bool m_OnFixedUpdateAfter;

    List<StateFlag>? m_Flags;
    List<StateAction>? m_Actions;
    private protected MissingEntries m_Missing;

    public bool RunBeforeOnEnter { get => m_OnEnterBefore; set => m_OnEnterBefore = value; }
    public bool RunAfterOnEnter { get => m_OnEnterAfter; set => m_OnEnterAfter = value; }
    public bool RunBeforeOnUpdate { get => m_OnUpdateBefore; set => m_OnUpdateBefore = value; }
    public bool RunAfterOnUpdate { get => m_OnUpdateAfter; set => m_OnUpdateAfter = value; }
    public bool RunBeforeOnLateUpdate { get => m_OnLateUpdateBefore; set => m_OnLateUpdateBefore = value; }
    public bool RunAfterOnLateUpdate { get => m_OnLateUpdateAfter; set => m_OnLateUpdateAfter = value; }
    public bool RunBeforeFixedUpdate { get => m_OnFixedUpdateBefore; set => m_OnFixedUpdateBefore = value; }
    public bool RunAfterFixedUpdate { get => m_OnFixedUpdateAfter; set => m_OnFixedUpdateAfter = value; }

    /// <summary>Every flag on this object, in component order, gathered once.</summary>
    public List<StateFlag> Flags => m_Flags ??= new List<StateFlag>(GetComponents<StateFlag>());

    /// <summary>Every action on this object, in component order, gathered once.</summary>
    public List<StateAction> Actions => m_Actions ??= new List<StateAction>(GetComponents<StateAction>());

    public void ExecuteActions()
    {
        var actions = Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (action.Exists()) action.Run();
            else m_Missing.Report(this, "Actions", 1, i);
        }
    }

    /// <summary>False without flags; else whether every flag holds, reading them in order up to the first that does not.</summary>
    private protected bool FlagsHold(out bool anyFlag)
    {
        var flags = Flags;
        anyFlag = false;
        for (int i = 0; i < flags.Count; i++)
        {
            var flag = flags[i];
            if (!flag.Exists())
            {
                m_Missing.Report(this, "Flags", 0, i);
                continue;
            }
            anyFlag = true;
            if (!flag.IsActive) return false;
        }
        return anyFlag;
    }

    private protected void InitializeFlags()
    {
        var flags = Flags;
        for (int i = 0; i < flags.Count; i++)
            if (flags[i].Exists()) flags[i].Initialize();
            else m_Missing.Report(this, "Flags", 0, i);
    }

    private protected void InitializeActions()
    {
        var actions = Actions;
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].Exists()) actions[i].Initialize();
            else m_Missing.Report(this, "Actions", 1, i);
    }
}
