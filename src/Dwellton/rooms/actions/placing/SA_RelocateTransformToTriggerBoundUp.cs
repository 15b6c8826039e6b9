/*
 * The trigger callbacks remember the collider reported last, and Run puts the object on top of it
 * with the helper shared with SA_SetPositionAboveCollider.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Lifts an object onto the top edge of the last collider its trigger routing reported.</summary>
public class SA_RelocateTransformToTriggerBoundUp : StateAction, ITriggerController
{
    public Transform? RelocateTransform;

    public Collider2D? Collider { get; set; }

    public override void Run()
    {
        if (Collider.Exists()) SA_SetPositionAboveCollider.PlaceOnTop(RelocateTransform, Collider);
    }

    public void TriggerEnter2D(Collider2D? collider, Collider2D colliderAgainst) => Collider = colliderAgainst;
    public void TriggerStay2D(Collider2D? collider, Collider2D colliderAgainst) => Collider = colliderAgainst;

    public void TriggerExit2D(Collider2D? collider, Collider2D colliderAgainst)
    {
        // Leaving an older collider must not forget a newer one, so only the exit of the
        // remembered collider clears it.
        if (ReferenceEquals(Collider, colliderAgainst)) Collider = null;
    }
}
