/*
 * Multiplies a body's velocity by one minus the damping, which is clamped on read: 0.1 keeps 90
 * percent, 1 stops it.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Panning;

/// <summary>Slows the pan a little every step.</summary>
public class PanDamper : Behaviour
{
    [Serialized] float m_Damping;

    public float Damping
    {
        get => EngineMath.Clamp01(m_Damping);
        set => m_Damping = value;
    }

    public void ApplyDamping(Moveable? moveable)
    {
        if (!moveable.Exists()) return;
        moveable!.Velocity *= 1f - Damping;
    }
}
