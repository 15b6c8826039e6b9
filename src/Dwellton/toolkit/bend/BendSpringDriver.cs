using System.Numerics;
using Engine;

namespace Dwellton.Bend;

/// <summary>
/// What <see cref="Bendable"/> and <see cref="BezierBendableVelocityDriver"/> share: the tuning of the bend spring
/// and its step once per frame, an idle sine plus the sideways motion of a point; the subclass shows the bend.
/// </summary>
public abstract class BendSpringDriver : Behaviour
{
    [Serialized] float m_IdleFrequency = 0.1f;
    [Serialized] float m_MaxIdleBend = 3f;
    [Serialized] float m_MaxVelocity = 2f;
    [Serialized] float m_MaxVelocityBend = 10f;
    [Serialized] Vector2 m_MotionOffset = new(0f, 1f);
    [Serialized] float m_Springyness = 30f;
    [Serialized] float m_Damping = 0.0625f;

    public float Bend { get; set; }
    public float BendVelocity { get; set; }
    public Vector3 LastMotionOffsetPosition { get; set; }
    public float RandomPhase { get; set; }
    public float StartTime { get; set; }

    public float IdleFrequency { get => m_IdleFrequency; set => m_IdleFrequency = value; }
    public float MaxIdleBend { get => m_MaxIdleBend; set => m_MaxIdleBend = value; }
    public float MaxVelocity { get => m_MaxVelocity; set => m_MaxVelocity = value; }
    public float MaxVelocityBend { get => m_MaxVelocityBend; set => m_MaxVelocityBend = value; }
    public Vector2 MotionOffset { get => m_MotionOffset; set => m_MotionOffset = value; }
    public float Springyness { get => m_Springyness; set => m_Springyness = value; }
    public float Damping { get => m_Damping; set => m_Damping = value; }

    public Vector3 MotionOffsetPosition => Transform.TransformPoint(new Vector3(m_MotionOffset, 0f));

    public float IdleBend => BendSpring.Idle(m_MaxIdleBend, RandomPhase, m_IdleFrequency, Engine.Clock.Time, StartTime);

    /// <summary>Hands this frame's bend to what it moves.</summary>
    private protected abstract void ShowBend(float bend);

    /// <summary>The spring starts now, in phase, from where the motion point stands.</summary>
    private protected void StartSpring()
    {
        StartTime = Engine.Clock.Time;
        RandomPhase = 0f;
        LastMotionOffsetPosition = MotionOffsetPosition;
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        if (dt <= 0f) return;
        var p = MotionOffsetPosition;
        var v = BendSpring.LocalVelocity(Transform, LastMotionOffsetPosition, p, dt);
        LastMotionOffsetPosition = p;
        float target = BendSpring.Target(IdleBend, v.X, m_MaxVelocity, m_MaxVelocityBend);
        (float bend, float velocity) = BendSpring.Step(Bend, BendVelocity, target, dt, m_Springyness, m_Damping);
        Bend = bend;
        BendVelocity = velocity;
        ShowBend(Bend);
    }

    public void AddBendImpulse(float normalizedBendScale)
    {
        float scale = Math.Clamp(normalizedBendScale, -1f, 1f);
        Bend += scale * m_MaxVelocityBend;
        BendVelocity += scale * m_MaxVelocityBend;
    }
}
