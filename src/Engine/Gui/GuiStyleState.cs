namespace Engine;

/// <summary>How a style looks in one state (normal, hovered, pressed, focused): a background and a text colour.</summary>
[SerializedData]
public sealed class GuiStyleState
{
    [Serialized] Texture? m_Background;
    [Serialized] Color m_BackgroundColor = Color.Clear;
    [Serialized] Color m_TextColor = Color.White;

    /// <summary>Drawn over the rect, stretched outside the style's border and kept whole inside it (nine slices).</summary>
    public Texture? Background
    {
        get => m_Background;
        set => m_Background = value;
    }

    /// <summary>A flat fill under the background texture (or alone); clear for none.</summary>
    public Color BackgroundColor
    {
        get => m_BackgroundColor;
        set => m_BackgroundColor = value;
    }

    public Color TextColor
    {
        get => m_TextColor;
        set => m_TextColor = value;
    }

    public GuiStyleState Copy() => new() { Background = Background, BackgroundColor = BackgroundColor, TextColor = TextColor };

    internal bool HasBackground => Background.Exists() || BackgroundColor.A > 0f;
}
