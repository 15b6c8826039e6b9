using Engine;

namespace Dwellton.Content.Art;

/// <summary>How a shape is filled: a colour with a gentle top-to-bottom gradient and a darker outline around it.</summary>
public readonly struct ShapeStyle
{
    public const float DefaultOutlineWidth = 0.07f;
    public const float DefaultGradient = 0.16f;

    public ShapeStyle(Color fill, float outlineWidth = DefaultOutlineWidth, float gradient = DefaultGradient, Color? outline = null)
    {
        Fill = fill;
        OutlineWidth = Math.Max(0f, outlineWidth);
        Gradient = Math.Clamp(gradient, 0f, 1f);
        Outline = outline ?? Palette.OutlineOf(fill);
    }

    public Color Fill { get; }

    /// <summary>Scene units the outline adds around the shape; 0 draws none.</summary>
    public float OutlineWidth { get; }

    public Color Outline { get; }

    /// <summary>How much lighter the top is (the bottom is darker by half as much).</summary>
    public float Gradient { get; }

    /// <summary>A flat colour: no gradient, no outline.</summary>
    public static ShapeStyle Flat(Color fill) => new(fill, 0f, 0f);

    public Color Top => Palette.Lighter(Fill, Gradient);
    public Color Bottom => Palette.Darker(Fill, Gradient * 0.5f);
}
