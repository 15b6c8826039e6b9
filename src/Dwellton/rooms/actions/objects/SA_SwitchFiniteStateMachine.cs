using Engine;

namespace Dwellton.FSM;

/// <summary>Hands control from this machine to another, which starts again at its default state.</summary>
public class SA_SwitchFiniteStateMachine : StateAction
{
    [Serialized] FiniteStateMachine? m_ToFiniteStateMachine;
    FiniteStateMachine? m_Own;
    bool m_Searched;

    public FiniteStateMachine? ToFiniteStateMachine { get => Lookup.Alive(m_ToFiniteStateMachine); set => m_ToFiniteStateMachine = value; }

    public override void Run()
    {
        var own = Lookup.InParents(this, ref m_Own, ref m_Searched);
        if (own != null) own.Enabled = false;
        if (ToFiniteStateMachine is { } next) next.Enabled = true;
    }
}
