using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Toolkit;

/// <summary>Pulls one control point of a bent prop out and back, as a finger tugging a corner would.</summary>
public class CornerPull : Behaviour
{
    public Transform? Point;
    public Vector3 Pull = new(0.3f, -0.3f, 0f);
    public float Period = 2.4f;

    Vector3 m_Rest;
    bool m_HasRest;

    protected override void OnUpdate()
    {
        if (!Point.Exists() || Period <= 0f) return;
        if (!m_HasRest)
        {
            m_Rest = Point.LocalPosition;
            m_HasRest = true;
        }
        float f = 0.5f - 0.5f * MathF.Cos(Engine.Clock.Time * 2f * MathF.PI / Period);
        Point.LocalPosition = m_Rest + Pull * f;
    }
}

/// <summary>A tapped card goes to the front of its stack; its touch priority follows its new depth.</summary>
public class CardToFront : Behaviour, ITouchController
{
    public Layer? Card;

    public void OnTouchDown(TouchArea? touchArea, Touch touch)
    {
        var stack = Card.Exists() ? Card.Parent : null;
        if (stack == null || stack.IndexOf(Card!) == stack.ChildCount - 1) return;
        stack.Add(Card!);
    }

    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea? touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea? touchArea, Touch touch) { }
}

/// <summary>Bursts pooled particles, as a lamp does when it lights.</summary>
public class SA_EmitParticles : StateAction
{
    public ParticleEmitterController? Emitter;
    public int Amount = 10;

    public override void Run()
    {
        if (Emitter.Exists()) Emitter.EmitParticles(Amount);
    }
}
