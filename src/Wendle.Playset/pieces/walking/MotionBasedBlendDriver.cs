/*
 * Decides how strongly a gait shows from the sideways motion of a body. The rig it registers with
 * while enabled calls UpdateDriver, which raises the blend when the creature is grabbed or forced
 * and otherwise lets it decay. Both paths end in SetBlend, which keeps the plain value and passes
 * an eased one to the target.
 */
using Engine;
using WendleEasing;
using WendlePlayset.Core;
using WendlePlayset.Rigs;

namespace WendlePlayset.Walking;

/// <summary>
/// Fades a gait in while its creature is carried sideways and out once it has nearly stopped; the gait gets the
/// eased value, so steps start and end softly.
/// </summary>
public class MotionBasedBlendDriver : Behaviour, IPartDriver
{
    [Serialized] Moveable? m_MotionSource;
    [Serialized] Grabbable? m_Grabbable;
    /// <summary>
    /// Held as a Component and cast on reading; a target that is not a Component is stored as null.
    /// </summary>
    [Serialized] Component? m_Target;
    [Serialized] bool m_IsBlendInForced;
    [Serialized] float m_Blend;
    [Serialized] float m_BlendDistance = 0.3f;
    [Serialized] float m_BlendDecay = 0.1f;
    [Serialized] float m_MotionSourceFriction = 0.1f;
    [Serialized] int m_DriverPriority;
    RigDriver? m_RigDriver;

    public Moveable? MotionSource { get => m_MotionSource; set => m_MotionSource = value; }
    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public IBlend? Target
    {
        get => m_Target.Exists() ? m_Target as IBlend : null;
        set => m_Target = value as Component;
    }

    public bool IsBlendInForced { get => m_IsBlendInForced; set => m_IsBlendInForced = value; }
    public float BlendDistance { get => m_BlendDistance; set => m_BlendDistance = value; }
    public float BlendDecay { get => m_BlendDecay; set => m_BlendDecay = value; }
    public float MotionSourceFriction { get => m_MotionSourceFriction; set => m_MotionSourceFriction = value; }

    public float Blend { get => m_Blend; set => SetBlend(value); }

    public bool IsGrabbed => m_Grabbable.Exists() && m_Grabbable!.IsGrabbed;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set
        {
            if (value == m_DriverPriority) return;
            // The driver leaves the rig before its priority changes and joins again after, so the
            // value stays constant while it is registered.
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
        if (!m_MotionSource.Exists()) return;
        float vx = m_MotionSource!.LocalVelocity.X;
        if (m_IsBlendInForced || IsGrabbed) BlendIn(vx);
        else BlendOut(vx / m_MotionSourceFriction);
    }

    /// <summary>
    /// Direction does not matter, only distance. With a blend distance of 0.3, a step of 0.03 adds
    /// 0.1, so ten such steps bring the gait from 0 to full.
    /// </summary>
    public void BlendIn(float distance) => SetBlend(m_Blend + MathF.Abs(distance) / m_BlendDistance);

    /// <summary>Only once the body would slide less than the blend distance does the gait decay.</summary>
    public void BlendOut(float stoppingDistance)
    {
        // At friction 0.1 and blend distance 0.3, a velocity of 0.05 leaves 0.5 to slide and the
        // blend holds; at 0.02 it leaves 0.2 and the blend loses a tenth per step by default.
        if (m_BlendDistance > MathF.Abs(stoppingDistance)) SetBlend(m_Blend * (1f - m_BlendDecay));
    }

    public void SetBlend(float value)
    {
        float v = Math.Clamp(value, 0f, 1f);
        var target = Target;
        if (target != null) target.Blend = Sine.EaseInOut(0f, 1f, v);
        // The value before easing is stored, because the next step builds on it; storing the eased
        // one would ease it again each time.
        m_Blend = v;
    }

    public void Register(RigDriver? driver) => driver?.Add(this);

    public void Deregister(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable() => Register(RigDriver);

    protected override void OnDisable() => Deregister(RigDriver);
}
