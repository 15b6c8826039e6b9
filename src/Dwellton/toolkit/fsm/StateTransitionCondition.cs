using Engine;

namespace Dwellton.FSM;

/// <summary>One transition: when every flag on its object holds, run the actions there and switch to <see cref="GoToState"/>.</summary>
public class StateTransitionCondition : StatePhaseSwitches
{
    [Serialized] State? m_GoToState;

    public State? GoToState { get => m_GoToState; set => m_GoToState = value; }

    public bool AllFlagsActive => FlagsHold(out _);

    public virtual void Initialize() => InitializeFlags();
}
