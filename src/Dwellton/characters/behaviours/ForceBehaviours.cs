/*
 * Turns the time since activation into a push on a character, in three shapes: a straight blend, a
 * swing, and a curve. Activate has to come first, as it restarts the timing and works out the
 * start and end vectors; UpdateBehaviour then computes the value for the current moment and hands
 * it to a Push overload of the base class. Push passes it on to the ForceRouting targets and, when
 * a Nudge is set, to the puppet's nudger. LerpingForce adds up frame times, while the other two
 * compare the clock with their activation time.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// Both angles are in degrees, as Turn expects; 0 points along the basis vector.
/// </summary>
public interface ILerpingAngle
{
    float StartAngle { get; set; }
    float EndAngle { get; set; }
}

public interface IForceBehaviour : IRigBehaviour, ILerpingAngle { }

/// <summary>What the three timed forces share: where the force goes and whose nudger carries the nudge.</summary>
public abstract class ForceBehaviourBase : Behaviour, IForceBehaviour
{
    [Serialized] protected Nudge? m_Nudge;
    /// <summary>
    /// Null until first used, then filled from the components on this object and kept, so routings
    /// added later are not picked up unless Targets is set to null.
    /// </summary>
    [Serialized] protected ForceRouting?[]? m_Targets;
    [Serialized] protected PuppetMaster? m_Puppet;

    public Nudge? Nudge { get => m_Nudge; set => m_Nudge = value; }
    public ForceRouting?[]? Targets { get => m_Targets; set => m_Targets = value; }

    public PuppetMaster? Puppet
    {
        get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInParent<PuppetMaster>(includeInactive: true);
        set => m_Puppet = value;
    }

    public abstract float StartAngle { get; set; }
    public abstract float EndAngle { get; set; }

    // Only a missing array is looked up: an empty one means no targets.
    protected ForceRouting?[] ResolvedTargets => m_Targets ??= GetComponents<ForceRouting>();

    /// <summary>
    /// Turns counterclockwise with y pointing up: (1, 0) by 90 degrees gives (0, 1). The length is
    /// unchanged, so callers can scale before or after.
    /// </summary>
    public static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    protected void Push(Vector2 force)
    {
        foreach (var target in ResolvedTargets) if (target.Exists()) target.ApplyForce(force);
        // Without a Nudge the puppet is not even searched for, and only the targets receive the
        // force.
        var nudger = m_Nudge != null ? Puppet?.Nudger : null;
        nudger?.ApplyNudge(m_Nudge, force);
    }

    /// <summary>
    /// The scalar counterpart: it carries a size without a direction, and targets get ApplyNudge
    /// instead of ApplyForce.
    /// </summary>
    protected void Push(float nudge)
    {
        foreach (var target in ResolvedTargets) if (target.Exists()) target.ApplyNudge(nudge);
        var nudger = m_Nudge != null ? Puppet?.Nudger : null;
        nudger?.ApplyNudge(m_Nudge, nudge);
    }

    public abstract void Activate();

    /// <summary>
    /// Nothing needs undoing, because the pushes come from UpdateBehaviour and cease when that is
    /// no longer called.
    /// </summary>
    public virtual void Deactivate() { }

    public abstract void UpdateBehaviour();
}

/// <summary>A force that blends from one direction and size to another over a short time, then stops.</summary>
public class LerpingForce : ForceBehaviourBase
{
    [Serialized] float m_Duration = 0.2f;
    [Serialized] float m_StartMagnitude;
    [Serialized] float m_EndMagnitude;
    [Serialized] float m_StartAngle;
    [Serialized] float m_EndAngle;
    [Serialized] bool m_UseRelativeAngles;

    public float Duration { get => m_Duration; set => m_Duration = Math.Clamp(value, 0f, 1f); }
    public float StartMagnitude { get => m_StartMagnitude; set => m_StartMagnitude = Math.Clamp(value, -1f, 1f); }
    public float EndMagnitude { get => m_EndMagnitude; set => m_EndMagnitude = Math.Clamp(value, -1f, 1f); }
    public override float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }
    public override float EndAngle { get => m_EndAngle; set => m_EndAngle = value; }
    public bool UseRelativeAngles { get => m_UseRelativeAngles; set => m_UseRelativeAngles = value; }
    public float ElapsedTime { get; set; }
    public Vector2 StartForce { get; private set; }
    public Vector2 EndForce { get; private set; }

    /// <summary>
    /// Relative angles follow the transform, so their vectors are recomputed at each push. Fixed
    /// angles are computed only when mandate is true, so a changed angle or magnitude takes effect
    /// after ResetForces or the next Activate.
    /// </summary>
    public void UpdateForces(bool mandate)
    {
        if (!mandate && !m_UseRelativeAngles) return;
        var right = Transform.Right;
        // Relative angles are measured from where the transform's right side points now, fixed
        // ones from the x axis.
        var basis = m_UseRelativeAngles ? new Vector2(right.X, right.Y) : Vector2.UnitX;
        // An angle of 90 with a magnitude of 0.5 gives (0, 0.5) on the fixed basis; a negative
        // magnitude points the opposite way.
        StartForce = Turn(basis, m_StartAngle) * m_StartMagnitude;
        EndForce = Turn(basis, m_EndAngle) * m_EndMagnitude;
    }

    public void ResetForces() => UpdateForces(true);

    public void ResetElapsedTime() => ElapsedTime = 0f;

    public void UpdateElapsedTime() => ElapsedTime += Clock.DeltaTime;

    public override void Activate()
    {
        UpdateForces(true);
        ElapsedTime = 0f;
    }

    public override void UpdateBehaviour()
    {
        // A duration of zero fails this test straight away, so nothing is pushed from here.
        if (!(ElapsedTime < m_Duration)) return;
        // Time is added before the push so that the end force is reached. With a duration of 0.2
        // and frames of 0.08, the three pushes use t = 0.4, 0.8 and a clamped 1; the next update
        // stops.
        UpdateElapsedTime();
        ApplyForce();
    }

    public void ApplyForce()
    {
        float t = m_Duration > 0f ? Math.Clamp(ElapsedTime / m_Duration, 0f, 1f) : 1f;
        UpdateForces(false);
        // The vectors are blended, not the angles: equal forces at 0 and 180 degrees cancel out
        // halfway instead of sweeping round.
        Push(Vector2.Lerp(StartForce, EndForce, t));
    }
}

/// <summary>A push that swings back and forth, its size, rate and direction blending over its duration.</summary>
public class SinusoidForce : ForceBehaviourBase
{
    const float TwoPi = 6.2831855f;

    [Serialized] float m_Duration;
    [Serialized] float m_InitialDelay;
    [Serialized] float m_StartMagnitude;
    [Serialized] float m_EndMagnitude;
    [Serialized] float m_StartFrequency;
    [Serialized] float m_EndFrequency;
    [Serialized] bool m_UseScalarNudge;
    [Serialized] float m_StartAngle;
    [Serialized] float m_EndAngle;
    [Serialized] bool m_UseRelativeAngles;

    public float Duration { get => m_Duration; set => m_Duration = Math.Clamp(value, 0f, 10f); }
    public float InitialDelay { get => m_InitialDelay; set => m_InitialDelay = Math.Clamp(value, 0f, 10f); }
    public float StartMagnitude { get => m_StartMagnitude; set => m_StartMagnitude = Math.Clamp(value, -1f, 1f); }
    public float EndMagnitude { get => m_EndMagnitude; set => m_EndMagnitude = Math.Clamp(value, -1f, 1f); }
    public float StartFrequency { get => m_StartFrequency; set => m_StartFrequency = Math.Clamp(value, 0f, 5f); }
    public float EndFrequency { get => m_EndFrequency; set => m_EndFrequency = Math.Clamp(value, 0f, 5f); }
    public bool UseScalarNudge { get => m_UseScalarNudge; set => m_UseScalarNudge = value; }
    public override float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }
    public override float EndAngle { get => m_EndAngle; set => m_EndAngle = value; }
    public bool UseRelativeAngles { get => m_UseRelativeAngles; set => m_UseRelativeAngles = value; }
    public float ActivationTime { get; set; }
    public float CurrentFrequency { get; set; }
    public float CurrentPhase { get; set; }
    public Vector2 StartForce { get; private set; }
    public Vector2 EndForce { get; private set; }

    /// <summary>
    /// Zero means no end, not an instant one.
    /// </summary>
    public bool IsUnlimitedDuration => m_Duration == 0f;
    public float TotalTime => Clock.Time - ActivationTime;
    /// <summary>
    /// Stays at 0 during the initial delay, so the swing and its blends begin only after it.
    /// </summary>
    public float ElapsedTime => MathF.Max(0f, Clock.Time - ActivationTime - m_InitialDelay);

    public bool IsActive
    {
        get
        {
            float elapsed = ElapsedTime;
            // With a delay set, an elapsed time of 0 means still waiting. Without one, the
            // activation frame itself already counts as active.
            if (!(elapsed > 0f) && m_InitialDelay > 0f) return false;
            return IsUnlimitedDuration || elapsed < m_Duration;
        }
    }

    public void UpdateForces(bool mandate)
    {
        if (!mandate && !m_UseRelativeAngles) return;
        var right = Transform.Right;
        var basis = m_UseRelativeAngles ? new Vector2(right.X, right.Y) : Vector2.UnitX;
        StartForce = Turn(basis, m_StartAngle) * m_StartMagnitude;
        EndForce = Turn(basis, m_EndAngle) * m_EndMagnitude;
    }

    public void ResetForces() => UpdateForces(true);

    /// <summary>
    /// An unlimited force has no end to blend towards, so it uses the end magnitude, angle and
    /// frequency throughout; this also avoids dividing by zero.
    /// </summary>
    public float TimeParameter(float time) => IsUnlimitedDuration ? 1f : Math.Clamp(time / m_Duration, 0f, 1f);

    /// <summary>
    /// Finds the phase at which the new frequency gives the same angle as the old one at this time,
    /// so the wave does not jump. At time 1 from 1.25 to 1.5 with phase 0: half a pi minus pi is
    /// minus half a pi, and adding the new 3 pi gives 2.5 pi, the old angle.
    /// </summary>
    public static float RecalculatePhase(float oldFreq, float oldPhase, float newFreq, float time)
        => (oldPhase + TwoPi * time * oldFreq) % TwoPi - (TwoPi * time * newFreq) % TwoPi;

    /// <summary>
    /// Changes CurrentPhase and CurrentFrequency as it goes, so its result depends on the earlier
    /// calls since Activate.
    /// </summary>
    public float CalculateSin(float t, float time)
    {
        float f = m_StartFrequency + (m_EndFrequency - m_StartFrequency) * t;
        if (f != CurrentFrequency)
        {
            // The phase has to be worked out first, while CurrentFrequency still holds the old
            // value.
            CurrentPhase = RecalculatePhase(CurrentFrequency, CurrentPhase, f, time);
            CurrentFrequency = f;
        }
        return MathF.Sin(CurrentPhase + TwoPi * time * CurrentFrequency);
    }

    /// <summary>
    /// Uses the sine and the blended magnitude only; the angles play no part in a scalar nudge.
    /// </summary>
    public float CalculateNudge(float time)
    {
        float p = TimeParameter(time);
        return CalculateSin(p, time) * (m_StartMagnitude + (m_EndMagnitude - m_StartMagnitude) * p);
    }

    public Vector2 CalculateForce(float time)
    {
        float p = TimeParameter(time);
        UpdateForces(false);
        return CalculateSin(p, time) * Vector2.Lerp(StartForce, EndForce, p);
    }

    public override void Activate()
    {
        ActivationTime = Clock.Time;
        // Starting from the start frequency with phase 0 makes the sine begin at zero, and
        // discards the phase shifts of an earlier run.
        CurrentFrequency = m_StartFrequency;
        CurrentPhase = 0f;
        UpdateForces(true);
    }

    public override void UpdateBehaviour()
    {
        if (!IsActive) return;
        if (m_UseScalarNudge) ApplyNudge();
        else ApplyForce();
    }

    public void ApplyNudge() => Push(CalculateNudge(ElapsedTime));

    public void ApplyForce() => Push(CalculateForce(ElapsedTime));
}

/// <summary>A force whose size follows a curve over the seconds since it started.</summary>
public class AnimCurveForce : ForceBehaviourBase
{
    [Serialized] float m_Duration = 1f;
    [Serialized] float m_InitialDelay;
    [Serialized] float m_ForceMagnitudeScale = 1f;
    [Serialized] AnimationCurve m_ForceMagnitudeCurve = new();
    [Serialized] bool m_UseScalarNudge;
    [Serialized] float m_StartAngle = 90f;
    [Serialized] float m_EndAngle = 90f;

    public float Duration { get => m_Duration; set => m_Duration = Math.Clamp(value, 0f, 10f); }
    public float InitialDelay { get => m_InitialDelay; set => m_InitialDelay = Math.Clamp(value, 0f, 10f); }
    public float ForceMagnitudeScale { get => m_ForceMagnitudeScale; set => m_ForceMagnitudeScale = Math.Clamp(value, -10f, 10f); }
    /// <summary>
    /// Null becomes an empty curve, so CalculateNudge has an object to evaluate.
    /// </summary>
    public AnimationCurve ForceMagnitudeCurve { get => m_ForceMagnitudeCurve; set => m_ForceMagnitudeCurve = value ?? new AnimationCurve(); }
    public bool UseScalarNudge { get => m_UseScalarNudge; set => m_UseScalarNudge = value; }
    public override float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }
    public override float EndAngle { get => m_EndAngle; set => m_EndAngle = value; }
    public float ActivationTime { get; set; }
    public Vector2 StartDirection { get; private set; }
    public Vector2 EndDirection { get; private set; }

    public float TotalTime => Clock.Time - ActivationTime;
    public float ElapsedTime => MathF.Max(0f, Clock.Time - ActivationTime - m_InitialDelay);

    public bool IsActive
    {
        get
        {
            float elapsed = ElapsedTime;
            // Holds the force back until the delay has passed; with no delay the activation frame
            // is already active.
            if (!(elapsed > 0f) && m_InitialDelay > 0f) return false;
            return m_Duration == 0f || elapsed < m_Duration;
        }
    }

    /// <summary>
    /// Directions are kept at unit length, since the size comes from the curve. New angles count
    /// only after this runs again.
    /// </summary>
    public void ResetForces()
    {
        StartDirection = Turn(Vector2.UnitX, m_StartAngle);
        EndDirection = Turn(Vector2.UnitX, m_EndAngle);
    }

    public float TimeParameter(float time) => m_Duration > 0f ? Math.Clamp(time / m_Duration, 0f, 1f) : 1f;

    /// <summary>
    /// The curve is read at seconds, not at a fraction of the duration. With a duration of 2, one
    /// second in reads the curve at 1 while the direction is at 0.5.
    /// </summary>
    public float CalculateNudge(float time) => m_ForceMagnitudeScale * m_ForceMagnitudeCurve.Evaluate(time);

    /// <summary>
    /// The blended direction is not brought back to unit length: halfway from 0 to 90 degrees it is
    /// (0.5, 0.5), about 0.71 long, so the force weakens in mid-turn.
    /// </summary>
    public Vector2 CalculateForce(float time) => CalculateNudge(time) * Vector2.Lerp(StartDirection, EndDirection, TimeParameter(time));

    public override void Activate()
    {
        ActivationTime = Clock.Time;
        ResetForces();
    }

    public override void UpdateBehaviour()
    {
        if (!IsActive) return;
        if (m_UseScalarNudge) ApplyNudge();
        else ApplyForce();
    }

    public void ApplyNudge() => Push(CalculateNudge(ElapsedTime));

    public void ApplyForce() => Push(CalculateForce(ElapsedTime));
}
