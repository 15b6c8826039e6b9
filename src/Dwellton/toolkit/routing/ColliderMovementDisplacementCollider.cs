/*
 * Passes 2D trigger callbacks to the nearest TriggerController at or above this object, adding the
 * collider found here as the first argument. Both references are looked up on first use and again
 * once the cached one is gone; with no controller, the call is dropped.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>One collider copy: reports its trigger calls to the <see cref="TriggerController"/> above it as (own, other).</summary>
public class ColliderMovementDisplacementCollider : Behaviour, ITriggerHandler2D
{
    TriggerController? m_TriggerController;
    Collider2D? m_Collider;

    TriggerController? Controller =>
        m_TriggerController.Exists() ? m_TriggerController : m_TriggerController = GetComponentInParent<TriggerController>(true);

    public Collider2D? Collider => m_Collider.Exists() ? m_Collider : m_Collider = GetComponent<Collider2D>();

    public void OnTriggerEnter2D(Collider2D other) => Controller?.TriggerEnter2D(Collider, other);

    public void OnTriggerStay2D(Collider2D other) => Controller?.TriggerStay2D(Collider, other);

    public void OnTriggerExit2D(Collider2D other) => Controller?.TriggerExit2D(Collider, other);
}
