/*
 * Records, for each foreign collider, which of the object's own copies touch it, and passes only
 * the first enter and the last exit on to the listeners found among its children. Stays are
 * thinned through a separate set, emptied at each fixed update. Disabling sends an exit for each
 * contact still held, so listeners are not left with open ones.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>
/// Merges the trigger calls of several collider copies into one stream: one enter when the first copy touches
/// another collider, at most one stay per physics step, one exit when the last copy leaves.
/// </summary>
public class TriggerController : Behaviour
{
    List<ITriggerController>? m_Listeners;
    Dictionary<Collider2D, List<Collider2D?>> m_CollidedAgainst = new();
    readonly HashSet<Collider2D> m_FrameStayColliders = new();
    readonly List<Collider2D> m_Leaving = new();

    List<ITriggerController> Listeners =>
        m_Listeners ??= new List<ITriggerController>(GetComponentsInChildren<ITriggerController>(true));

    public Dictionary<Collider2D, List<Collider2D?>> CollidedAgainst => m_CollidedAgainst;

    public HashSet<Collider2D> FrameStayColliders => m_FrameStayColliders;

    protected override void OnEnable() => m_CollidedAgainst = new();

    protected override void OnFixedUpdate() => m_FrameStayColliders.Clear();

    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed)
        {
            // Walks a copy of the keys, because a listener that adds a contact from its handler
            // would break an enumeration of the dictionary itself.
            m_Leaving.Clear();
            m_Leaving.AddRange(m_CollidedAgainst.Keys);
            foreach (var other in m_Leaving)
                foreach (var l in Listeners) l.TriggerExit2D(null, other);
            m_Leaving.Clear();
        }
        m_CollidedAgainst = new();
    }

    public void TriggerEnter2D(Collider2D? own, Collider2D other)
    {
        if (m_CollidedAgainst.TryGetValue(other, out var copies))
        {
            if (!copies.Contains(own)) copies.Add(own);
            return;
        }
        m_CollidedAgainst[other] = new List<Collider2D?> { own };
        foreach (var l in Listeners) l.TriggerEnter2D(own, other);
    }

    public void TriggerStay2D(Collider2D? own, Collider2D other)
    {
        if (!m_FrameStayColliders.Add(other)) return;
        foreach (var l in Listeners) l.TriggerStay2D(own, other);
    }

    public void TriggerExit2D(Collider2D? own, Collider2D other)
    {
        // With copies A and B on one wall, A's exit leaves [B] and stops here; B's exit empties
        // the list, drops the key and reaches the listeners.
        if (m_CollidedAgainst.TryGetValue(other, out var copies) && copies.Remove(own))
        {
            if (copies.Count > 0) return;
            m_CollidedAgainst.Remove(other);
        }
        foreach (var l in Listeners) l.TriggerExit2D(own, other);
    }
}
