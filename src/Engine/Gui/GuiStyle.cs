using System.Numerics;

namespace Engine;

/// <summary>
/// How a GUI control looks and measures: backgrounds and text colours per state (normal, hovered, pressed,
/// focused, and the same four when switched on), border, margin and padding, font, size, style, alignment,
/// word wrap, fixed sizes and whether it stretches in a layout.
/// </summary>
[SerializedData]
public sealed class GuiStyle : ISerializationHooks
{
    [Serialized] string m_Name = "";
    [Serialized] GuiStyleState m_Normal = new();
    [Serialized] GuiStyleState m_Hover = new();
    [Serialized] GuiStyleState m_Active = new();
    [Serialized] GuiStyleState m_Focused = new();
    [Serialized] GuiStyleState m_OnNormal = new();
    [Serialized] GuiStyleState m_OnHover = new();
    [Serialized] GuiStyleState m_OnActive = new();
    [Serialized] GuiStyleState m_OnFocused = new();
    [Serialized] RectOffset m_Border = new();
    [Serialized] RectOffset m_Margin = new();
    [Serialized] RectOffset m_Padding = new();
    [Serialized] Font? m_Font;
    [Serialized] int m_FontSize;
    [Serialized] FontStyle m_FontStyle;
    [Serialized] TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [Serialized] bool m_WordWrap;
    [Serialized] bool m_RichText = true;
    [Serialized] Vector2 m_ContentOffset;
    [Serialized] float m_FixedWidth;
    [Serialized] float m_FixedHeight;
    [Serialized] bool m_StretchWidth = true;
    [Serialized] bool m_StretchHeight;

    public GuiStyle() { }

