using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Bend;

/// <summary>Sways a spine: the bend spring's amount turns the upper control points, each about the one below it.</summary>
public class BezierBendableVelocityDriver : Behaviour
{
    [Serialized] float m_IdleFrequency = 0.1f;
    [Serialized] float m_MaxIdleBend = 3f;
    [Serialized] float m_MaxVelocity = 2f;
    [Serialized] float m_MaxVelocityBend = 10f;
    [Serialized] Vector2 m_MotionOffset = new(0f, 1f);
    [Serialized] float m_Springyness = 30f;
    [Serialized] float m_Damping = 0.0625f;
    [Serialized] float[] m_ControlPointScales = { 0f, 0f, 0.25f, 1f };
    Vector3[]? m_BaseControlPointLocalPositions;
    BezierBendable? m_BezierBendable;

    public float Bend { get; set; }
    public float BendVelocity { get; set; }
    public Vector3 LastMotionOffsetPosition { get; set; }
    public float RandomPhase { get; set; }
    public float StartTime { get; set; }

    public float MaxVelocity { get => m_MaxVelocity; set => m_MaxVelocity = value; }
    public float MaxVelocityBend { get => m_MaxVelocityBend; set => m_MaxVelocityBend = value; }
    public float MaxIdleBend { get => m_MaxIdleBend; set => m_MaxIdleBend = value; }
    public float IdleFrequency { get => m_IdleFrequency; set => m_IdleFrequency = value; }
    public float Springyness { get => m_Springyness; set => m_Springyness = value; }
    public float Damping { get => m_Damping; set => m_Damping = value; }
    public Vector2 MotionOffset { get => m_MotionOffset; set => m_MotionOffset = value; }

    public float[] ControlPointScales { get => m_ControlPointScales; set => m_ControlPointScales = value; }

    public bool AreControlPointScalesValid => m_ControlPointScales != null && m_ControlPointScales.Length >= 4;

    public Vector3[]? BaseControlPointLocalPositions => m_BaseControlPointLocalPositions;

    public BezierBendable? BezierBendable => m_BezierBendable.Exists() ? m_BezierBendable : m_BezierBendable = GetComponent<BezierBendable>();

    public Vector3 MotionOffsetPosition => Transform.TransformPoint(new Vector3(m_MotionOffset, 0f));

    public float IdleBend => BendSpring.Idle(m_MaxIdleBend, RandomPhase, m_IdleFrequency, Engine.Clock.Time, StartTime);

    protected override void OnStart()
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
        UpdateControlPoints(Bend);
    }

    public void AddBendImpulse(float normalizedBendScale)
    {
        float scale = Math.Clamp(normalizedBendScale, -1f, 1f);
        Bend += scale * m_MaxVelocityBend;
        BendVelocity += scale * m_MaxVelocityBend;
    }

    public virtual void UpdateControlPoints(float bend)
    {
        var bendable = BezierBendable;
        if (bendable == null || !bendable.AreControlPointsValid || !AreControlPointScalesValid) return;
        var points = bendable.ControlPoints;
        if (m_BaseControlPointLocalPositions == null)
        {
            m_BaseControlPointLocalPositions = new Vector3[4];
            for (int i = 0; i < 4; i++) m_BaseControlPointLocalPositions[i] = Transform.InverseTransformPoint(points[i]!.Position);
        }
        var pivot = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            float scale = m_ControlPointScales[i];
            if (scale == 0f) continue;
            var rest = m_BaseControlPointLocalPositions[i];
            var q = rest.RotateAroundZ(pivot, scale * bend * rest.Y);
            points[i]!.Position = Transform.TransformPoint(q);
            pivot = q;
        }
    }
}
