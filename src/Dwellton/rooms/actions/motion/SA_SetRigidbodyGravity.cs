using Engine;

namespace Dwellton.FSM;

/// <summary>Gives the body a gravity scale drawn between the two bounds.</summary>
public class SA_SetRigidbodyGravity : StateAction
{
    public float Min_GravityScale = 1f;
    public float Max_GravityScale = 1f;
    Rigidbody2D? m_Body;
    bool m_Searched;

    public override void Run()
    {
        if (Lookup.InParents(this, ref m_Body, ref m_Searched) is { } body)
            body.GravityScale = RandomSource.Range(Min_GravityScale, Max_GravityScale);
    }
}
