/*
 * Watches one leg's end point and works as a latch with two states. Rising above the armed height
 * arms it, and the first move that ends at or below the sensor disarms it and raises FootDidFall.
 * While enabled it is subscribed to the leg, and SetLeg moves that subscription.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Walking;

/// <summary>Marks a foot's ground height and reports each step that lands after the foot rose high enough.</summary>
public class FootfallSensor : Behaviour
{
    public event Action<IKLeg, Vector2>? FootDidFall;

    [Serialized] IKLeg? m_Leg;
    [Serialized] float m_ArmedHeight;
    public bool IsArmed;
    /// <summary>
    /// The leg the handler is attached to, kept apart from m_Leg so that Unsubscribe detaches from
    /// the right one.
    /// </summary>
    IKLeg? m_Subscribed;

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.Position += new Vector3(value - Position, 0f);
    }

    public IKLeg? Leg
    {
        get => m_Leg;
        set => SetLeg(value);
    }

    public float ArmedHeight { get => m_ArmedHeight; set => m_ArmedHeight = value; }

    /// <summary>Listens to the new leg only: hearing the old one too would count every step twice.</summary>
    public void SetLeg(IKLeg? value)
    {
        Unsubscribe();
        m_Leg = value;
        if (IsActiveAndEnabled) Subscribe();
    }

    public bool UpdateIsArmed(IKLeg leg)
    {
        // Once armed it stays armed on the way down. With the sensor at 0 and an armed height of
        // 0.2, a foot at 0.25 arms it, and 0.1 changes nothing.
        if (!IsArmed) IsArmed = leg.EndPoint.Y > Position.Y + m_ArmedHeight;
        return IsArmed;
    }

    public bool IsAboveFloor(IKLeg leg) => leg.EndPoint.Y > Position.Y;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        if (!m_Leg.Exists()) return;
        m_Leg!.EndPointDidMove += OnEndPointDidMove;
        m_Subscribed = m_Leg;
    }

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.EndPointDidMove -= OnEndPointDidMove;
        m_Subscribed = null;
    }

    void OnEndPointDidMove(IKLeg leg, Vector2 delta)
    {
        if (!UpdateIsArmed(leg) || IsAboveFloor(leg)) return;
        // Cleared before the event, so a handler that moves the leg again does not report the same
        // step twice.
        IsArmed = false;
        FootDidFall?.Invoke(leg, delta);
    }
}
