/*
 * Finds a flame's parts on first use and looks again when a kept one is gone; a part that is
 * missing is skipped. UpdateFlame is the regular step, while ApplyForce turns the flame at once,
 * outside that step.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Effects.Fire;

/// <summary>Steps one flame: its ripple, then its flicker.</summary>
public class FireFlameDriver : Behaviour
{
    [Serialized] FireFlameWave? m_Wave;
    [Serialized] FireFlameStretch? m_Stretch;
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] Moveable? m_Moveable;

    public FireFlameWave? Wave => m_Wave.Exists() ? m_Wave : m_Wave = GetComponent<FireFlameWave>();
    public FireFlameStretch? Stretch => m_Stretch.Exists() ? m_Stretch : m_Stretch = GetComponentInChildren<FireFlameStretch>();
    public Rotatable? Rotatable => m_Rotatable.Exists() ? m_Rotatable : m_Rotatable = GetComponent<Rotatable>();
    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public void UpdateFlame()
    {
        Wave?.UpdateWave();
        Stretch?.UpdateStretch();
    }

    /// <summary>Sways the flame by one step, as a puff of wind would.</summary>
    public void ApplyForce(Vector2 force)
    {
        var arm = Rotatable;
        if (arm == null) return;
        arm.ApplyForce(force);
        // AngularVelocity is in radians per step, so 0.1 turns the flame by about 5.7 degrees. The
        // velocity is left on the arm afterwards.
        arm.Degrees += arm.AngularVelocity * 180f / MathF.PI;
    }
}
