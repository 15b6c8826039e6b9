using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>A part's share of its body's mass, read from the forceable it names.</summary>
public class BodyMass : Behaviour, IBodyMass
{
    [Serialized, Implements(typeof(Component), typeof(IForceable))] Component? m_Forceable;

    public IForceable? Forceable => ImplementsAttribute.Resolve<IForceable>(m_Forceable);

    public Component? ForceableComponent { get => m_Forceable; set => m_Forceable = value; }

    public virtual Vector2 CenterOfMass => Forceable?.CenterOfMass ?? Kit.XY(Transform.Position);

    public virtual float Mass => Forceable?.Mass ?? 0f;

    /// <summary>What adding the component in an editor did: the forceable on the same object.</summary>
    public void Reset() => m_Forceable = GetComponent<IForceable>() as Component;
}
