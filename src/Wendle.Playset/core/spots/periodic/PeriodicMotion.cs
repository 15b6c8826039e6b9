/*
 * Moves a body's height, an arm's angle or a stretch scale along a sine wave, one step per spot
 * pass. Each driver registers with the SpotManager in OnEnable, and the base class removes it in
 * OnDisable. UpdateDriver turns the frame counter into the wave's argument, applies the value,
 * then advances the counter. While the motion is switched off or its target is missing, the driver
 * stays registered but the counter stands still.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Spots.PeriodicMotion;

/// <summary>A sine of the frame count: <see cref="Frequency"/> revolutions per 120 frames.</summary>
[SerializedData]
public struct SineWave
{
    [Serialized] public float Amplitude;
    [Serialized] public float Frequency;
    [Serialized] public float Phase;

    public SineWave(float amplitude, float frequency, float phase)
    {
        Amplitude = amplitude;
        Frequency = frequency;
        Phase = phase;
    }

    /// <summary>
    /// Phase counts in whole turns. With amplitude 2, frequency 1 and phase 0, x = 0.25 gives 2 *
    /// sin(a quarter turn) = 2; a phase of 0.25 would start the wave at that peak.
    /// </summary>
    public readonly float Evaluate(float x) => Amplitude * MathF.Sin((Phase + Frequency * x) * 6.2831855f);
}

/// <summary>What the three periodic drivers share: the frame counter, its direction and the spot-pass registration.</summary>
public abstract class PeriodicDriver : Behaviour, ISpotDriver
{
    public const int FRAME_COUNT_PERIOD = 120;

    [Serialized] private protected bool m_StartEnabled = true;
    private protected int m_FirstFrame;
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    public int FrameCount
    {
        get => m_FirstFrame;
        set => m_FirstFrame = value;
    }

    public bool StartEnabled
    {
        get => m_StartEnabled;
        set => m_StartEnabled = value;
    }

    /// <summary>
    /// Derived classes call this from their own OnEnable, as this class has none. The manager is
    /// remembered so that OnDisable removes the driver from the one it joined.
    /// </summary>
    protected void Register()
    {
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }

    /// <summary>
    /// The cast keeps the division fractional: frame 30 gives 0.25, where integer division would
    /// give 0 until frame 120.
    /// </summary>
    private protected float Argument => m_FirstFrame / (float)FRAME_COUNT_PERIOD;

    /// <summary>
    /// Counting down runs below zero, which with phase 0 mirrors the wave, as sin(-a) = -sin(a).
    /// The count is not wrapped at 120: at a frequency of 0.25 the wave is only a quarter turn in
    /// by then and would jump.
    /// </summary>
    private protected void Advance(bool countDown) => m_FirstFrame += countDown ? -1 : 1;

    public abstract void UpdateDriver();
}

/// <summary>Bobs a body up and down about its base position.</summary>
public class PeriodicBobDriver : PeriodicDriver
{
    [Serialized] SineWave m_BobWave;
    [Serialized] Moveable? m_Moveable;
    Vector2 m_BasePosition;
    Vector2 m_TargetPosition;
    bool m_IsBobEnabled;
    bool m_FlipDirection;

    public Moveable? Moveable
    {
        get
        {
            if (!m_Moveable.Exists()) m_Moveable = GetComponentInParent<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    public Vector2 BasePosition
    {
        get => m_BasePosition;
        set => m_BasePosition = value;
    }

    public SineWave BobWave
    {
        get => m_BobWave;
        set => m_BobWave = value;
    }

    public void SetAmplitude(float amplitude) => m_BobWave.Amplitude = amplitude;

    public void SetFrequency(float frequency) => m_BobWave.Frequency = frequency;

    protected override void OnEnable()
    {
        // Each enable takes the body's current local position as the new centre; without a body
        // the centre is zero until BasePosition or Reset(true) sets it.
        m_BasePosition = Moveable?.LocalPosition ?? Vector2.Zero;
        Register();
        if (m_StartEnabled) EnableBob(false);
    }

    public void EnableBob(bool flipDirection)
    {
        m_IsBobEnabled = true;
        m_FirstFrame = 0;
        m_FlipDirection = flipDirection;
    }

    public void DisableBob() => m_IsBobEnabled = false;

    public void Reset(bool resetBasePosition)
    {
        m_FirstFrame = 0;
        if (resetBasePosition && Moveable is { } body) m_BasePosition = body.LocalPosition;
    }

    public override void UpdateDriver()
    {
        var body = Moveable;
        if (!m_IsBobEnabled || body == null) return;
        float w = m_BobWave.Evaluate(Argument);
        var local = body.LocalPosition;
        m_TargetPosition = new Vector2(local.X, m_BasePosition.Y + w);
        // The velocity is the whole gap to the target, measured afresh from the current position,
        // so errors don't add up. With base 3, wave 0.5 and local height 3.2 it is 0.3.
        body.LocalVelocity = new Vector2(0f, m_TargetPosition.Y - local.Y);
        body.ApplyVelocity();
        Advance(m_FlipDirection);
    }
}

/// <summary>Sways an arm: the wave gives its angle outright.</summary>
public class PeriodicRotationDriver : PeriodicDriver
{
    [Serialized] SineWave m_RotationWave;
    [Serialized] Rotatable? m_Rotatable;
    bool m_IsRotationEnabled;
    bool m_StartClockwise;

    public Rotatable? Rotatable
    {
        get
        {
            if (!m_Rotatable.Exists()) m_Rotatable = GetComponentInParent<Rotatable>();
            return m_Rotatable;
        }
        set => m_Rotatable = value;
    }

    public bool IsRotationEnabled
    {
        get => m_IsRotationEnabled;
        set => m_IsRotationEnabled = value;
    }

    public SineWave RotationWave
    {
        get => m_RotationWave;
        set => m_RotationWave = value;
    }

    public void SetAmplitude(float amplitude) => m_RotationWave.Amplitude = amplitude;

    public void SetFrequency(float frequency) => m_RotationWave.Frequency = frequency;

    protected override void OnEnable()
    {
        Register();
        if (m_StartEnabled) EnableRotation(false);
    }

    /// <summary>
    /// Unlike EnableBob and EnableStretch, this keeps the frame count, so a paused sway resumes
    /// where it stopped; call Reset as well to start from frame 0.
    /// </summary>
    public void EnableRotation(bool flipDirection)
    {
        m_StartClockwise = flipDirection;
        m_IsRotationEnabled = true;
    }

    public void DisableRotation() => m_IsRotationEnabled = false;

    public void Reset() => m_FirstFrame = 0;

    public override void UpdateDriver()
    {
        var arm = Rotatable;
        if (!m_IsRotationEnabled || arm == null) return;
        arm.Degrees = m_RotationWave.Evaluate(Argument);
        Advance(m_StartClockwise);
    }
}

/// <summary>Pulses a body's stretch about the scale it had when it started.</summary>
public class PeriodicStretchDriver : PeriodicDriver
{
    [Serialized] SineWave m_StretchWave;
    [Serialized] Stretchable? m_Stretchable;
    float m_BaseStretchScale = 1f;
    bool m_IsStretchEnabled;
    bool m_FlipDirection;

    public Stretchable? Stretchable
    {
        get
        {
            if (!m_Stretchable.Exists()) m_Stretchable = GetComponentInParent<Stretchable>();
            return m_Stretchable;
        }
        set => m_Stretchable = value;
    }

    public float BaseStretchScale
    {
        get => m_BaseStretchScale;
        set => m_BaseStretchScale = value;
    }

    public SineWave StretchWave => m_StretchWave;

    public void SetAmplitude(float amplitude) => m_StretchWave.Amplitude = amplitude;

    public void SetFrequency(float frequency) => m_StretchWave.Frequency = frequency;

    protected override void OnEnable()
    {
        m_BaseStretchScale = Stretchable?.StretchScale ?? 1f;
        Register();
        if (m_StartEnabled) EnableStretch(false);
    }

    public void EnableStretch(bool flipDirection)
    {
        m_FirstFrame = 0;
        // The scale at this moment becomes the centre, so a call in mid-pulse shifts it; calling
        // Reset first puts the old base back. Without a body the previous base stays.
        m_BaseStretchScale = Stretchable?.StretchScale ?? m_BaseStretchScale;
        m_IsStretchEnabled = true;
        m_FlipDirection = flipDirection;
    }

    public void DisableStretch() => m_IsStretchEnabled = false;

    public void Reset()
    {
        m_FirstFrame = 0;
        if (Stretchable is { } body) body.StretchScale = m_BaseStretchScale;
    }

    public override void UpdateDriver()
    {
        var body = Stretchable;
        if (!m_IsStretchEnabled || body == null) return;
        // Computed from the stored base rather than added to the current scale, so the pulse
        // doesn't accumulate: base 1 and amplitude 0.1 stay within 0.9 and 1.1.
        body.StretchScale = m_BaseStretchScale + m_StretchWave.Evaluate(Argument);
        Advance(m_FlipDirection);
    }
}
