using Dwellton.Motion2D;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>
/// The hips' spring carries the body: hips pulled well above their rest (a finger lifting the friend, a hop)
/// lift the whole body against the standing gravity, so the feet leave the floor; back at rest the body falls
/// and lands again. Small hip movements (breathing, poses) stay below the dead zone and change nothing.
/// </summary>
public class BodyLift : Behaviour, IPuppetDriver
{
    [Serialized] Slideable? m_Hips;
    [Serialized] Moveable? m_Body;
    [Serialized] float m_DeadZone = 0.08f;
    [Serialized] float m_Stiffness = 0.1f;
    [Serialized] float m_Damping = 0.12f;
    [Serialized] int m_DriverPriority;

    public Slideable? Hips { get => m_Hips; set => m_Hips = value; }
    public Moveable? Body { get => m_Body; set => m_Body = value; }
    public float DeadZone { get => m_DeadZone; set => m_DeadZone = Math.Clamp(value, 0f, 1f); }
    public float Stiffness { get => m_Stiffness; set => m_Stiffness = Math.Clamp(value, 0f, 1f); }
    public float Damping { get => m_Damping; set => m_Damping = Math.Clamp(value, 0f, 1f); }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }

    public void UpdateDriver()
    {
        if (!m_Hips.Exists() || !m_Body.Exists()) return;
        float stretch = m_Hips.SlidePosition - m_DeadZone;
        if (stretch <= 0f) return;
        var v = m_Body.Velocity;
        // Damped so a held friend hangs from the finger instead of bobbing.
        m_Body.Velocity = new System.Numerics.Vector2(v.X, v.Y * (1f - m_Damping) + stretch * m_Stiffness);
    }

    protected override void OnEnable() => RigDriver.Register(this);

    protected override void OnDisable() => RigDriver.Deregister(this);
}
