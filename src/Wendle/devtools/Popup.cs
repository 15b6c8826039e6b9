using System.Numerics;
using Engine;

namespace WendleDebug;

/// <summary>
/// A drop-down list for the immediate GUI: a button showing the selected entry and, while open, a one-column list
/// under it. Inside clipped containers draw it in two halves: <see cref="DrawInsideContainer"/> for the button and,
/// after the container ends, <see cref="DrawOutsideContainer"/> for the list on top of everything.
/// </summary>
public class Popup
{
    public delegate void SelectionChange(int oldValue, int newValue);

    static readonly Color s_Invisible = new(0f, 0f, 0f, 0f);

    static int s_UseControlId = -1;
    static bool s_ForceClose;

    static Popup() => EngineHost.RegisterStaticReset(static () =>
    {
        s_UseControlId = -1;
        s_ForceClose = false;
    });

    GuiContent[]? m_ListContent;
    int m_SelectedIndex;

    public GuiStyle? BoxStyle { get; set; }
    public GuiContent ButtonContent { get; set; } = new();
    public GuiStyle? ButtonStyle { get; set; }
    public Rect DrawRect { get; set; }
    public bool IsOpen { get; set; }
    public Rect LastRect { get; set; }
    public GuiStyle? ListStyle { get; set; }
    public SelectionChange? OnSelectionDidChange { get; set; }

    /// <summary>Control id of the popup whose button was pressed last; -1 before any.</summary>
    public static int UseControlId
    {
        get => s_UseControlId;
        set => s_UseControlId = value;
    }

    /// <summary>One-shot request: the next popup drawn closes itself.</summary>
    public static bool ForceClose
    {
        get => s_ForceClose;
        set => s_ForceClose = value;
    }

    public static Popup Create(Rect rect, GuiContent buttonContent, GuiContent[]? listContent, GuiStyle? buttonStyle = null, GuiStyle? boxStyle = null, GuiStyle? listStyle = null)
    {
        var popup = new Popup { DrawRect = rect, ButtonContent = buttonContent ?? new GuiContent() };
        popup.ListContent = listContent;
        popup.ButtonStyle = buttonStyle;
        popup.BoxStyle = boxStyle;
        popup.ListStyle = listStyle;
        return popup;
    }

    public static Popup Create<TEnum>(Rect rect, GuiContent buttonContent, GuiStyle? buttonStyle = null, GuiStyle? boxStyle = null, GuiStyle? listStyle = null)
        where TEnum : struct
        => Create(rect, buttonContent, EnumToGUIContent<TEnum>(), buttonStyle, boxStyle, listStyle);

    /// <summary>One entry per name of the enumeration, in value order.</summary>
    public static GuiContent[] EnumToGUIContent<TEnum>() where TEnum : struct
    {
        if (!typeof(TEnum).IsEnum) throw new ArgumentException("EnumType must be an enumerated type", nameof(TEnum));
        return Enum.GetNames(typeof(TEnum)).Select(n => new GuiContent(n)).ToArray();
    }

    public GuiContent[]? ListContent
    {
        get => m_ListContent;
        set
        {
            if (value != null && value.Length == 0) throw new ArgumentException("A popup needs at least one entry.", nameof(value));
            m_ListContent = value;
            if (value == null)
            {
                m_SelectedIndex = 0;
                ButtonContent = new GuiContent();
                return;
            }
            int clamped = Math.Clamp(m_SelectedIndex, 0, value.Length - 1);
            if (clamped != m_SelectedIndex) SelectedIndex = clamped;
            ButtonContent = value[m_SelectedIndex];
        }
    }

    /// <summary>Writing a different index shows that entry and raises <see cref="OnSelectionDidChange"/>; the index is not bounded.</summary>
    public int SelectedIndex
    {
        get => m_SelectedIndex;
        set
        {
            if (value == m_SelectedIndex) return;
            int old = m_SelectedIndex;
            m_SelectedIndex = value;
            if (m_ListContent != null && value >= 0 && value < m_ListContent.Length) ButtonContent = m_ListContent[value];
            OnSelectionDidChange?.Invoke(old, value);
        }
    }

    public void OnSelectedWillChange() { }

    public int Draw() => Draw(DrawRect, false, false);

    public int Draw(Rect drawRect) => Draw(drawRect, false, false);

    public int Draw(Rect drawRect, bool invisibleButton, bool invisibleList)
    {
        var skin = Gui.Skin;
        ButtonStyle ??= skin.Button;
        BoxStyle ??= skin.Box;
        ListStyle ??= skin.Box;

        if (s_ForceClose)
        {
            s_ForceClose = false;
            IsOpen = false;
        }

        int id = GuiUtility.GetControlId(FocusType.Passive);
        var e = GuiEvent.Current;
        // A mouse-up that this popup's own button or list takes closes an open list once the choice is made.
        bool upForUs = IsOpen && e.Type == GuiEventType.MouseUp;

        var saved = Gui.Color;
        if (invisibleButton) Gui.Color = s_Invisible;
        if (Gui.Button(drawRect, ButtonContent, ButtonStyle))
        {
            if (s_UseControlId == -1) s_UseControlId = id;
            if (s_UseControlId != id)
            {
                s_ForceClose = true;
                s_UseControlId = id;
            }
            IsOpen = true;
        }
        LastRect = drawRect;

        if (IsOpen && m_ListContent is { Length: > 0 } list)
        {
            float h = ListStyle.CalcHeight(list[0], 1f);
            var listRect = new Rect(drawRect.X, drawRect.Y + h, drawRect.Width, h * list.Length);
            Gui.Color = invisibleList ? s_Invisible : saved;
            Gui.Box(listRect, GuiContent.None, BoxStyle);
            int chosen = Gui.SelectionGrid(listRect, m_SelectedIndex, list, 1, ListStyle);
            if (chosen != m_SelectedIndex) SelectedIndex = chosen;
            LastRect = new Rect(drawRect.X, drawRect.Y, drawRect.Width, drawRect.Height + listRect.Height);
        }

        Gui.Color = saved;
        if (upForUs && e.Type == GuiEventType.Used) IsOpen = false;
        return m_SelectedIndex;
    }

    /// <summary>The button half, inside a container at <paramref name="containerRect"/> scrolled by <paramref name="scroller"/>.</summary>
    public int DrawInsideContainer(Rect drawRect, Rect containerRect, Vector2 scroller)
    {
        Draw(drawRect, false, true);
        if (GuiEvent.Current.Type == GuiEventType.Repaint)
        {
            var centre = drawRect.Center - scroller;
            // A button scrolled out of sight closes its list.
            if (!new Rect(0f, 0f, containerRect.Width, containerRect.Height).Contains(centre)) IsOpen = false;
        }
        return m_SelectedIndex;
    }

    /// <summary>The list half, after the container has ended, in the container's outer coordinates.</summary>
    public int DrawOutsideContainer(Rect containerRect, Vector2 scroller)
    {
        var before = LastRect;
        var outer = new Rect(before.X + containerRect.X - scroller.X, before.Y + containerRect.Y - scroller.Y, before.Width, DrawRect.Height);
        Draw(outer, true, false);
        LastRect = before;
        return m_SelectedIndex;
    }
}
