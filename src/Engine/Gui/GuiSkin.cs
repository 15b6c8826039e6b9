/*
 * Holds the styles GUI controls draw with, plus the font and size that styles fall back on when
 * they set none. GuiStyle reads those two values from the skin in Gui.Skin each time it measures,
 * so a change here reaches the styles without their own font or size at once. GetStyle calls
 * FindStyle, which searches BuiltIn and then CustomStyles. Styles are mutable objects held by
 * reference, so Copy clones them where a skin must be changed on its own. CreateDefault builds a
 * complete look in code, and the deserialization hook refills fields that were stored as null.
 */
namespace Engine;

/// <summary>
/// The styles GUI controls draw with by default (box, button, label, toggle, window, slider, scroll bars, scroll
/// view) plus named custom styles. A skin is an asset: make one, change its styles, set <see cref="Gui.Skin"/>.
/// </summary>
public sealed class GuiSkin : EngineObject, ISerializationHooks
{
    [Serialized] Font? m_Font;
    /// <summary>
    /// GuiStyle.ResolvedFontSize takes this when a style's FontSize is 0 or less, so a style with
    /// size 0 measures at 14 and one with size 20 ignores it.
    /// </summary>
    [Serialized] int m_DefaultFontSize = 14;
    /// <summary>
    /// FindStyle matches on these Name values, not on the field or property names. The same names
    /// are spelled out again in OnAfterDeserialize and CreateDefault, so a changed name must change
    /// in all three places.
    /// </summary>
    [Serialized] GuiStyle m_Box = new() { Name = "box" };
    [Serialized] GuiStyle m_Button = new() { Name = "button" };
    [Serialized] GuiStyle m_Label = new() { Name = "label" };
    [Serialized] GuiStyle m_Toggle = new() { Name = "toggle" };
    [Serialized] GuiStyle m_Window = new() { Name = "window" };
    [Serialized] GuiStyle m_HorizontalSlider = new() { Name = "horizontalslider" };
    [Serialized] GuiStyle m_HorizontalSliderThumb = new() { Name = "horizontalsliderthumb" };
    [Serialized] GuiStyle m_VerticalScrollbar = new() { Name = "verticalscrollbar" };
    [Serialized] GuiStyle m_VerticalScrollbarThumb = new() { Name = "verticalscrollbarthumb" };
    [Serialized] GuiStyle m_HorizontalScrollbar = new() { Name = "horizontalscrollbar" };
    [Serialized] GuiStyle m_HorizontalScrollbarThumb = new() { Name = "horizontalscrollbarthumb" };
    [Serialized] GuiStyle m_ScrollView = new() { Name = "scrollview" };
    /// <summary>
    /// Entries may be null as far as lookup goes, since FindStyle skips them, but the array itself
    /// must not be null because it is enumerated unchecked.
    /// </summary>
    [Serialized] GuiStyle[] m_CustomStyles = Array.Empty<GuiStyle>();

    /// <summary>
    /// GetStyle quotes this name in its warning; the object initializers in Copy and CreateDefault
    /// run after the constructor and replace it.
    /// </summary>
    public GuiSkin() => Name = "GUI Skin";

    /// <summary>Null: the engine's default font.</summary>
    public Font? Font
    {
        get => m_Font;
        set => m_Font = value;
    }

    /// <summary>The size of styles whose own size is 0.</summary>
    public int DefaultFontSize
    {
        get => m_DefaultFontSize;
        set => m_DefaultFontSize = value;
    }

