/*
 * Hands its points to the shape builder as a chain; they are copied in and out, so editing a
 * fetched array changes nothing until it is assigned back.
 */
using System.Numerics;

namespace Engine;

/// <summary>An open line through the points, solid from both sides.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Serialized] Vector2[] m_Points = { new(-0.5f, 0f), new(0.5f, 0f) };

    public Vector2[] Points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            m_Points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone();
            ShapeChanged();
        }
    }

    public int PointCount => m_Points.Length;

    /// <summary>
    /// A stored null becomes empty, since PointCount and Points dereference the array.
    /// </summary>
    private protected override void CheckStoredShape() => m_Points ??= Array.Empty<Vector2>();

    internal override void AddShapes(ShapeBuilder2D builder)
    {
        builder.Chain(m_Points, false, Offset);
    }
}
