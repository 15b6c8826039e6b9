using Engine;

namespace WendlePlayset.Rigs.Behaviours;

/// <summary>
/// Holds a creature's one current behaviour and updates it in the rig pass; hands every message to the receivers
/// below it, which decide what the creature does next.
/// </summary>
public class RigBehaviourDriver : Behaviour, IPartDriver, IRigBehaviourMessageDispatcher
{
    [Serialized] Component? m_Behaviour;
    [Serialized] int m_DriverPriority;
    RigDriver? m_RigDriver;
    IRigBehaviourMessageReceiver[]? m_Receivers;
    public float TimeBehaviourActivated;

    public IRigBehaviour? Behaviour
    {
        get => m_Behaviour.Exists() ? m_Behaviour as IRigBehaviour : null;
        set => SetBehaviour(value, false);
    }

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => PartDriverUtil.ChangePriority(this, this, RigDriver, ref m_DriverPriority, value);
    }

    public RigDriver? RigDriver => PartDriverUtil.FindRigDriver(this, ref m_RigDriver);

    /// <summary>Found once, at the first dispatch; receivers added later are never told.</summary>
    public IRigBehaviourMessageReceiver[] Receivers => m_Receivers ??= GetComponentsInChildren<IRigBehaviourMessageReceiver>();

    public float TimeSinceBehaviourActivated => Clock.Time - TimeBehaviourActivated;

    public void SetBehaviour(IRigBehaviour? behaviour, bool force)
    {
        var current = Behaviour;
        if (!force && ReferenceEquals(behaviour, current)) return;
        current?.Deactivate();
        // Stored before it is activated, so a message sent from its activation finds it current.
        m_Behaviour = behaviour as Component;
        behaviour?.Activate();
        TimeBehaviourActivated = Clock.Time;
    }

    public void DispatchMessage(RigBehaviourMessage message)
    {
        var receivers = Receivers;
        for (int i = 0; i < receivers.Length; i++) receivers[i].ReceiveMessage(message);
    }

    public void UpdateDriver() => Behaviour?.UpdateBehaviour();

    public void RegisterWithRigDriver(RigDriver? driver) => driver?.Add(this);

    public void DeregisterFromRigDriver(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable()
    {
        SetBehaviour(Behaviour, true);
        RegisterWithRigDriver(RigDriver);
    }

    protected override void OnDisable()
    {
        Behaviour?.Deactivate();
        DeregisterFromRigDriver(RigDriver);
    }
}
