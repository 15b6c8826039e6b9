using System.Numerics;

namespace Engine;

/// <summary>
/// How a GUI control looks and measures: backgrounds and text colours per state (normal, hovered, pressed,
/// focused, and the same four when switched on), border, margin and padding, font, size, style, alignment,
/// word wrap, fixed sizes and whether it stretches in a layout.
/// </summary>
public sealed class GuiStyle
{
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

    public string Name { get; set; } = "";

    public GuiStyleState Normal { get; set; } = new();
    public GuiStyleState Hover { get; set; } = new();
    public GuiStyleState Active { get; set; } = new();
    public GuiStyleState Focused { get; set; } = new();
    public GuiStyleState OnNormal { get; set; } = new();
    public GuiStyleState OnHover { get; set; } = new();
    public GuiStyleState OnActive { get; set; } = new();
    public GuiStyleState OnFocused { get; set; } = new();

    /// <summary>The part of a background texture that does not stretch.</summary>
    public RectOffset Border { get; set; } = new();

    /// <summary>Space kept around the control in a layout (the larger of two neighbours' margins separates them).</summary>
    public RectOffset Margin { get; set; } = new();

    /// <summary>Space between the control's edge and its content.</summary>
    public RectOffset Padding { get; set; } = new();

    /// <summary>Null: the skin's font, else the engine's default font.</summary>
    public Font? Font { get; set; }

    /// <summary>0: the skin's default size.</summary>
    public int FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    public bool RichText { get; set; } = true;

    /// <summary>Moves the content inside the rect.</summary>
    public Vector2 ContentOffset { get; set; }

    /// <summary>When above 0, the width the control always has.</summary>
    public float FixedWidth { get; set; }

    /// <summary>When above 0, the height the control always has.</summary>
    public float FixedHeight { get; set; }

    /// <summary>In a layout, takes spare width; does not when a width option is given.</summary>
    public bool StretchWidth { get; set; } = true;

    public bool StretchHeight { get; set; }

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

    public override string ToString() => $"GuiStyle '{Name}'";
}
