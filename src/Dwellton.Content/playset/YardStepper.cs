using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace Dwellton.Content.Playset;

/// <summary>
/// Steps the yard's springs, swing and balls once per frame, late in the frame: a held ball follows the finger, a
/// free one falls and stops on the grass.
/// </summary>
public sealed class YardStepper : Behaviour
{
    [Serialized] Dragger? m_Dragger;
    [Serialized] Dropper? m_Dropper;
    [Serialized] float m_GrassHeight;
    RotationSpring[] m_RotationSprings = Array.Empty<RotationSpring>();
    StretchSpring[] m_StretchSprings = Array.Empty<StretchSpring>();
    ScaleSpring[] m_ScaleSprings = Array.Empty<ScaleSpring>();
    Pendulum[] m_Pendulums = Array.Empty<Pendulum>();
    YardBall[] m_Balls = Array.Empty<YardBall>();

    public Dragger? Dragger { get => m_Dragger; set => m_Dragger = value; }
    public Dropper? Dropper { get => m_Dropper; set => m_Dropper = value; }

    /// <summary>Where a ball's bottom comes to rest.</summary>
    public float GrassHeight { get => m_GrassHeight; set => m_GrassHeight = value; }

    protected override void OnStart()
    {
        m_RotationSprings = GetComponentsInChildren<RotationSpring>();
        m_StretchSprings = GetComponentsInChildren<StretchSpring>();
        m_ScaleSprings = GetComponentsInChildren<ScaleSpring>();
        m_Pendulums = GetComponentsInChildren<Pendulum>();
        m_Balls = GetComponentsInChildren<YardBall>();
    }

    protected override void OnLateUpdate()
    {
        foreach (var s in m_RotationSprings) s.ApplySpring();
        foreach (var s in m_StretchSprings) s.ApplySpring();
        foreach (var s in m_ScaleSprings) s.ApplySpring();
        foreach (var p in m_Pendulums) p.ApplyPendulum();
        foreach (var ball in m_Balls) StepBall(ball);
    }

    void StepBall(YardBall ball)
    {
        var body = ball.Moveable;
        if (body == null) return;
        if (GrabbableUtil.IsGrabbed(ball))
        {
            m_Dragger?.ApplyDragger(ball);
            m_Dragger?.DecayGrabOffset(ball);
            return;
        }
        float rest = m_GrassHeight + ball.Transform.LossyScale.Y * BallRadius;
        if (body.Position.Y <= rest && body.Velocity.Y <= 0f)
        {
            body.Velocity = Vector2.Zero;
            body.Position = new Vector2(body.Position.X, rest);
            return;
        }
        m_Dropper?.ApplyDropper(ball);
        if (body.Position.Y < rest) body.Position = new Vector2(body.Position.X, rest);
    }

    /// <summary>The radius the ball's mesh is drawn with.</summary>
    public const float BallRadius = 0.55f;
}
