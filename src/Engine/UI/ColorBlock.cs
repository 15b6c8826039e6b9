/*
 * Holds a selectable's state colours as a serialized value type that compares by content. For maps
 * a state to its colour, and the equality members cover all colours and the multiplier.
 */
namespace Engine;

/// <summary>The tints a selectable puts on its target graphic, one per state, times a multiplier.</summary>
[SerializedData]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>
    /// For returns colours without this factor, so its caller has to apply it.
    /// </summary>
    public float ColorMultiplier;

    /// <summary>
    /// Start from this and not from default(ColorBlock), whose multiplier is 0.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };

    /// <summary>
    /// Any state without an arm of its own falls back to NormalColor.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>
    /// The multiplier is compared with Equals and not ==, so two blocks holding NaN count as equal
    /// and a block stays equal to itself.
    /// </summary>
    public readonly bool Equals(ColorBlock other)
        => NormalColor == other.NormalColor && HighlightedColor == other.HighlightedColor && PressedColor == other.PressedColor
           && SelectedColor == other.SelectedColor && DisabledColor == other.DisabledColor && ColorMultiplier.Equals(other.ColorMultiplier);

    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
