/*
 * Answers a touch on a prop with a bounce of that prop and a message to its character's
 * behaviours. The subscription lasts while the component is enabled, so observer, bounce and
 * character should be set before then or, for the last two, before the touch.
 */
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Exercise;

/// <summary>Bounces a tapped station prop and tells its character, whose exercise bounces its own props.</summary>
public class ExercisePropBouncer : Behaviour
{
    [Serialized] TouchAreaObserver? m_TouchAreaObserver;
    [Serialized] BounceScaleBehaviour? m_Bounce;
    [Serialized] PuppetMaster? m_Puppet;

    TouchAreaObserver.Delegate? m_OnTouchDown;

    public TouchAreaObserver? TouchAreaObserver { get => m_TouchAreaObserver; set => m_TouchAreaObserver = value; }
    public BounceScaleBehaviour? Bounce { get => m_Bounce; set => m_Bounce = value; }
    public PuppetMaster? Puppet { get => m_Puppet; set => m_Puppet = value; }

    protected override void OnEnable()
    {
        if (!m_TouchAreaObserver.Exists()) return;
        m_OnTouchDown ??= OnTouchDown;
        // Removing the stored delegate first keeps a single subscription, so one touch gives one
        // bounce and one message.
        m_TouchAreaObserver.TouchDownDelegate -= m_OnTouchDown;
        m_TouchAreaObserver.TouchDownDelegate += m_OnTouchDown;
    }

    protected override void OnDisable()
    {
        if (m_TouchAreaObserver.Exists() && m_OnTouchDown != null) m_TouchAreaObserver.TouchDownDelegate -= m_OnTouchDown;
    }

    void OnTouchDown(TouchArea area, Touch touch)
    {
        if (m_Bounce.Exists()) m_Bounce.Trigger();
        if (m_Puppet.Exists()) RigBehaviourMessage.Dispatch(m_Puppet, new TriggerPropBounceMessage());
    }
}
