namespace Dwellton.FSM;

/// <summary>Switches the mover bounds on its object or above on or off.</summary>
public class SA_ToggleMoverBounds : StateAction
{
    public bool ToggleOn;
    MoverBounds? m_MoverBounds;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_MoverBounds, ref m_Searched) is { } bounds) bounds.Enabled = ToggleOn;
    }
}
