namespace Engine;

/// <summary>How a style looks in one state (normal, hovered, pressed, focused): a background and a text colour.</summary>
public sealed class GuiStyleState
{
    /// <summary>Drawn over the rect, stretched outside the style's border and kept whole inside it (nine slices).</summary>
    public Texture? Background { get; set; }

    /// <summary>A flat fill under the background texture (or alone); clear for none.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    public Color TextColor { get; set; } = Color.White;

    public GuiStyleState Copy() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };

    internal bool HasBackground => Background.Exists() || BackgroundColor.A > 0f;
}
