/*
 * Holds what one ingredient look offers to the item that wears it: its animator, the anchor for
 * the next item, the places for dressings and its drop trigger. Each part may be wired in the
 * scene; otherwise its getter searches the children, inactive ones included, on first use and
 * keeps the result. The place markers below carry no data and exist so that these searches can
 * tell the places apart by type.
 */
using Dwellton.Depth;
using Engine;
using WendleMesh;
using WendleUtils;

namespace Dwellton;

/// <summary>One ingredient look: its picture, where the next item sits, where dressings go, and its drop trigger.</summary>
public class SandwichStackObjectConfig : Behaviour, IPriorityWeighted
{
    [Serialized] float m_PriorityWeight = 100f;
    [Serialized] MeshAnimator? m_MeshAnimator;
    [Serialized] Transform? m_StackAnchor;
    [Serialized] Transform? m_CondimentPosition;
    [Serialized] List<Transform>? m_SaltPositions;
    [NonSerialized] RandomArrayIndex? m_RAI_SaltPosition;
    [Serialized] List<Transform>? m_PepperPositions;
    [NonSerialized] RandomArrayIndex? m_RAI_PepperPosition;
    [Serialized] Collider2D? m_CondimentTrigger;

    /// <summary>
    /// These record that a search has run, so a look without an animator or trigger is not searched
    /// again on each read.
    /// </summary>
    bool m_AnimatorSearched, m_TriggerSearched;

    public float PriorityWeight { get => m_PriorityWeight; set => m_PriorityWeight = value; }

    public MeshAnimator? MeshAnimator
    {
        get
        {
            // After the one search, a part that is missing or has since been destroyed reads as
            // null for good.
            if (m_MeshAnimator.Exists() || m_AnimatorSearched) return m_MeshAnimator.Exists() ? m_MeshAnimator : null;
            m_AnimatorSearched = true;
            return m_MeshAnimator = GetComponentInChildren<MeshAnimator>(includeInactive: true);
        }
    }

    public Layer? AssetLayer => MeshAnimator?.GetComponent<Layer>();

    /// <summary>
    /// Unlike the animator, a missing anchor is searched for again on every read, so a marker added
    /// later is still found.
    /// </summary>
    public Transform? StackAnchor => m_StackAnchor.Exists() ? m_StackAnchor
        : m_StackAnchor = GetComponentInChildren<SandwichStackObjectConfig_StackAnchor>(includeInactive: true)?.CachedTransform;

    public Transform? CondimentPosition => m_CondimentPosition.Exists() ? m_CondimentPosition
        : m_CondimentPosition = GetComponentInChildren<SandwichStackObjectConfig_CondimentPosition>(includeInactive: true)?.CachedTransform;

    /// <summary>
    /// Only a null list starts the search: a list already set, even an empty one, is kept as it is.
    /// </summary>
    public List<Transform> SaltPositions => m_SaltPositions ??= Places<SandwichStackObjectConfig_SaltPosition>();

    public List<Transform> PepperPositions => m_PepperPositions ??= Places<SandwichStackObjectConfig_PepperPosition>();

    /// <summary>
    /// Sized by the count at first use; places added to the list afterwards are not covered by the
    /// index.
    /// </summary>
    public RandomArrayIndex RAI_SaltPosition => m_RAI_SaltPosition ??= new RandomArrayIndex(SaltPositions.Count);

    public RandomArrayIndex RAI_SaltPepper => m_RAI_PepperPosition ??= new RandomArrayIndex(PepperPositions.Count);

    public Collider2D? CondimentTrigger
    {
        get
        {
            if (m_CondimentTrigger.Exists() || m_TriggerSearched) return m_CondimentTrigger.Exists() ? m_CondimentTrigger : null;
            m_TriggerSearched = true;
            return m_CondimentTrigger = GetComponentInChildren<Collider2D>(includeInactive: true);
        }
    }

    List<Transform> Places<T>() where T : SandwichPlaceMarker
    {
        var markers = GetComponentsInChildren<T>(includeInactive: true);
        var places = new List<Transform>(markers.Length);
        foreach (var m in markers) places.Add(m.CachedTransform);
        return places;
    }
}

/// <summary>The base of the four place markers inside an ingredient look.</summary>
public abstract class SandwichPlaceMarker : Behaviour
{
    Transform? m_Transform;

    public Transform CachedTransform => m_Transform ??= Transform;
}

public class SandwichStackObjectConfig_StackAnchor : SandwichPlaceMarker { }

public class SandwichStackObjectConfig_CondimentPosition : SandwichPlaceMarker { }

public class SandwichStackObjectConfig_SaltPosition : SandwichPlaceMarker { }

public class SandwichStackObjectConfig_PepperPosition : SandwichPlaceMarker { }
