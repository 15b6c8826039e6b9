/*
 * Turns a tap on a grabbable into a SetTime call on the manager. The release handler is attached
 * while this behaviour is enabled and reads TimeState at the moment of the tap.
 */
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Time;

/// <summary>A tap on its grabbable sets the scene's time.</summary>
public class TimeStateSwitcher : Behaviour
{
    [Serialized] public TimeState TimeState;
    [Serialized] public Grabbable? Grabbable;
    /// <summary>
    /// The grabbable actually hooked, so the handler comes off the right one even if Grabbable is
    /// reassigned meanwhile.
    /// </summary>
    Grabbable? m_Subscribed;
    Action<Grabbable, Touch>? m_OnRelease;

    protected override void OnEnable()
    {
        m_OnRelease ??= (_, touch) =>
        {
            if (touch.IsTap) TimeStateManager.Instance?.SetTime(TimeState);
        };
        Unsubscribe();
        if (!Grabbable.Exists()) return;
        Grabbable!.OnRelease += m_OnRelease;
        m_Subscribed = Grabbable;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (!m_Subscribed.Exists()) return;
        m_Subscribed!.OnRelease -= m_OnRelease;
        m_Subscribed = null;
    }
}
