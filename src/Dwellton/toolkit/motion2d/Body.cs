using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>A body made of parts: its centre of mass is the mass-weighted mean of theirs.</summary>
public class Body : Behaviour
{
    [Serialized, Implements(typeof(Component), typeof(IBodyMass))] List<Component?>? m_BodyMasses;
    Dwellton.Depth.Layer? m_Layer;

    public List<Component?> BodyMasses { get => m_BodyMasses ??= new(); set => m_BodyMasses = value; }

    public Dwellton.Depth.Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Dwellton.Depth.Layer>();

    /// <summary>The parts' weighted centre; the body's own position without parts or mass.</summary>
    public Vector2 CenterOfMass
    {
        get
        {
            var sum = Vector2.Zero;
            float mass = 0f;
            foreach (var c in BodyMasses)
            {
                var part = ImplementsAttribute.Resolve<IBodyMass>(c);
                if (part == null) continue;
                sum += part.CenterOfMass * part.Mass;
                mass += part.Mass;
            }
            return mass == 0f ? Kit.XY(Transform.Position) : sum / mass;
        }
    }

    /// <summary>What adding the component in an editor did: every part mass on the object and its active descendants.</summary>
    public void Reset()
    {
        BodyMasses.Clear();
        foreach (var m in GetComponentsInChildren<IBodyMass>()) BodyMasses.Add(m as Component);
    }
}
