/*
 * Drives looping fades and scale pulses on child objects. Each frame Fader and Scaler look up
 * their target, advance the timer they inherit from CurveClock, and map the curve's value onto a
 * range. Fader hands the result to Fadable as an alpha, Scaler hands it to Scalable as a uniform
 * scale. Scalable also has a spring of its own, which moves only when a caller runs
 * UpdateScalable.
 */
using System.Numerics;
using Engine;

namespace WendleHairSalon;

/// <summary>A mesh whose alpha can be set without touching its shared material.</summary>
public sealed class Fadable : Behaviour
{
    static readonly int s_Color = Shader.PropertyToId("_Color");

    [Serialized] float m_Response;
    MeshRenderer? m_MeshRenderer;
    MaterialPropertyBlock? m_MaterialPropertyBlock;

    // Nothing raises it; scene data that listens still binds.
#pragma warning disable CS0067
    public event Action<Fadable, float>? OnTargetOpacityReached;
#pragma warning restore CS0067

    public float Response { get => m_Response; set => m_Response = Math.Clamp(value, 0f, 1f); }
    public float Progress { get; set; }
    public float Target { get; set; }

    /// <summary>
    /// Cached after the first search; a destroyed renderer is searched for again on the next read.
    /// </summary>
    MeshRenderer? Renderer => m_MeshRenderer.Exists() ? m_MeshRenderer : m_MeshRenderer = GetComponentInChildren<MeshRenderer>(false);

    public void SetOpacity(float alpha)
    {
        if (Renderer is not { } renderer) return;
        // Only the alpha is replaced: red, green and blue are read from the shared material on
        // each call, or are white when there is no material.
        var color = renderer.SharedMaterial?.GetColor(s_Color) ?? Color.White;
        m_MaterialPropertyBlock ??= new MaterialPropertyBlock();
        m_MaterialPropertyBlock.SetColor(s_Color, new Color(color.R, color.G, color.B, alpha));
        renderer.SetPropertyBlock(m_MaterialPropertyBlock);
    }

    public void UpdateFadable()
    {
    }
}

/// <summary>The shared clock of <see cref="Fader"/> and <see cref="Scaler"/>: a timer that runs 0 → 2 and ping-pongs a curve over it.</summary>
public abstract class CurveClock : Behaviour
{
    [Serialized] protected Vector2 m_Range = new(0f, 1f);
    [Serialized] protected float m_Speed = 1f;
    [Serialized] protected AnimationCurve? m_Curve;
    /// <summary>
    /// Starting phase, copied into the timer on creation only: 0 starts at the curve's beginning, 1
    /// at its end, running back.
    /// </summary>
    [Serialized] protected float m_Offset;

    public Vector2 Range { get => m_Range; set => m_Range = value; }
    public float Speed { get => m_Speed; set => m_Speed = value; }
    public AnimationCurve? Curve { get => m_Curve; set => m_Curve = value; }
    public float Offset => m_Offset;
    public float Timer { get; set; }

    protected override void OnCreate() => Timer = m_Offset;

    /// <summary>Advances the timer and gives the curve's value at its ping-pong position.</summary>
    protected float Step()
    {
        Timer += Clock.DeltaTime * m_Speed;
        // Takes off one full cycle instead of resetting to 0, so the overshoot is kept: 1.9 plus a
        // step of 0.3 gives 2.2, then 0.2.
        if (Timer > 2f) Timer -= 2f;
        // The first half of the cycle runs forward and the second half back: timer 0.5 and timer
        // 1.5 both give 0.5. Without a curve this position is the result itself.
        float at = EngineMath.PingPong(Timer, 1f);
        return m_Curve?.Evaluate(at) ?? at;
    }
}

public sealed class Fader : CurveClock
{
    [Serialized] Fadable? m_Fadable;

    public Fadable? Fadable
    {
        get => m_Fadable.Exists() ? m_Fadable : m_Fadable = GetComponentInChildren<Fadable>(false);
        set => m_Fadable = value;
    }

    protected override void OnUpdate()
    {
        // Without a target the method leaves before Step, so the timer stands still until one is
        // found.
        if (Fadable is not { } target) return;
        float c = Step();
        target.SetOpacity(EngineMath.Lerp(m_Range.X, m_Range.Y, c));
    }
}

/// <summary>A scale in x and y that follows its target on a damped spring.</summary>
public sealed class Scalable : Behaviour
{
    [SerializedData]
    public struct ScaleFeel
    {
        public float Response;
        public float Damping;

        public ScaleFeel(float response, float damping)
        {
            Response = response;
            Damping = damping;
        }
    }

    [Serialized] float m_Response;
    [Serialized] float m_Damping;
    Transform? m_Transform;

    public event Action<Scalable, Vector2>? OnTargetScaleReached;

    public float Response { get => m_Response; set => m_Response = Math.Clamp(value, 0f, 1f); }
    public float Damping { get => m_Damping; set => m_Damping = Math.Clamp(value, 0f, 1f); }
    public Vector2 Target { get; set; }
    public Vector2 Velocity { get; set; }
    public ScaleFeel DefaultFeel => new(m_Response, m_Damping);

    Transform Own => m_Transform ??= Transform;

    public Vector2 Current
    {
        get
        {
            var s = Own.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        // Z is set to 1 on every write, whatever it was before.
        set => Own.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    public void AddImpulse(Vector2 impulse) => Velocity += impulse;

    public void SetScale(float s) => Current = new Vector2(s, s);

    public void UpdateScalable() => UpdateScalable(m_Response, m_Damping);

    public void UpdateScalable(ScaleFeel feel) => UpdateScalable(feel.Response, feel.Damping);

    /// <summary>
    /// One spring step per call, with no frame time in it, so the pace depends on how often it is
    /// called. From scale 1 to target 2 with response and damping 0.5, the first call gives 1.5 and
    /// keeps velocity 0.25; the second gives 2 and again keeps 0.25, which carries the scale past
    /// the target.
    /// </summary>
    public void UpdateScalable(float response, float damping)
    {
        Velocity += (Target - Current) * response;
        // Moves by the undamped velocity; damping only reduces what is carried into the next call.
        var current = Current + Velocity;
        Velocity *= 1f - damping;
        Current = current;
        // The snap onto the target below is part of the notification, so it happens only while
        // someone listens.
        if (OnTargetScaleReached == null) return;
        if (EngineMath.Approximately(current.X, Target.X) && EngineMath.Approximately(current.Y, Target.Y))
        {
            Current = Target;
            OnTargetScaleReached(this, Current);
        }
    }
}

public sealed class Scaler : CurveClock
{
    [Serialized] Scalable? m_Scalable;
    [Serialized] float m_MaxScale = 1f;

    public Scalable? Scalable
    {
        get => m_Scalable.Exists() ? m_Scalable : m_Scalable = GetComponentInChildren<Scalable>(false);
        set => m_Scalable = value;
    }

    public float MaxScale { get => m_MaxScale; set => m_MaxScale = Math.Clamp(value, 0f, 10f); }

    protected override void OnUpdate()
    {
        if (Scalable is not { } target) return;
        float c = Step();
        // The maximum multiplies the upper end only: range 0.5 to 1 with a maximum of 2 gives 1.25
        // at curve value 0.5. The scale is set directly, without the spring.
        target.SetScale(EngineMath.Lerp(m_Range.X, m_Range.Y * m_MaxScale, c));
    }
}
