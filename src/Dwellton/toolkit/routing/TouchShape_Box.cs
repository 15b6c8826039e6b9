using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>A box about the shape's scene position; its edges count.</summary>
public class TouchShape_Box : TouchShape
{
    public Vector3 Size = new(1f, 1f, 0f);

    public override bool PositionOverShape(Vector3 position)
    {
        var c = Transform.Position;
        return position.X >= c.X - Size.X / 2f && position.X <= c.X + Size.X / 2f
            && position.Y >= c.Y - Size.Y / 2f && position.Y <= c.Y + Size.Y / 2f;
    }
}
