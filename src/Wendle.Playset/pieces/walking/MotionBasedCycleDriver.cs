/*
 * Couples a gait's phase to the sideways velocity of a body, so the feet keep pace with the ground
 * covered. While enabled it is registered with the nearest rig above it, and each UpdateDriver
 * call shifts the cycle's phase by one step's share of DistancePerCycle.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Rigs;

namespace WendlePlayset.Walking;

/// <summary>Advances a gait by the distance its body travels sideways: a creature walks because it is moved.</summary>
public class MotionBasedCycleDriver : Behaviour, IPartDriver
{
    [Serialized] Moveable? m_MotionSource;
    [Serialized] Component? m_Cycle;
    [Serialized] float m_DistancePerCycle = 1f;
    [Serialized] int m_DriverPriority;
    RigDriver? m_RigDriver;

    public Moveable? MotionSource { get => m_MotionSource; set => m_MotionSource = value; }

    public ICycle? Cycle
    {
        get => m_Cycle.Exists() ? m_Cycle as ICycle : null;
        set => m_Cycle = value as Component;
    }

    public float DistancePerCycle { get => m_DistancePerCycle; set => m_DistancePerCycle = value; }

    public int DriverPriority
    {
        get => m_DriverPriority;
        set
        {
            if (value == m_DriverPriority) return;
            var rig = RigDriver;
            Deregister(rig);
            m_DriverPriority = value;
            if (IsActiveAndEnabled) Register(rig);
        }
    }

    public RigDriver? RigDriver
    {
        get
        {
            if (!m_RigDriver.Exists()) m_RigDriver = GetComponentInParent<RigDriver>();
            return m_RigDriver;
        }
    }

    public void UpdateDriver()
    {
        var cycle = Cycle;
        if (!m_MotionSource.Exists() || cycle == null) return;
        // Either value would put infinity or NaN into the phase, and a NaN phase would carry over
        // into later steps.
        if (m_DistancePerCycle == 0f || float.IsNaN(m_DistancePerCycle)) return;
        // Moving right lowers the phase: with 2 per cycle, a velocity of 0.1 takes off 0.05. On a
        // default IKLegCycle a falling phase carries the foot left through the bottom, against the
        // body's motion, as a planted foot should go.
        cycle.Phase = cycle.Phase - m_MotionSource!.LocalVelocity.X / m_DistancePerCycle;
    }

    public void Register(RigDriver? driver) => driver?.Add(this);

    public void Deregister(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable() => Register(RigDriver);

    protected override void OnDisable() => Deregister(RigDriver);
}
