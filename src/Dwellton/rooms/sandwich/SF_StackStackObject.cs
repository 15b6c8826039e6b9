using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Lands the item on another one when it comes slowly enough; true once it has landed.</summary>
public class SF_StackStackObject : StateFlag
{
    public float MaximunVelocity = 5f;

    SandwichLookups m_Lookups;
    Mover? m_Mover;
    bool m_MoverSearched;

    public override bool IsActive
    {
        get
        {
            if (m_Lookups.Item(this) is not { } item || m_Lookups.Spawner() is not { } spawner) return false;
            if (Lookup.InParents(this, ref m_Mover, ref m_MoverSearched) is { } mover)
            {
                var v = mover.Velocity;
                if (MathF.Sqrt(v.X * v.X + v.Y * v.Y) >= MaximunVelocity) return false;
            }
            return spawner.Stack(item);
        }
    }
}
