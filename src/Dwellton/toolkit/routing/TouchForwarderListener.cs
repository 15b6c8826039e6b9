/*
 * Base for components that receive replayed touches from a manager higher in the hierarchy.
 * Enabling registers with that manager and disabling unregisters; without a manager both do
 * nothing.
 */
using Engine;
using WendleTouch;

namespace Dwellton.Utils;

/// <summary>A listener of the nearest <see cref="TouchForwarderManager"/> above it, registered exactly while enabled.</summary>
public abstract class TouchForwarderListener : Behaviour
{
    TouchForwarderManager? m_TouchForwarderManager;

    public TouchForwarderManager? TouchForwarderManager =>
        m_TouchForwarderManager.Exists() ? m_TouchForwarderManager : m_TouchForwarderManager = GetComponentInParent<TouchForwarderManager>(true);

    protected override void OnEnable() => RegisterToTouchManager();

    protected override void OnDisable() => UnregisterFromTouchManager();

    /// <summary>
    /// The empty bodies let a subclass override only the phases it needs.
    /// </summary>
    public virtual void OnTouchBegan(Touch touch) { }
    public virtual void OnTouchMoved(Touch touch) { }
    public virtual void OnTouchEnded(Touch touch) { }
    public virtual void OnTouchCancelled(Touch touch) { }
    /// <summary>
    /// Called by the manager on focus and pause changes.
    /// </summary>
    public virtual void ClearTouches() { }

    public void RegisterToTouchManager() => TouchForwarderManager?.RegisterListener(this);

    public void UnregisterFromTouchManager() => TouchForwarderManager?.UnregisterListener(this);
}
