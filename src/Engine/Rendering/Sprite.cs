using System.Numerics;

namespace Engine;

/// <summary>
/// A picture cut from a texture: the texture, the rectangle it covers (pixels from the bottom left), a pivot
/// (0..1 of the rectangle, the point at the object's position) and how many pixels make one scene unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    [Serialized] Texture? m_Texture;
    [Serialized] Rect m_Rect;
    [Serialized] Vector2 m_Pivot;
    [Serialized] float m_PixelsPerUnit = 100f;

    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        m_Texture = texture;
        m_Rect = rect;
        m_Pivot = pivot;
        m_PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    // For the serializer.
    Sprite() { }

    public Texture Texture => m_Texture!;
    public Rect Rect => m_Rect;
    public Vector2 Pivot => m_Pivot;

    /// <summary>Read from a document as written: a value at or below 0 counts as 100.</summary>
    public float PixelsPerUnit => m_PixelsPerUnit > 0f && float.IsFinite(m_PixelsPerUnit) ? m_PixelsPerUnit : 100f;

    /// <summary>The sprite's size in scene units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Fails when the texture is missing, the rectangle lies outside it or the scale is not positive.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (!texture.Exists()) throw new ArgumentException("A sprite needs a texture.", nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"The rectangle {rect} does not lie inside the {texture.Width} x {texture.Height} texture.", nameof(rect));
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentException("Pixels per unit must be above 0.", nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }
}
