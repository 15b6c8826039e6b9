using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet.Behaviours;

/// <summary>Holds one current behaviour, runs it once per rig pass, and hands messages to its receivers.</summary>
public class RigBehaviourDriver : Behaviour, IPuppetDriver, IRigBehaviourMessageDispatcher
{
    [Serialized, Implements(typeof(Component), typeof(IRigBehaviour))] Component? m_Behaviour;
    [Serialized] bool m_DoNotDispatchMessages;
    [Serialized] int m_DriverPriority;

    IRigBehaviourMessageReceiver[]? m_Receivers;
    IRigBehaviour? m_Current;
    bool m_HasCurrent;

    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -10, 10); }

    public bool DoNotDispatchMessages { get => m_DoNotDispatchMessages; set => m_DoNotDispatchMessages = value; }

    /// <summary>The current behaviour; setting it is <see cref="SetBehaviour"/> without force.</summary>
    public IRigBehaviour? Behaviour
    {
        get => Current;
        set => SetBehaviour(value, false);
    }

    // Until the first switch the editor value is the current behaviour.
    IRigBehaviour? Current
    {
        get
        {
            if (m_HasCurrent) return m_Current;
            return ImplementsAttribute.Resolve<IRigBehaviour>(m_Behaviour);
        }
        set
        {
            m_Current = value;
            m_HasCurrent = true;
            m_Behaviour = value as Component;
        }
    }

    /// <summary>The behaviour the character starts with, set up in code before the driver is first enabled.</summary>
    public void SetStartBehaviour(Component? behaviour)
    {
        m_Behaviour = behaviour;
        m_HasCurrent = false;
        m_Current = null;
    }

    public void SetBehaviour(IRigBehaviour? behaviour, bool force)
    {
        var current = Current;
        if (!force && ReferenceEquals(behaviour, current)) return;
        current?.Deactivate();
        if (behaviour == null) return;
        Current = behaviour;
        behaviour.Activate();
    }

    public void UpdateDriver() => Current?.UpdateBehaviour();

    public void DispatchMessage(RigBehaviourMessage message)
    {
        if (m_DoNotDispatchMessages) return;
        var receivers = m_Receivers ??= GetComponentsInChildren<IRigBehaviourMessageReceiver>();
        for (int i = 0; i < receivers.Length; i++)
            receivers[i].ReceiveMessage(message);
    }

    public void Register() => RigDriver.Register(this);

    public void Deregister() => RigDriver.Deregister(this);

    protected override void OnEnable()
    {
        Current?.Activate();
        Register();
    }

    protected override void OnDisable()
    {
        Current?.Deactivate();
        Deregister();
    }
}
