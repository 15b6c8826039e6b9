/*
 * Supplies the shape builder with an offset rectangle in object space, and marks the collider
 * dirty when its size changes.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Serialized] Vector2 m_Size = Vector2.One;

    public Vector2 Size
    {
        get => m_Size;
        set
        {
            // Setting an equal size must not trigger a rebuild.
            if (m_Size == value) return;
            m_Size = value;
            ShapeChanged();
        }
    }

    internal override void AddShapes(ShapeBuilder2D builder) => builder.Box(Offset, m_Size);
}
