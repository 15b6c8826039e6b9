/*
 * Connects a follower to a dock's update event and leaves the reaction to the subclass's Follow.
 * The handler is attached while the component is enabled and moves along when Dock is changed. The
 * dock actually subscribed to is kept apart from the one set, so removal reaches the right object.
 */
using Engine;

namespace WendlePlayset.Rigs;

/// <summary>The older dock followers' shared wiring: listens to its dock's updates while enabled.</summary>
[Obsolete("Use MoveableDock/MoveableAnchor instead")]
public abstract class DockFollower : Behaviour
{
#pragma warning disable CS0618
    [Serialized] PartDock? m_Dock;
    PartDock? m_Subscribed;

    public PartDock? Dock
    {
        get => m_Dock;
        set
        {
            // The old dock is let go before the field changes. A disabled follower only stores the
            // new dock and subscribes when enabled.
            Unsubscribe();
            m_Dock = value;
            if (IsActiveAndEnabled) Subscribe();
        }
    }
#pragma warning restore CS0618

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        if (!m_Dock.Exists()) return;
        m_Dock!.OnDidUpdate += Follow;
        m_Subscribed = m_Dock;
    }

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidUpdate -= Follow;
        m_Subscribed = null;
    }

    protected abstract void Follow(IDock dock);
}
