using System.Numerics;

namespace Engine;

/// <summary>
/// A box of <see cref="Size"/> whose ends along <see cref="Direction"/> are half circles as wide as the box.
/// When it is no longer than wide it is a circle of that width.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [Serialized] Vector2 m_Size = new(0.5f, 1f);
    [Serialized] CapsuleDirection2D m_Direction;

    public Vector2 Size
    {
        get => m_Size;
        set
        {
            if (m_Size == value) return;
            m_Size = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection2D Direction
    {
        get => m_Direction;
        set
        {
            if (m_Direction == value) return;
            m_Direction = value;
            ShapeChanged();
        }
    }

    internal override void AddShapes(ShapeBuilder2D builder) => builder.Capsule(Offset, m_Size, m_Direction);
}
