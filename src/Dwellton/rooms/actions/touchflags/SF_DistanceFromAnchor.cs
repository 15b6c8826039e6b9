using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>
/// Holds once an object is at least the break distance from its anchor. Every read also tugs the pull mover
/// by the gap, so reading it twice in a frame tugs twice.
/// </summary>
public class SF_DistanceFromAnchor : StateFlag
{
    public Transform? FromTransform;
    public Transform? Anchor;
    public float BreakDistance = 1f;
    public Mover? PullMover;
    public float PullMoverScaler = 10f;

    public override bool IsActive
    {
        get
        {
            if (!FromTransform.Exists() || !Anchor.Exists()) return false;
            var gap = FromTransform.Position - Anchor.Position;
            var d = new Vector3(gap.X, gap.Y, 0f);
            if (PullMover.Exists()) PullMover.Velocity += d * PullMoverScaler;
            return d.Length() >= BreakDistance;
        }
    }
}
