using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Pulls a <see cref="Slideable"/> toward its rest offset, one step per <see cref="LinearSpring{TBody}.ApplySpring"/>; forces through it are capped.</summary>
public class SlidingSpring : LinearSpring<Slideable>
{
    [Serialized] Slideable? m_Slideable;

    public Slideable? Slideable
    {
        get => FindBody(ref m_Slideable);
        set => m_Slideable = value;
    }

    /// <summary>Not capped: nudges are capped through rotation and stretch springs only.</summary>
    public override void ApplyNudge(float nudge) => Slideable?.ApplyNudge(nudge);

    private protected override Slideable? Body => Slideable;

    private protected override float MinMass => Slideable.MIN_MASS;

    private protected override Vector2 PositionOf(Slideable body) => body.Position;
}
