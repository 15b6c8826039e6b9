using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Pulls a <see cref="Stretchable"/>'s stretch toward its rest distance; forces and nudges through it are capped.</summary>
public class StretchSpring : LinearSpring<Stretchable>
{
    [Serialized] Stretchable? m_Stretchable;

    public Stretchable? Stretchable
    {
        get => FindBody(ref m_Stretchable);
        set => m_Stretchable = value;
    }

    public override void ApplyNudge(float nudge)
    {
        var s = Stretchable;
        if (s == null) return;
        ApplyForce(s.StretchAxis * nudge);
    }

    private protected override Stretchable? Body => Stretchable;

    private protected override float MinMass => Stretchable.MIN_MASS;

    private protected override Vector2 PositionOf(Stretchable body) => body.Position;
}
