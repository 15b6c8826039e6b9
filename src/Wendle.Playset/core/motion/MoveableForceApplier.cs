using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Turns pushes into a change of a body's velocity by its own mass.</summary>
public class MoveableForceApplier : Behaviour, IForceable, IMass
{
    [Serialized] Moveable? m_Moveable;
    [Serialized] float m_Mass;

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = Math.Clamp(value, 0f, 100f);
    }

    public void ApplyForce(Vector2 force)
    {
        if (!m_Moveable.Exists() || !(m_Mass > 0f)) return;
        m_Moveable!.Velocity += force / m_Mass;
    }
}
