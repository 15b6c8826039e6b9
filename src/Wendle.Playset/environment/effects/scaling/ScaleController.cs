/*
 * Moves a transform's X and Y scale as a damped spring, with velocity in scale per step.
 * UpdateController takes one step and then reports whether the target is reached. OnEnable makes
 * the present scale the target, so a Target set before enabling is replaced.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Effects.Scaling;

/// <summary>Springs an object's 2D scale toward a target; its owner steps it.</summary>
public class ScaleController : Behaviour
{
    // 8 × the smallest normal float: the engine's own tolerance uses the subnormal one, which nothing reaches.
    const float Epsilon = 8f * 1.17549435e-38f;

    [Serialized] float m_Response;
    [Serialized] float m_Damping;
    Transform? m_Transform;

    public event Action<ScaleController, Vector2>? OnTargetScaleReached;

    public Vector2 Target { get; set; }

    public Vector2 Velocity { get; set; }

    public float Response
    {
        get => m_Response;
        set => m_Response = value;
    }

    public float Damping
    {
        get => m_Damping;
        set => m_Damping = value;
    }

    public Vector2 Current
    {
        get
        {
            var s = (m_Transform ??= Transform).LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => (m_Transform ??= Transform).LocalScale = new Vector3(value, 1f);
    }

    public void AddImpulse(Vector2 impulse) => Velocity += impulse;

    public void UpdateController()
    {
        UpdateScale(m_Response, m_Damping);
        CheckTarget();
    }

    /// <summary>
    /// Damping comes after the move, so it first slows the next step. With response and damping
    /// 0.5, target 1 and a start at 0, the scale goes to 0.5, then to 1 with velocity 0.25 left,
    /// and swings past.
    /// </summary>
    public void UpdateScale(float response, float damping)
    {
        Velocity += (Target - Current) * response;
        Current += Velocity;
        Velocity *= 1f - damping;
    }

    public void CheckTarget()
    {
        // Without a listener the final snap to Target is skipped too. At rest the event can come
        // again on each call.
        if (OnTargetScaleReached == null) return;
        var current = Current;
        if (!Approximately(current.X, Target.X) || !Approximately(current.Y, Target.Y) || !Approximately(Velocity.LengthSquared(), 0f)) return;
        Current = Target;
        OnTargetScaleReached(this, Current);
    }

    protected override void OnEnable() => Target = Current;

    /// <summary>
    /// The margin grows with the values, but against 0 only Epsilon counts, so the speed must fall
    /// below about 3e-19.
    /// </summary>
    static bool Approximately(float a, float b)
        => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon);
}
