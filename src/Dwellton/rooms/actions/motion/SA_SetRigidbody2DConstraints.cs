using Engine;

namespace Dwellton.FSM;

/// <summary>Sets which axes the body may not move or turn along.</summary>
public class SA_SetRigidbody2DConstraints : StateAction
{
    public RigidbodyConstraints2D RigidbodyConstraints2D;
    Rigidbody2D? m_Body;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Body, ref m_Searched) is { } body) body.Constraints = RigidbodyConstraints2D;
    }
}
