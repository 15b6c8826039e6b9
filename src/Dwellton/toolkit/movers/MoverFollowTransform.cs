/*
 * Feeds the followed position to the Mover on the same object, which does the actual moving. When
 * the target is gone, the last goal stays in place.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>Puts its mover's goal on a followed object's scene position every frame.</summary>
public class MoverFollowTransform : Behaviour
{
    [Serialized] Transform? m_Target;
    Mover? m_MoverVelocity;

    public Mover? MoverVelocity => m_MoverVelocity.Exists() ? m_MoverVelocity : m_MoverVelocity = GetComponent<Mover>();

    public Transform? Target
    {
        get => m_Target;
        set
        {
            m_Target = value;
            // Sets the goal at once, so a mover that steps before the next OnUpdate already heads
            // for the new target.
            if (value.Exists()) MoverVelocity?.UpdateGoToPosition(value.Position);
        }
    }

    protected override void OnUpdate()
    {
        if (m_Target.Exists()) MoverVelocity?.UpdateGoToPosition(m_Target.Position);
    }
}
