using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>
/// The core of the rotating, scaling and stretching motion reactors: pushes its spring against every jerk of the
/// body it hangs on, so hanging parts swing.
/// </summary>
public abstract class MotionReactor<TSpring> : Behaviour where TSpring : Behaviour, IForceable
{
    [Serialized] Moveable? m_MotionSource;
    [Serialized] TSpring? m_Spring;
    Moveable? m_Subscribed;

    public Moveable? MotionSource
    {
        get => m_MotionSource.Exists() ? m_MotionSource : m_MotionSource = GetComponentInParent<Moveable>();
        set
        {
            Unsubscribe();
            m_MotionSource = value;
            if (SubscribesWhenInactive || IsActiveAndEnabled) Subscribe();
        }
    }

    public TSpring? Spring => m_Spring.Exists() ? m_Spring : m_Spring = GetComponent<TSpring>();

    /// <summary>Whether a new motion source is subscribed to even while the reactor is off.</summary>
    private protected virtual bool SubscribesWhenInactive => false;

    public static void ApplyReaction(TSpring? spring, Vector2 acceleration)
    {
        if (spring.Exists()) spring!.ApplyForce(-acceleration);
    }

    public void OnAccelerate(Moveable moveable, Vector2 acceleration) => ApplyReaction(Spring, acceleration);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        var source = MotionSource;
        if (source == null) return;
        source.OnDidAccelerate += OnAccelerate;
        m_Subscribed = source;
    }

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidAccelerate -= OnAccelerate;
        m_Subscribed = null;
    }
}
