using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>A circle about the shape's scene position; its rim does not count.</summary>
public class TouchShape_Circle : TouchShape
{
    [Serialized] float m_Radius = 1f;

    public float Radius { get => m_Radius; set => m_Radius = value; }

    public override bool PositionOverShape(Vector3 position)
    {
        var c = Transform.Position;
        float dx = position.X - c.X, dy = position.Y - c.Y;
        return MathF.Sqrt(dx * dx + dy * dy) < m_Radius;
    }
}
