using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>Pushes its spring against every jerk of the body it hangs on, so hanging parts swing.</summary>
public class RotatingMotionReactor : Behaviour
{
    [Serialized] Moveable? m_MotionSource;
    [Serialized] RotationSpring? m_Spring;
    Moveable? m_Subscribed;

    public Moveable? MotionSource
    {
        get => m_MotionSource.Exists() ? m_MotionSource : m_MotionSource = GetComponentInParent<Moveable>();
        set
        {
            Unsubscribe();
            m_MotionSource = value;
            if (IsActiveAndEnabled) Subscribe();
        }
    }

    public RotationSpring? Spring => m_Spring.Exists() ? m_Spring : m_Spring = GetComponent<RotationSpring>();

    public static void ApplyReaction(RotationSpring? spring, Vector2 acceleration)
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
