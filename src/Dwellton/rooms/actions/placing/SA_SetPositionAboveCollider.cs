/*
 * Run and SA_RelocateTransformToTriggerBoundUp share PlaceOnTop, which does nothing when either
 * object is missing.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Lifts an object onto the top edge of a collider.</summary>
public class SA_SetPositionAboveCollider : StateAction
{
    public Transform? RelocateTransform;
    public Collider2D? Collider;

    public override void Run() => PlaceOnTop(RelocateTransform, Collider);

    internal static void PlaceOnTop(Transform? moved, Collider2D? collider)
    {
        if (!collider.Exists() || !moved.Exists()) return;
        var p = moved.Position;
        // It is the object's own position that lands on the edge, not its lower side; x and z
        // stay.
        moved.Position = new Vector3(p.X, collider.Bounds.Max.Y, p.Z);
    }
}
