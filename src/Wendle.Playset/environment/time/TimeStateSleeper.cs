using Engine;
using WendlePlayset.Rigs.Behaviours;

namespace WendlePlayset.Time;

/// <summary>Tells a creature to fall asleep at night and wake by day, on every change of the time of day.</summary>
public class TimeStateSleeper : Behaviour, ITimeStateListener
{
    [Serialized] Component? m_MessageDispatcher;

    public IRigBehaviourMessageDispatcher? MessageDispatcher
    {
        get
        {
            if (!m_MessageDispatcher.Exists()) m_MessageDispatcher = GetComponentInChildren<IRigBehaviourMessageDispatcher>() as Component;
            return m_MessageDispatcher as IRigBehaviourMessageDispatcher;
        }
        set => m_MessageDispatcher = value as Component;
    }

    public void TimeStateChanged(TimeState timeState)
        => MessageDispatcher?.DispatchMessage(new TriggerSleepMessage(timeState == TimeState.Night));

    protected override void OnEnable() => TimeStateManager.Instance?.Add(this);

    protected override void OnDisable() => TimeStateManager.Instance?.Remove(this);
}
