using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Switches the mover on its object or above on or off.</summary>
public class SA_ToggleMover : StateAction
{
    [Serialized] bool m_ToggleOn;
    Mover? m_Mover;
    bool m_Searched;

    public bool ToggleOn { get => m_ToggleOn; set => m_ToggleOn = value; }

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Mover, ref m_Searched) is { } mover) mover.Enabled = m_ToggleOn;
    }
}