    /// <summary>
    /// The style setters store the reference and leave its Name alone, so one style given to two
    /// skins is shared by both. A style named "panel" assigned here is found as "panel", no longer
    /// as "box".
    /// </summary>
    public GuiStyle Box
    {
        get => m_Box;
        set => m_Box = value;
    }
    public GuiStyle Button
    {
        get => m_Button;
        set => m_Button = value;
    }
    public GuiStyle Label
    {
        get => m_Label;
        set => m_Label = value;
    }
    public GuiStyle Toggle
    {
        get => m_Toggle;
        set => m_Toggle = value;
    }
    public GuiStyle Window
    {
        get => m_Window;
        set => m_Window = value;
    }
    public GuiStyle HorizontalSlider
    {
        get => m_HorizontalSlider;
        set => m_HorizontalSlider = value;
    }
    public GuiStyle HorizontalSliderThumb
    {
        get => m_HorizontalSliderThumb;
        set => m_HorizontalSliderThumb = value;
    }
    public GuiStyle VerticalScrollbar
    {
        get => m_VerticalScrollbar;
        set => m_VerticalScrollbar = value;
    }
    public GuiStyle VerticalScrollbarThumb
    {
        get => m_VerticalScrollbarThumb;
        set => m_VerticalScrollbarThumb = value;
    }
    public GuiStyle HorizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set => m_HorizontalScrollbar = value;
    }
    public GuiStyle HorizontalScrollbarThumb
    {
        get => m_HorizontalScrollbarThumb;
        set => m_HorizontalScrollbarThumb = value;
    }
    public GuiStyle ScrollView
    {
        get => m_ScrollView;
        set => m_ScrollView = value;
    }

    /// <summary>Styles found by name with <see cref="GetStyle"/>.</summary>
    public GuiStyle[] CustomStyles
    {
        // Hands out the skin's own array, not a copy: replacing an element changes what FindStyle
        // returns.
        get => m_CustomStyles;
        set => m_CustomStyles = value;
    }

    /// <summary>A built-in or custom style by name (case-insensitive), or null.</summary>
    public GuiStyle? FindStyle(string name)
    {
        // A new GuiStyle has an empty name, so without this test an empty search could match an
        // unnamed style.
        if (string.IsNullOrEmpty(name)) return null;
        // Built-in styles come first and the first match wins, so a custom style called "Button"
        // stays hidden while the built-in one is named "button".
        foreach (var s in BuiltIn())
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        foreach (var s in CustomStyles)
            if (s != null && string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>Like <see cref="FindStyle"/>, but a missing name logs a warning and gives <see cref="GuiStyle.None"/>.</summary>
    public GuiStyle GetStyle(string name)
    {
        var style = FindStyle(name);
        if (style != null) return style;
        // Nothing remembers a failed name, so a lookup repeated for each GUI event logs the
        // warning each time.
        Log.Warning($"Unable to find style '{name}' in skin '{Name}'.", this);
        // None is a single static instance shared by all callers; changing the returned style
        // would change it for everyone who gets it.
        return GuiStyle.None;
    }

    /// <summary>
    /// Yields the current property values lazily, in the order that decides between equal names. A
    /// new built-in style has to be added here for FindStyle to see it, and also to Copy and
    /// OnAfterDeserialize.
    /// </summary>
    IEnumerable<GuiStyle> BuiltIn()
    {
        yield return Box;
        yield return Button;
        yield return Label;
        yield return Toggle;
        yield return Window;
        yield return HorizontalSlider;
        yield return HorizontalSliderThumb;
        yield return VerticalScrollbar;
        yield return VerticalScrollbarThumb;
        yield return HorizontalScrollbar;
        yield return HorizontalScrollbarThumb;
        yield return ScrollView;
    }

    /// <summary>A copy whose styles can be changed without touching this skin.</summary>
    public GuiSkin Copy()
    {
        // The GuiStyle copy constructor clones states and offsets, while fonts and background
        // textures stay shared by reference. ToArray runs the selection at once, so the copy also
        // gets an array of its own.
        var copy = new GuiSkin
        {
            Name = Name,
            Font = Font,
            DefaultFontSize = DefaultFontSize,
            Box = new GuiStyle(Box),
            Button = new GuiStyle(Button),
            Label = new GuiStyle(Label),
            Toggle = new GuiStyle(Toggle),
            Window = new GuiStyle(Window),
            HorizontalSlider = new GuiStyle(HorizontalSlider),
            HorizontalSliderThumb = new GuiStyle(HorizontalSliderThumb),
            VerticalScrollbar = new GuiStyle(VerticalScrollbar),
            VerticalScrollbarThumb = new GuiStyle(VerticalScrollbarThumb),
            HorizontalScrollbar = new GuiStyle(HorizontalScrollbar),
            HorizontalScrollbarThumb = new GuiStyle(HorizontalScrollbarThumb),
            ScrollView = new GuiStyle(ScrollView),
            CustomStyles = CustomStyles.Select(s => new GuiStyle(s)).ToArray(),
        };
        return copy;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // A style stored as none reads as a new one of its name, so controls always have one to draw with.
    void ISerializationHooks.OnAfterDeserialize()
    {
        // Fills only null fields, leaving loaded styles as they are. The replacement is a bare
        // style with clear backgrounds and white text, not the look that CreateDefault gives.
        m_Box ??= new() { Name = "box" };
        m_Button ??= new() { Name = "button" };
        m_Label ??= new() { Name = "label" };
        m_Toggle ??= new() { Name = "toggle" };
        m_Window ??= new() { Name = "window" };
        m_HorizontalSlider ??= new() { Name = "horizontalslider" };
        m_HorizontalSliderThumb ??= new() { Name = "horizontalsliderthumb" };
        m_VerticalScrollbar ??= new() { Name = "verticalscrollbar" };
        m_VerticalScrollbarThumb ??= new() { Name = "verticalscrollbarthumb" };
        m_HorizontalScrollbar ??= new() { Name = "horizontalscrollbar" };
        m_HorizontalScrollbarThumb ??= new() { Name = "horizontalscrollbarthumb" };
        m_ScrollView ??= new() { Name = "scrollview" };
        m_CustomStyles ??= Array.Empty<GuiStyle>();
    }

    /// <summary>The engine's own look: flat translucent panels, light text.</summary>
    public static GuiSkin CreateDefault()
    {
        // Each call builds a new skin, so callers can change the result freely. The font stays
        // null and the default size stays 14 from the field initializers.
        var skin = new GuiSkin { Name = "Default GUI Skin" };
        var text = new Color(0.92f, 0.92f, 0.92f, 1f);

        // Being static, it cannot capture the outer text colour, so that is passed in. Each call
        // makes a new state, which keeps later edits to one state from showing in another.
        static GuiStyleState State(Color fill, Color text) => new() { BackgroundColor = fill, TextColor = text };

        // Only Normal is set. When another state has no background, GuiStyle.Draw borrows the fill
        // of Normal, or of OnNormal when switched on, but still takes the text colour from the
        // state itself, which is white by default.
        skin.Box = new GuiStyle
        {
            Name = "box",
            Normal = State(new Color(0.1f, 0.1f, 0.1f, 0.75f), text),
            Padding = new RectOffset(4, 4, 4, 4),
            Margin = new RectOffset(4, 4, 4, 4),
            Alignment = TextAnchor.UpperCenter,
        };
        // The On states give a switched-on button its blue fill. Focused and OnFocused are left
        // unset, and StateFor tests focus before hover, so a focused button that is not pressed
        // shows the plain Normal or OnNormal fill with white text, even under the pointer.
        skin.Button = new GuiStyle
        {
            Name = "button",
            Normal = State(new Color(0.28f, 0.28f, 0.3f, 0.95f), text),
            Hover = State(new Color(0.38f, 0.38f, 0.42f, 0.95f), Color.White),
            Active = State(new Color(0.16f, 0.16f, 0.18f, 0.95f), Color.White),
            OnNormal = State(new Color(0.2f, 0.35f, 0.55f, 0.95f), Color.White),
            OnHover = State(new Color(0.26f, 0.42f, 0.64f, 0.95f), Color.White),
            OnActive = State(new Color(0.15f, 0.28f, 0.45f, 0.95f), Color.White),
            Padding = new RectOffset(6, 6, 3, 3),
            Margin = new RectOffset(4, 4, 4, 4),
            Alignment = TextAnchor.MiddleCenter,
        };
        // With WordWrap on, CalcHeight wraps at the width less the horizontal padding: a label 100
        // wide wraps its text at 96.
        skin.Label = new GuiStyle
        {
            Name = "label",
            Normal = State(Color.Clear, text),
            Padding = new RectOffset(2, 2, 3, 3),
            Margin = new RectOffset(4, 4, 2, 2),
            WordWrap = true,
        };
        // Clear fills count as no background, and the fallback states are clear too, so only the
        // text colour reacts to hovering and pressing.
        skin.Toggle = new GuiStyle
        {
            Name = "toggle",
            Normal = State(Color.Clear, text),
            Hover = State(Color.Clear, Color.White),
            Active = State(Color.Clear, Color.White),
            OnNormal = State(Color.Clear, text),
            OnHover = State(Color.Clear, Color.White),
            OnActive = State(Color.Clear, Color.White),
            // The check box sits in the left padding.
            Padding = new RectOffset(20, 2, 3, 3),
            Margin = new RectOffset(4, 4, 2, 2),
            StretchWidth = false,
        };
        // RunWindow lays out the window's controls inside the padding, so the top 22 stays free
        // for the title. The title itself starts at 22 and is lifted by 19 to sit 3 below the top
        // edge. OnNormal is the look of the front window, as RunWindow passes IsFront as the on
        // flag.
        skin.Window = new GuiStyle
        {
            Name = "window",
            Normal = State(new Color(0.14f, 0.14f, 0.16f, 0.92f), text),
            OnNormal = State(new Color(0.16f, 0.16f, 0.2f, 0.96f), Color.White),
            Padding = new RectOffset(8, 8, 22, 8),
            Margin = new RectOffset(0, 0, 0, 0),
            Alignment = TextAnchor.UpperCenter,
            ContentOffset = new System.Numerics.Vector2(0, -19),
            StretchWidth = true,
        };
        // Only the height is fixed; the width stays at 0, meaning not fixed, and stretches by the
        // GuiStyle default.
        skin.HorizontalSlider = new GuiStyle
        {
            Name = "horizontalslider",
            Normal = State(new Color(0.08f, 0.08f, 0.08f, 0.9f), text),
            FixedHeight = 12,
            Margin = new RectOffset(4, 4, 6, 6),
        };
        // A 12 by 12 square, as high as the slider's track. A pressed thumb shows the brightest
        // grey, because StateFor tests pressed before hovered.
        skin.HorizontalSliderThumb = new GuiStyle
        {
            Name = "horizontalsliderthumb",
            Normal = State(new Color(0.6f, 0.6f, 0.65f, 1f), text),
            Hover = State(new Color(0.75f, 0.75f, 0.8f, 1f), text),
            Active = State(new Color(0.9f, 0.9f, 0.95f, 1f), text),
            FixedWidth = 12,
            FixedHeight = 12,
            StretchWidth = false,
        };
        // Reverses the GuiStyle defaults, which stretch in width and not in height, so the bar
        // stays 12 wide and takes spare height.
        skin.VerticalScrollbar = new GuiStyle
        {
            Name = "verticalscrollbar",
            Normal = State(new Color(0.06f, 0.06f, 0.06f, 0.8f), text),
            FixedWidth = 12,
            StretchWidth = false,
            StretchHeight = true,
        };
        // No fixed height: the thumb's length is left to whoever draws it.
        skin.VerticalScrollbarThumb = new GuiStyle
        {
            Name = "verticalscrollbarthumb",
            Normal = State(new Color(0.45f, 0.45f, 0.5f, 1f), text),
            Hover = State(new Color(0.6f, 0.6f, 0.65f, 1f), text),
            Active = State(new Color(0.75f, 0.75f, 0.8f, 1f), text),
            FixedWidth = 12,
            StretchWidth = false,
        };
        skin.HorizontalScrollbar = new GuiStyle
        {
            Name = "horizontalscrollbar",
            Normal = State(new Color(0.06f, 0.06f, 0.06f, 0.8f), text),
            FixedHeight = 12,
        };
        // Uses the same three greys as the vertical thumb so both bars match; only the thickness
        // is fixed, not the length.
        skin.HorizontalScrollbarThumb = new GuiStyle
        {
            Name = "horizontalscrollbarthumb",
            Normal = State(new Color(0.45f, 0.45f, 0.5f, 1f), text),
            Hover = State(new Color(0.6f, 0.6f, 0.65f, 1f), text),
            Active = State(new Color(0.75f, 0.75f, 0.8f, 1f), text),
            FixedHeight = 12,
        };
        // Has no fill in any state, so it draws no background of its own and only claims spare
        // room both ways.
        skin.ScrollView = new GuiStyle { Name = "scrollview", StretchWidth = true, StretchHeight = true };
        return skin;
    }
}
