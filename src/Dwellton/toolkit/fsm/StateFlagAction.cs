using Engine;

namespace Dwellton.FSM;

/// <summary>Runs the actions on its object while every flag there holds; once per stretch of all-true when asked to.</summary>
public class StateFlagAction : StatePhaseSwitches
{
    [Serialized] bool m_RunActionsOnceWhenTrue;

    public bool RunActionsOnceWhenTrue { get => m_RunActionsOnceWhenTrue; set => m_RunActionsOnceWhenTrue = value; }

    public bool ActionsRunned { get; set; }

    /// <summary>Also keeps the once-only latch: a false flag clears it, a firing sets it.</summary>
    public bool AllFlagsActive
    {
        get
        {
            if (!FlagsHold(out var anyFlag))
            {
                if (anyFlag) ActionsRunned = false;
                return false;
            }
            if (m_RunActionsOnceWhenTrue && ActionsRunned) return false;
            ActionsRunned = true;
            return true;
        }
    }

    public virtual void Initialize()
    {
        InitializeFlags();
        InitializeActions();
    }

    protected override void OnEnable() => ActionsRunned = false;
}
