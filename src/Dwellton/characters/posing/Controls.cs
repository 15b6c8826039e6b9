/*
 * Connects a character's body parts to the springs that move them. A poseable sets where its
 * spring settles, a nudgeable passes on single pushes, and a motion reactor turns the acceleration
 * of a carrying body into a counter-force. Each generic base holds the scaling and the checks for
 * a missing spring, while its small subclasses supply the spring type and, where needed, the
 * members to read or write. PuppetPoser and PuppetNudger find poseables and nudgeables by their
 * key.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Dwellton.Utils;

namespace Dwellton.Puppet;

/// <summary>Turns a normalised input into a spring's rest value, so the spring settles there.</summary>
public abstract class Poseable<TSpring> : Behaviour, IPoseable where TSpring : Component
{
    [Serialized] float m_Input;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key = "";
    [Serialized] TSpring? m_Target;
    [Serialized] float m_OutputScale = 1f;

    /// <summary>
    /// Every write goes straight through to the spring. The value is not clamped here, and without
    /// a target it is only stored until a later ApplyInput.
    /// </summary>
    public float Input { get => m_Input; set { m_Input = value; ApplyInput(); } }
    public float OutputScale { get => m_OutputScale; set { m_OutputScale = value; ApplyInput(); } }
    /// <summary>
    /// Assigning a target writes nothing to it; the next ApplyInput does.
    /// </summary>
    public TSpring? Target { get => m_Target; set => m_Target = value; }
    public string Key { get => m_Key; set => m_Key = value ?? ""; }
    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_Key);

    public float CalculateOutput(float input) => m_OutputScale * input;
    /// <summary>
    /// Inverse of CalculateOutput for a non-zero scale: at a scale of 30, an input of 0.5 gives 15,
    /// and 15 gives back 0.5.
    /// </summary>
    public float CalculateInput(float output) => output / m_OutputScale;

    public void ApplyInput()
    {
        if (m_Target.Exists()) WriteRest(m_Target, CalculateOutput(m_Input));
    }

    public void RefreshInputFromTarget()
    {
        if (!m_Target.Exists()) return;
        // Takes over a rest value that was set directly on the spring, so the next pose step
        // starts from there and not from the older input.
        m_Input = CalculateInput(ReadRest(m_Target));
        ApplyInput();
    }

    protected abstract void WriteRest(TSpring target, float value);
    protected abstract float ReadRest(TSpring target);

    protected override void OnStart() => ApplyInput();
}

public class RotatingPoseable : Poseable<RotationSpring>
{
    protected override void WriteRest(RotationSpring target, float value) => target.RestAngle = value;
    protected override float ReadRest(RotationSpring target) => target.RestAngle;
}

public class SlidingPoseable : Poseable<SlidingSpring>
{
    protected override void WriteRest(SlidingSpring target, float value) => target.RestOffset = value;
    protected override float ReadRest(SlidingSpring target) => target.RestOffset;
}

public class StretchingPoseable : Poseable<StretchSpring>
{
    protected override void WriteRest(StretchSpring target, float value) => target.RestOffset = value;
    protected override float ReadRest(StretchSpring target) => target.RestOffset;
}

/// <summary>Passes pushes and forces to a spring, scaled.</summary>
public abstract class Nudgeable<TSpring> : Behaviour, INudgeable where TSpring : Component, IForceable
{
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key = "";
    [Serialized] TSpring? m_Target;
    [Serialized] float m_OutputScale = 1f;

    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_Key);
    public string Key { get => m_Key; set => m_Key = value ?? ""; }
    public TSpring? Target { get => m_Target; set => m_Target = value; }
    public float OutputScale { get => m_OutputScale; set => m_OutputScale = value; }

    public void ApplyForce(Vector2 force)
    {
        if (m_Target.Exists()) m_Target.ApplyForce(force * m_OutputScale);
    }

    public void ApplyNudge(float nudgeForce)
    {
        // A nudge also needs the body the spring drives, which each subclass checks through
        // HasBody; ApplyForce needs only the spring.
        if (m_Target.Exists() && HasBody(m_Target)) m_Target.ApplyNudge(nudgeForce * m_OutputScale);
    }

    /// <summary>
    /// Without a spring the control reports its own position and no mass, so readers get a usable
    /// value either way.
    /// </summary>
    public Vector2 CenterOfMass => m_Target.Exists() ? m_Target.CenterOfMass : Kit.XY(Transform.Position);
    public float Mass => m_Target.Exists() ? m_Target.Mass : 0f;
    public abstract Vector2 Position { get; }

    protected abstract bool HasBody(TSpring target);
}

public class RotatingNudgeable : Nudgeable<RotationSpring>, ITorqueable
{
    public void ApplyTorque(float torque)
    {
        if (Target.Exists()) Target.ApplyTorque(torque * OutputScale);
    }

    /// <summary>
    /// Read from the body the spring turns, not from the spring itself; if either is missing, the
    /// control's own position stands in.
    /// </summary>
    public override Vector2 Position => Target.Exists() && Target.Rotatable is { } r ? r.Position : Kit.XY(Transform.Position);
    protected override bool HasBody(RotationSpring target) => target.Rotatable.Exists();
}

public class SlidingNudgeable : Nudgeable<SlidingSpring>
{
    public override Vector2 Position => Target.Exists() ? Target.Position : Kit.XY(Transform.Position);
    protected override bool HasBody(SlidingSpring target) => target.Slideable.Exists();
}

public class StretchingNudgeable : Nudgeable<StretchSpring>
{
    public override Vector2 Position => Target.Exists() ? Target.Position : Kit.XY(Transform.Position);
    protected override bool HasBody(StretchSpring target) => target.Stretchable.Exists();
}

/// <summary>Pushes a spring against the acceleration of the body that carries it, so the part lags and swings.</summary>
public abstract class MotionReactor<TSpring> : Behaviour, IMotionReactor where TSpring : Component, IForceable
{
    [Serialized] Moveable? m_MotionSource;
    [Serialized] TSpring? m_Spring;
    [Serialized] float m_MotionScale = 1f;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_PuppetControlKey = "";
    /// <summary>
    /// The source whose event is actually hooked. MotionSource can be reassigned or looked up anew
    /// while enabled, and the handler must still come off the old one.
    /// </summary>
    Moveable? m_Subscribed;

    public float MotionScale { get => m_MotionScale; set => m_MotionScale = Math.Clamp(value, 0f, 10f); }
    public string Key { get => m_PuppetControlKey; set => m_PuppetControlKey = value ?? ""; }
    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_PuppetControlKey);

    public Moveable? MotionSource
    {
        get => m_MotionSource.Exists() ? m_MotionSource : m_MotionSource = GetComponentInParent<Moveable>(includeInactive: true);
        set => m_MotionSource = value;
    }

    public TSpring? Spring
    {
        get => m_Spring.Exists() ? m_Spring : m_Spring = GetComponent<TSpring>();
        set => m_Spring = value;
    }

    protected override void OnEnable()
    {
        // Unhooking first keeps the handler attached at most once. A source assigned while enabled
        // is picked up at the next enable.
        Unsubscribe();
        var source = MotionSource;
        if (source == null) return;
        source.OnDidAccelerate += OnAccelerate;
        m_Subscribed = source;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidAccelerate -= OnAccelerate;
        m_Subscribed = null;
    }

    void OnAccelerate(Moveable moveable, Vector2 delta)
    {
        var spring = Spring;
        // The minus sign makes the part trail behind: a delta of (2, 0) at scale 1.5 pushes with
        // (-3, 0).
        if (spring != null) spring.ApplyForce(-delta * m_MotionScale);
    }
}

public class RotatingMotionReactor : MotionReactor<RotationSpring> { }

public class StretchingMotionReactor : MotionReactor<StretchSpring> { }
