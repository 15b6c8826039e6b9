using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;

namespace Dwellton;

/// <summary>True when a table slot takes the item; the item then glides onto the slot with a little bounce.</summary>
public class SF_SandwichStackObjectOverTableArea : StateFlag
{
    SandwichLookups m_Lookups;
    Mover? m_Mover;
    bool m_MoverSearched;

    public override bool IsActive
    {
        get
        {
            if (m_Lookups.Item(this) is not { } item || m_Lookups.Spawner() is not { } spawner) return false;
            if (spawner.SandwichStackObjectOverTable(item) is not { } slot) return false;
            if (Lookup.InParents(this, ref m_Mover, ref m_MoverSearched) is { } mover)
            {
                var at = slot.Position;
                mover.UpdateGoToPosition(new Vector3(at.X, at.Y, mover.MoveTransform.Position.Z));
            }
            item.BounceOnImpact(item, 0.1f);
            return true;
        }
    }
}
