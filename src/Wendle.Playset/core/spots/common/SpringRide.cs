/*
 * Drags a ride toward the finger that holds it, one step per spot pass. SpringRideDriver registers
 * with the SpotManager while enabled and forwards each UpdateDriver to the dragger it finds among
 * its children. The grab event stores the touch point in GrabOrigin, and UpdateDragger measures
 * the finger's travel from there, so the subscription must exist before the grab begins. One force
 * goes to both the stretch and the rotation, and either may be absent.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Spots.Common;

/// <summary>
/// Pulls a ride's swinging and bouncing parts toward the finger while it is held, within a short reach of where
/// the grab began; the parts' own springs bring it back.
/// </summary>
public class SpringRideDragger : Behaviour
{
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] Grabbable? m_Grabbable;
    [Serialized] float m_Strength = 0.2f;
    [Serialized] float m_Damping = 0.2f;
    [Serialized] float m_Limit = 0.5f;
    /// <summary>
    /// The grabbable the handler is hooked to, kept apart from m_Grabbable so that Configure can
    /// swap that field and the old one is still unhooked.
    /// </summary>
    Grabbable? m_Subscribed;

    public int DriverPriority => 0;

    public Vector2 GrabOrigin { get; set; }

    public Rotatable? Rotatable => m_Rotatable.Exists() ? m_Rotatable : null;

    public Stretchable? Stretchable => m_Stretchable.Exists() ? m_Stretchable : null;

    public Grabbable? Grabbable => m_Grabbable.Exists() ? m_Grabbable : null;

    public bool IsGrabbed => Grabbable is { IsGrabbed: true };

    public void Configure(Grabbable? grabbable, Rotatable? rotatable, Stretchable? stretchable, float strength = 0.2f,
        float damping = 0.2f, float limit = 0.5f)
    {
        m_Grabbable = grabbable;
        m_Rotatable = rotatable;
        m_Stretchable = stretchable;
        m_Strength = EngineMath.Clamp01(strength);
        m_Damping = EngineMath.Clamp01(damping);
        m_Limit = EngineMath.Clamp01(limit);
        // When inactive, OnEnable does the subscribing instead.
        if (IsActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        m_Subscribed = Grabbable;
        if (m_Subscribed != null) m_Subscribed.OnGrab += HandleGrab;
    }

    void Unsubscribe()
    {
        if (m_Subscribed.Exists()) m_Subscribed!.OnGrab -= HandleGrab;
        m_Subscribed = null;
    }

    void HandleGrab(Grabbable grabbable, Touch touch) => GrabOrigin = grabbable.TouchPosition;

    public void UpdateDragger()
    {
        if (!IsGrabbed) return;
        var grab = Grabbable!;
        var reach = grab.TouchPosition - GrabOrigin;
        float length = reach.Length();
        // With a limit of 0.5 and a finger 2 units from the origin, reach is scaled by 0.25 to a
        // length of 0.5. Length exceeds the limit here, so with a limit of 0 or more the divisor
        // is above zero.
        if (length > m_Limit) reach *= m_Limit / length;
        var target = GrabOrigin + reach;
        var force = m_Strength * (target - grab.Position - grab.GrabOffset);
        if (Stretchable is { } stretch)
        {
            stretch.ApplyForce(force);
            // Damping acts only during a grab: at 0.2 each pass keeps 80% of the velocity.
            stretch.DistanceVelocity *= 1f - m_Damping;
        }
        if (Rotatable is { } arm)
        {
            arm.ApplyForce(force);
            arm.AngularVelocity *= 1f - m_Damping;
        }
    }
}

/// <summary>Steps one spring ride's dragger in the spot pass.</summary>
public class SpringRideDriver : Behaviour, ISpotDriver
{
    SpringRideDragger? m_RideDragger;
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    public SpringRideDragger? RideDragger => m_RideDragger.Exists() ? m_RideDragger : m_RideDragger = GetComponentInChildren<SpringRideDragger>();

    protected override void OnEnable()
    {
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }

    public void UpdateDriver() => RideDragger?.UpdateDragger();
}
