using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Forwards forces and nudges, scaled, to another springy part.</summary>
public class ForceRouting : Behaviour
{
    [Serialized, Implements(typeof(Component), typeof(IForceable))] Component? m_Target;
    [Serialized] float m_Scale = 1f;

    /// <summary>The target as a forceable; none when it is unset or is not one.</summary>
    public IForceable? Target => ImplementsAttribute.Resolve<IForceable>(m_Target);

    public Component? TargetComponent { get => m_Target; set => m_Target = value; }

    public float Scale { get => m_Scale; set => m_Scale = Math.Clamp(value, -5f, 5f); }

    public void ApplyForce(Vector2 force) => Target?.ApplyForce(force * m_Scale);

    public void ApplyNudge(float nudge) => Target?.ApplyNudge(m_Scale * nudge);
}
