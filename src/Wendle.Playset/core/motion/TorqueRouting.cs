using Engine;

namespace WendlePlayset.Core;

/// <summary>Passes twists on to another component that takes them.</summary>
public class TorqueRouting : Behaviour
{
    [Serialized] Component? m_Target;

    public Component? Target
    {
        get => m_Target;
        set => m_Target = value;
    }

    public void ApplyTorque(float torque)
    {
        if (m_Target.Exists() && m_Target is ITorqueable target) target.ApplyTorque(torque);
    }
}
