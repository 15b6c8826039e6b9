namespace Engine;

/// <summary>A circle centred on the offset; scaled by the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Serialized] float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set
        {
            value = MathF.Max(0f, value);
            if (m_Radius == value) return;
            m_Radius = value;
            ShapeChanged();
        }
    }

    private protected override void CheckStoredShape() => m_Radius = MathF.Max(0f, m_Radius);

    internal override void AddShapes(ShapeBuilder2D builder) => builder.Circle(Offset, m_Radius);
}
