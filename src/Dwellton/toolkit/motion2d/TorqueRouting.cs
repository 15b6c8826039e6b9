/*
 * Resolves its target again for each torque, so a replaced component takes effect at the next
 * call; a torque with no target is dropped.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Forwards torques, unscaled, to another part.</summary>
public class TorqueRouting : Behaviour
{
    [Serialized, Implements(typeof(Component), typeof(ITorqueable))] Component? m_Target;

    public ITorqueable? Target => ImplementsAttribute.Resolve<ITorqueable>(m_Target);

    public Component? TargetComponent { get => m_Target; set => m_Target = value; }

    public void ApplyTorque(float torque) => Target?.ApplyTorque(torque);
}