    /// <summary>A deep copy: states and offsets are copied, not shared.</summary>
    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        Normal = other.Normal.Copy();
        Hover = other.Hover.Copy();
        Active = other.Active.Copy();
        Focused = other.Focused.Copy();
        OnNormal = other.OnNormal.Copy();
        OnHover = other.OnHover.Copy();
        OnActive = other.OnActive.Copy();
        OnFocused = other.OnFocused.Copy();
        Border = other.Border.Copy();
        Margin = other.Margin.Copy();
        Padding = other.Padding.Copy();
        Font = other.Font;
        FontSize = other.FontSize;
        FontStyle = other.FontStyle;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        RichText = other.RichText;
        ContentOffset = other.ContentOffset;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        StretchWidth = other.StretchWidth;
        StretchHeight = other.StretchHeight;
    }

    public string Name
    {
        get => m_Name;
        set => m_Name = value;
    }

    public GuiStyleState Normal
    {
        get => m_Normal;
        set => m_Normal = value;
    }
    public GuiStyleState Hover
    {
        get => m_Hover;
        set => m_Hover = value;
    }
    public GuiStyleState Active
    {
        get => m_Active;
        set => m_Active = value;
    }
    public GuiStyleState Focused
    {
        get => m_Focused;
        set => m_Focused = value;
    }
    public GuiStyleState OnNormal
    {
        get => m_OnNormal;
        set => m_OnNormal = value;
    }
    public GuiStyleState OnHover
    {
        get => m_OnHover;
        set => m_OnHover = value;
    }
    public GuiStyleState OnActive
    {
        get => m_OnActive;
        set => m_OnActive = value;
    }
    public GuiStyleState OnFocused
    {
        get => m_OnFocused;
        set => m_OnFocused = value;
    }

    /// <summary>The part of a background texture that does not stretch.</summary>
    public RectOffset Border
    {
        get => m_Border;
        set => m_Border = value;
    }

    /// <summary>Space kept around the control in a layout (the larger of two neighbours' margins separates them).</summary>
    public RectOffset Margin
    {
        get => m_Margin;
        set => m_Margin = value;
    }

    /// <summary>Space between the control's edge and its content.</summary>
    public RectOffset Padding
    {
        get => m_Padding;
        set => m_Padding = value;
    }

    /// <summary>Null: the skin's font, else the engine's default font.</summary>
    public Font? Font
    {
        get => m_Font;
        set => m_Font = value;
    }

    /// <summary>0: the skin's default size.</summary>
    public int FontSize
    {
        get => m_FontSize;
        set => m_FontSize = value;
    }

    public FontStyle FontStyle
    {
        get => m_FontStyle;
        set => m_FontStyle = value;
    }

    public TextAnchor Alignment
    {
        get => m_Alignment;
        set => m_Alignment = value;
    }

    public bool WordWrap
    {
        get => m_WordWrap;
        set => m_WordWrap = value;
    }

    public bool RichText
    {
        get => m_RichText;
        set => m_RichText = value;
    }

    /// <summary>Moves the content inside the rect.</summary>
    public Vector2 ContentOffset
    {
        get => m_ContentOffset;
        set => m_ContentOffset = value;
    }

    /// <summary>When above 0, the width the control always has.</summary>
    public float FixedWidth
    {
        get => m_FixedWidth;
        set => m_FixedWidth = value;
    }

    /// <summary>When above 0, the height the control always has.</summary>
    public float FixedHeight
    {
        get => m_FixedHeight;
        set => m_FixedHeight = value;
    }

    /// <summary>In a layout, takes spare width; does not when a width option is given.</summary>
    public bool StretchWidth
    {
        get => m_StretchWidth;
        set => m_StretchWidth = value;
    }

    public bool StretchHeight
    {
        get => m_StretchHeight;
        set => m_StretchHeight = value;
    }

    /// <summary>A style that draws and measures nothing but its content.</summary>
    public static GuiStyle None { get; } = new() { Name = "none", StretchWidth = false };

    internal Font ResolvedFont => Font.Exists() ? Font! : (Gui.Skin.Font.Exists() ? Gui.Skin.Font! : Font.Default);

    internal int ResolvedFontSize => FontSize > 0 ? FontSize : Gui.Skin.DefaultFontSize;

    /// <summary>The height of one line of text in this style.</summary>
    public float LineHeight
    {
        get
        {
            var font = ResolvedFont;
            int size = ResolvedFontSize;
            return font.GetAscent(size) - font.GetDescent(size);
        }
    }

    /// <summary>The size the content needs on one line, padding included; fixed sizes win.</summary>
    public Vector2 CalcSize(GuiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var inner = ContentSize(content, float.PositiveInfinity);
        var size = new Vector2(inner.X + Padding.Horizontal, inner.Y + Padding.Vertical);
        if (FixedWidth > 0f) size.X = FixedWidth;
        if (FixedHeight > 0f) size.Y = FixedHeight;
        return size;
    }

    /// <summary>The height the content needs at this width (text wraps when the style wraps), padding included.</summary>
    public float CalcHeight(GuiContent content, float width)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (FixedHeight > 0f) return FixedHeight;
        return ContentSize(content, WordWrap ? width - Padding.Horizontal : float.PositiveInfinity).Y + Padding.Vertical;
    }

    /// <summary>The narrowest and widest the content can be laid out: a wrapping style can shrink to its padding.</summary>
    public void CalcMinMaxWidth(GuiContent content, out float minWidth, out float maxWidth)
    {
        var size = CalcSize(content);
        maxWidth = size.X;
        minWidth = FixedWidth > 0f || !WordWrap ? size.X : Padding.Horizontal + (content.Image != null ? content.Image.Width : 0f);
    }

    Vector2 ContentSize(GuiContent content, float wrapWidth)
    {
        var image = content.Image;
        float imageW = image != null && image.Exists() ? image.Width : 0f;
        float imageH = image != null && image.Exists() ? image.Height : 0f;
        var font = ResolvedFont;
        int size = ResolvedFontSize;
        Vector2 text;
        if (string.IsNullOrEmpty(content.Text)) text = new Vector2(0f, imageH > 0f ? 0f : font.GetAscent(size) - font.GetDescent(size));
        else
        {
            var s = MeasureSettings(font, size);
            var shown = WordWrap && float.IsFinite(wrapWidth)
                ? TextWrap.Wrap(content.Text, font, size, FontStyle, RichText, MathF.Max(1f, wrapWidth - imageW), 1f)
                : content.Text;
            text = TextGenerator.Measure(shown, s);
        }
        return new Vector2(imageW + text.X, MathF.Max(imageH, text.Y));
    }

    static readonly TextSettings s_Measure = new();

    TextSettings MeasureSettings(Font font, int size)
    {
        var s = s_Measure;
        s.Font = font;
        s.FontSize = size;
        s.FontStyle = FontStyle;
        s.Scale = 1f;
        s.LineSpacing = 1f;
        s.RichText = RichText;
        return s;
    }

    /// <summary>Draws the background for the state only (no content).</summary>
    public void Draw(Rect position, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
        => Draw(position, GuiContent.None, isHover, isActive, on, hasKeyboardFocus);

    /// <summary>Draws background and content in the state given; only in a repaint event.</summary>
    public void Draw(Rect position, GuiContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
    {
        ArgumentNullException.ThrowIfNull(content);
        var system = GuiSystem.Active;
        if (system == null || GuiEvent.Current.Type != GuiEventType.Repaint) return;
        var state = StateFor(isHover, isActive, on, hasKeyboardFocus);
        var backgroundState = state.HasBackground ? state : (on ? OnNormal : Normal);
        system.DrawStyle(this, position, content, backgroundState, state.TextColor);
    }

    /// <summary>Draws it as the control with this id looks now: hovered, pressed (the hot control) or focused.</summary>
    public void Draw(Rect position, GuiContent content, int controlId, bool on = false)
    {
        bool hot = GuiUtility.HotControl == controlId;
        bool hover = Gui.HitTest(position) && (GuiUtility.HotControl == 0 || hot);
        Draw(position, content, hover, hot && hover, on, GuiUtility.KeyboardControl == controlId);
    }

    GuiStyleState StateFor(bool isHover, bool isActive, bool on, bool hasFocus)
    {
        if (isActive) return on ? OnActive : Active;
        if (hasFocus) return on ? OnFocused : Focused;
        if (isHover) return on ? OnHover : Hover;
        return on ? OnNormal : Normal;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // A state or offset stored as none reads as an empty one, as a new style has.
    void ISerializationHooks.OnAfterDeserialize()
    {
        m_Name ??= "";
        m_Normal ??= new();
        m_Hover ??= new();
        m_Active ??= new();
        m_Focused ??= new();
        m_OnNormal ??= new();
        m_OnHover ??= new();
        m_OnActive ??= new();
        m_OnFocused ??= new();
        m_Border ??= new();
        m_Margin ??= new();
        m_Padding ??= new();
    }

    public override string ToString() => $"GuiStyle '{Name}'";
}
