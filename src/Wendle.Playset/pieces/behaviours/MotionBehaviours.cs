/*
 * Supplies the small behaviours a creature's states are built from: pushes, twists, breathing,
 * timers and a group that runs several as one. Whoever holds a behaviour calls Activate, then
 * UpdateBehaviour once per rig pass, then Deactivate. The force behaviours step by the fixed time
 * and push through routing components, which they find at first use and keep. Oscillating ones
 * hold a phase counted in whole cycles from 0 to 1, set on enable and not on activation. The
 * timers end a state either by a message or by setting the driver directly.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs.Behaviours;

static class BehaviourMath
{
    /// <summary>
    /// Unit vector for an angle in degrees: 0 points along +X and 90 along +Y.
    /// </summary>
    public static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static float Mod1(float v)
    {
        // The remainder keeps the sign of its input, so -0.25 stays -0.25 and needs 1 added to
        // become 0.75.
        float r = v % 1f;
        return r < 0f ? r + 1f : r;
    }

    /// <summary>
    /// Each target gets the whole force, not a share of it. Destroyed ones are skipped, since
    /// callers keep their arrays for good.
    /// </summary>
    public static void Push(ForceRouting[] targets, Vector2 force)
    {
        for (int i = 0; i < targets.Length; i++)
            if (targets[i].Exists()) targets[i].ApplyForce(force);
    }
}

/// <summary>
/// Breathing: tells the body's listeners of a gentle sine acceleration per axis without moving it, so the rig's
/// motion reactors swell and settle.
/// </summary>
public class Breathe : Behaviour, IRigBehaviour
{
    [Serialized] Moveable? m_MotionTarget;
    [Serialized] Vector2 m_Amp;
    [Serialized] float m_AmpScale;
    [Serialized] Vector2 m_Freq;
    [Serialized] float m_FreqScale;
    [Serialized] float m_StartPhase;
    [Serialized] float m_PhaseSeparation;
    /// <summary>
    /// Phase per axis in cycles, kept below 1 so it does not lose precision as it runs on.
    /// </summary>
    Vector2 m_Phase;

    public Moveable? MotionTarget { get => m_MotionTarget; set => m_MotionTarget = value; }
    public Vector2 Amp { get => m_Amp; set => m_Amp = value; }
    public float AmpScale { get => m_AmpScale; set => m_AmpScale = Math.Clamp(value, 0f, 0.01f); }
    public Vector2 Freq { get => m_Freq; set => m_Freq = value; }
    public float FreqScale { get => m_FreqScale; set => m_FreqScale = Math.Clamp(value, 0f, 2f); }
    public float StartPhase { get => m_StartPhase; set => m_StartPhase = Math.Clamp(value, 0f, 1f); }
    public float PhaseSeparation { get => m_PhaseSeparation; set => m_PhaseSeparation = Math.Clamp(value, 0f, 1f); }

    public Vector2 Amplitude => m_Amp * m_AmpScale;
    public Vector2 Frequency => m_Freq * m_FreqScale;

    public Vector2 Phase
    {
        get => m_Phase;
        set => m_Phase = new Vector2(BehaviourMath.Mod1(value.X), BehaviourMath.Mod1(value.Y));
    }

    /// <summary>
    /// X runs ahead of Y by the separation: a start of 0.75 and a separation of 0.5 give X 0.25 and
    /// Y 0.75. A plain remainder is enough because the setters keep both values from going
    /// negative.
    /// </summary>
    public void InitPhase() => m_Phase = new Vector2((m_StartPhase + m_PhaseSeparation) % 1f, m_StartPhase % 1f);

    /// <summary>
    /// Set on enable and not in Activate, so switching states does not make the breath jump.
    /// </summary>
    protected override void OnEnable() => InitPhase();

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (!m_MotionTarget.Exists()) return;
        // Goes through the property so that the phase is wrapped. A frequency of 0.5 and a step of
        // 0.02 add 0.01, so one breath takes 100 steps, or two seconds.
        Phase = m_Phase + Clock.FixedDeltaTime * Frequency;
        var amp = Amplitude;
        // Tau turns cycles into radians: phase 0.25 gives the full amplitude, 0.5 gives about none
        // and 0.75 the full amplitude the other way.
        var a = new Vector2(amp.X * MathF.Sin(MathF.Tau * m_Phase.X), amp.Y * MathF.Sin(MathF.Tau * m_Phase.Y));
        Moveable.TriggerAccelerationEvent(m_MotionTarget, a);
    }
}

/// <summary>One push in a fixed direction each time it is activated.</summary>
public class Impulse : Behaviour, IRigBehaviour
{
    [Serialized] float m_Angle;
    [Serialized] float m_Magnitude;
    ForceRouting[]? m_Targets;

    public float Angle { get => m_Angle; set => m_Angle = Math.Clamp(value, -180f, 180f); }
    public float Magnitude { get => m_Magnitude; set => m_Magnitude = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Found once on this object, so routings added after the first push are not pushed.
    /// </summary>
    public ForceRouting[] Targets => m_Targets ??= GetComponents<ForceRouting>();

    /// <summary>
    /// Activation is the only push, so to push again the behaviour must be activated again; a
    /// driver does that on a real switch or a forced one.
    /// </summary>
    public void Activate() => BehaviourMath.Push(Targets, BehaviourMath.Direction(m_Angle) * m_Magnitude);

    public void Deactivate() { }

    public void UpdateBehaviour() { }
}

/// <summary>A push that changes from one force to another over a short time, then stops.</summary>
public class LerpingForce : Behaviour, IRigBehaviour
{
    [Serialized] float m_Duration = 0.15f;
    [Serialized] float m_StartMagnitude = 0.0045f;
    [Serialized] float m_EndMagnitude = 0.0045f;
    [Serialized] float m_StartAngle = 90f;
    [Serialized] float m_EndAngle = 90f;
    ForceRouting[]? m_Targets;

    public float Duration { get => m_Duration; set => m_Duration = Math.Clamp(value, 0f, 3f); }
    /// <summary>
    /// A negative magnitude pushes against the angle.
    /// </summary>
    public float StartMagnitude { get => m_StartMagnitude; set => m_StartMagnitude = Math.Clamp(value, -0.1f, 0.1f); }
    public float EndMagnitude { get => m_EndMagnitude; set => m_EndMagnitude = Math.Clamp(value, -0.1f, 0.1f); }
    public float StartAngle { get => m_StartAngle; set => m_StartAngle = Math.Clamp(value, -180f, 180f); }
    public float EndAngle { get => m_EndAngle; set => m_EndAngle = Math.Clamp(value, -180f, 180f); }
    public ForceRouting[] Targets => m_Targets ??= GetComponents<ForceRouting>();
    public float ElapsedTime { get; set; }
    public Vector2 StartForce { get; set; }
    public Vector2 EndForce { get; set; }

    public void Activate()
    {
        // Both forces are worked out here, so changes to angle or magnitude take effect at the
        // next activation.
        StartForce = BehaviourMath.Direction(m_StartAngle) * m_StartMagnitude;
        EndForce = BehaviourMath.Direction(m_EndAngle) * m_EndMagnitude;
        ElapsedTime = 0f;
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // A duration of zero never gets past this line, which also keeps it out of the division
        // below.
        if (!(m_Duration > ElapsedTime)) return;
        ElapsedTime += Clock.FixedDeltaTime;
        // Time moves before the push, so the first push is already one step along: a duration of
        // 0.5 and a step of 0.125 give 0.25, 0.5, 0.75 and 1. The clamp catches a last step that
        // overshoots.
        float t = Math.Clamp(ElapsedTime / m_Duration, 0f, 1f);
        // Blends the vectors, not the angles: equal forces at 0 and 180 degrees cancel halfway
        // instead of swinging round.
        BehaviourMath.Push(Targets, StartForce + (EndForce - StartForce) * t);
    }
}

/// <summary>
/// Pushes along an axis for the first stretch of each half cycle and against it in the second half: a pacing, a
/// bobbing. The phase runs on across activations.
/// </summary>
public class PeriodicForce : Behaviour, IRigBehaviour
{
    [Serialized] float m_AxisAngle;
    [Serialized] float m_Amp;
    [Serialized] float m_Freq;
    [Serialized] float m_DutyCycle;
    [Serialized] float m_StartPhase;
    [Serialized] bool m_RandomizePhase;
    Vector2 m_Axis;
    ForceRouting[]? m_Targets;

    public float AxisAngle { get => m_AxisAngle; set => m_AxisAngle = Math.Clamp(value, -180f, 180f); }
    public float Amp { get => m_Amp; set => m_Amp = Math.Clamp(value, 0f, 0.1f); }
    public float Freq { get => m_Freq; set => m_Freq = Math.Clamp(value, 0f, 1f); }
    public float DutyCycle { get => m_DutyCycle; set => m_DutyCycle = Math.Clamp(value, 0f, 1f); }
    public float StartPhase { get => m_StartPhase; set => m_StartPhase = Math.Clamp(value, 0f, 1f); }
    public bool RandomizePhase { get => m_RandomizePhase; set => m_RandomizePhase = value; }
    /// <summary>
    /// Includes routings on child objects, unlike Impulse and LerpingForce, which use only their
    /// own object's.
    /// </summary>
    public ForceRouting[] Targets => m_Targets ??= GetComponentsInChildren<ForceRouting>();
    public float Phase { get; set; }

    /// <summary>Fixed at first use: later changes of the angle do not turn it.</summary>
    public Vector2 Axis
    {
        get
        {
            // Zero marks an axis not yet worked out; a unit vector is never zero, so the test
            // cannot mistake a real axis for it.
            if (m_Axis == Vector2.Zero) m_Axis = BehaviourMath.Direction(m_AxisAngle);
            return m_Axis;
        }
    }

    /// <summary>
    /// Randomizing scales the start phase instead of replacing it, so the setting is the upper end
    /// of the spread: 0.5 with a random value of 0.5 starts at 0.25, and 0 stays 0.
    /// </summary>
    public void InitPhase() => Phase = m_StartPhase * (m_RandomizePhase ? RandomSource.Value : 1f);

    protected override void OnEnable() => InitPhase();

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // Called on every update, also during the rest, because this call is what moves the phase
        // on.
        float sign = PeriodicStep.Advance(this, m_Freq, m_DutyCycle);
        if (sign != 0f) BehaviourMath.Push(Targets, m_Amp * sign * Axis);
    }
}

/// <summary>The twisting twin of <see cref="PeriodicForce"/>.</summary>
public class PeriodicTorque : Behaviour, IRigBehaviour
{
    [Serialized] float m_Amp;
    [Serialized] float m_Freq;
    [Serialized] float m_DutyCycle;
    [Serialized] float m_StartPhase;
    [Serialized] bool m_RandomizePhase;
    TorqueRouting[]? m_Targets;

    public float Amp { get => m_Amp; set => m_Amp = Math.Clamp(value, 0f, 0.1f); }
    public float Freq { get => m_Freq; set => m_Freq = Math.Clamp(value, 0f, 1f); }
    public float DutyCycle { get => m_DutyCycle; set => m_DutyCycle = Math.Clamp(value, 0f, 1f); }
    public float StartPhase { get => m_StartPhase; set => m_StartPhase = Math.Clamp(value, 0f, 1f); }
    public bool RandomizePhase { get => m_RandomizePhase; set => m_RandomizePhase = value; }
    public TorqueRouting[] Targets => m_Targets ??= GetComponentsInChildren<TorqueRouting>();
    public float Phase { get; set; }

    public void InitPhase() => Phase = m_StartPhase * (m_RandomizePhase ? RandomSource.Value : 1f);

    protected override void OnEnable() => InitPhase();

    public void Activate() { }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        float sign = PeriodicStep.Advance(this, m_Freq, m_DutyCycle);
        // Left only after the phase has been advanced, so a rest still ends in time.
        if (sign == 0f) return;
        var targets = Targets;
        for (int i = 0; i < targets.Length; i++)
            if (targets[i].Exists()) targets[i].ApplyTorque(m_Amp * sign);
    }
}

/// <summary>
/// Shared stepping for force and torque, with an overload for each because the phase is stored on
/// the behaviour itself.
/// </summary>
static class PeriodicStep
{
    /// <summary>Moves the phase on one fixed step; +1 or −1 while the push is on, 0 while it rests.</summary>
    public static float Advance(PeriodicForce f, float freq, float duty)
    {
        f.Phase = Wrap(f.Phase + Clock.FixedDeltaTime * freq);
        return Sign(f.Phase, duty);
    }

    public static float Advance(PeriodicTorque t, float freq, float duty)
    {
        t.Phase = Wrap(t.Phase + Clock.FixedDeltaTime * freq);
        return Sign(t.Phase, duty);
    }

    /// <summary>
    /// Taking off the floor leaves a value from 0 up to 1, for negative phases too: 1.25 becomes
    /// 0.25 and -0.25 becomes 0.75.
    /// </summary>
    static float Wrap(float phase) => phase - MathF.Floor(phase);

    /// <summary>
    /// The duty is measured against the place within a half cycle. With 0.25 it pushes forward up
    /// to 0.25, rests up to 0.5, pushes back up to 0.75 and rests again. A duty of 0 never pushes,
    /// and 0.5 or more never rests. A phase of exactly 0.5 still counts as forward.
    /// </summary>
    static float Sign(float phase, float duty) => duty > phase % 0.5f ? (phase <= 0.5f ? 1f : -1f) : 0f;
}

/// <summary>Sends the creature back to idle once its time is up; asks again every update until it is switched away.</summary>
public class TimeoutBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] float m_Duration;

    public float Duration { get => m_Duration; set => m_Duration = Math.Clamp(value, 0f, 10f); }
    public float TimeActivated { get; set; }
    public float TimeSinceActivated => Clock.FixedTime - TimeActivated;

    public void Activate() => TimeActivated = Clock.FixedTime;

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // Runs on the fixed clock. RigBehaviourSwitcher answers the message by going idle, which
        // ends the asking once this is no longer updated.
        if (m_Duration < TimeSinceActivated) RigBehaviourMessage.Dispatch(this, new TimeoutMessage());
    }
}

/// <summary>Switches its driver to another behaviour once a delay on the frame clock has passed.</summary>
public class SetBehaviourAfterDelay : Behaviour, IRigBehaviour
{
    [Serialized] RigBehaviourDriver? m_BehaviourDriver;
    [Serialized] Component? m_Behaviour;
    [Serialized] float m_Delay;

    public RigBehaviourDriver? BehaviourDriver { get => m_BehaviourDriver; set => m_BehaviourDriver = value; }

    public IRigBehaviour? Behaviour
    {
        get => m_Behaviour.Exists() ? m_Behaviour as IRigBehaviour : null;
        set => m_Behaviour = value as Component;
    }

    public float Delay { get => m_Delay; set => m_Delay = Math.Clamp(value, 0f, 10f); }
    public float TimeActivated { get; set; }
    public float TimeSinceActivated => Clock.Time - TimeActivated;

    public void Activate() => TimeActivated = Clock.Time;

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        // Goes straight to the driver, so no receiver has a say. The switch is not forced, so
        // repeating it while that behaviour is current does nothing. If Behaviour is null, the
        // driver is left with none.
        if (m_Delay < TimeSinceActivated && m_BehaviourDriver.Exists()) m_BehaviourDriver!.SetBehaviour(Behaviour, false);
    }
}

/// <summary>Several behaviours run as one state, in array order.</summary>
public class CompoundBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] Component?[] m_Behaviours = Array.Empty<Component?>();

    public Component?[] Behaviours { get => m_Behaviours; set => m_Behaviours = value ?? Array.Empty<Component?>(); }

    public virtual void AddBehaviour(IRigBehaviour behaviour)
    {
        // Builds a new array, so a loop already running over the old one finishes undisturbed. A
        // behaviour that is not a component is stored as null and skipped. Adding does not
        // activate it.
        var grown = new Component?[m_Behaviours.Length + 1];
        m_Behaviours.CopyTo(grown, 0);
        grown[^1] = behaviour as Component;
        m_Behaviours = grown;
    }

    public virtual void Activate()
    {
        foreach (var b in m_Behaviours)
            if (b.Exists() && b is IRigBehaviour r) r.Activate();
    }

    public virtual void Deactivate()
    {
        foreach (var b in m_Behaviours)
            if (b.Exists() && b is IRigBehaviour r) r.Deactivate();
    }

    public virtual void UpdateBehaviour()
    {
        // The loop runs to its end even if a member's message has made the driver switch away, so
        // members after it are still updated on that pass, after their Deactivate.
        foreach (var b in m_Behaviours)
            if (b.Exists() && b is IRigBehaviour r) r.UpdateBehaviour();
    }
}

/// <summary>Advances a toggle prop each time it starts.</summary>
public class ToggleOnBehaviour : Behaviour, IRigBehaviour
{
    [Serialized] Toggles.Toggle? m_Toggle;

    public Toggles.Toggle? Toggle
    {
        // Falls back to a toggle on this object when none is set or the one set has been
        // destroyed.
        get => m_Toggle.Exists() ? m_Toggle : m_Toggle = GetComponent<Toggles.Toggle>();
        set => m_Toggle = value;
    }

    public void Trigger() => Toggle?.ToggleNext();

    public void Activate() => Trigger();

    public void Deactivate() { }

    public void UpdateBehaviour() { }
}
