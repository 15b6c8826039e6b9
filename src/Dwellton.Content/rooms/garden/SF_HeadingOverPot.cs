using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using global::Dwellton;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>
/// True while the place a dragged packet is heading for (under the finger) is over the pot: a quick flick ends
/// over the pot before the trailing packet gets there, and that still plants.
/// </summary>
public class SF_HeadingOverPot : StateFlag
{
    /// <summary>Half the packet's size: how far from the pot's edge its middle may be and still overlap it.</summary>
    public Vector2 HalfSize = new(0.4f, 0.5f);

    public override bool IsActive
    {
        get
        {
            if (GetComponentInParent<PlantSeedPacket>(includeInactive: true) is not { } packet || !packet.PlantPot.Exists()) return false;
            if (packet.GetComponent<Mover>() is not { } mover) return false;
            var goal = mover.GoToPosition;
            foreach (var collider in packet.PlantPot!.GetComponentsInChildren<Collider2D>())
            {
                if (collider.IsTrigger) continue;
                var b = collider.Bounds;
                if (MathF.Abs(goal.X - b.Center.X) <= b.Extents.X + HalfSize.X && MathF.Abs(goal.Y - b.Center.Y) <= b.Extents.Y + HalfSize.Y) return true;
            }
            return false;
        }
    }
}
