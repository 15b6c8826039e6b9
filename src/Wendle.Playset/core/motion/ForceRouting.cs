using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>Passes pushes on to another component, so a behaviour can push a part it does not know the kind of.</summary>
public class ForceRouting : Behaviour
{
    [Serialized] Component? m_Target;

    /// <summary>Content may only name components that take pushes; anything else is ignored.</summary>
    public Component? Target
    {
        get => m_Target;
        set => m_Target = value;
    }

    public void ApplyForce(Vector2 force)
    {
        if (m_Target.Exists() && m_Target is IForceable target) target.ApplyForce(force);
    }
}
