/*
 * Runs immediate-mode controls: the same calls are made again for each GUI event, and a control
 * acts on the event type it finds. An interactive control takes an id, claims the pointer on a
 * mouse-down by storing that id in HotControl, uses up the drags while it holds it and lets go on
 * the mouse-up; the repaint draws it. Values are not stored here: the caller passes the current
 * one in and keeps what comes back. Skin, colours, clips and HotControl live in GuiSystem.
 * Controls have to be called in the same order for each event so that their ids match, and groups
 * and scroll views must be closed.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate GUI controls at given rects, called from <see cref="IGuiHandler.OnGui"/>. Rects are GUI space: pixels,
/// origin at the top left of the screen (or of the current group, window or scroll view), y down, and then through
/// <see cref="Matrix"/>. The state below (skin, colours, enabled, depth, matrix) starts afresh for each handler.
/// </summary>
public static class Gui
{
    /// <summary>
    /// Side of the flat check box. Toggle draws the box only where the left padding is at least 16,
    /// this size plus the 2 it is set in from the edge.
    /// </summary>
    const float CheckSize = 14f;

    /// <summary>
    /// The system whose OnGui is running, or null after logging an error. Controls return their
    /// input unchanged on null, so a call from the wrong place does nothing but log.
    /// </summary>
    static GuiSystem? Pass
    {
        get
        {
            var s = GuiSystem.Active;
            if (s == null) Log.Error("GUI controls can only be used inside OnGui.");
            return s;
        }
    }

    /// <summary>
    /// Unlike Pass, this falls back to the current system and logs nothing, so the properties below
    /// can also be read and set outside OnGui.
    /// </summary>
    static GuiSystem State => GuiSystem.Active ?? GuiSystem.Current;

    public static GuiSkin Skin
    {
        get => State.Skin;
        set => State.Skin = value;
    }

    /// <summary>Tints backgrounds and text of everything drawn after it is set.</summary>
    public static Color Color
    {
        get => State.Color;
        set => State.Color = value;
    }

    public static Color BackgroundColor
    {
        get => State.BackgroundColor;
        set => State.BackgroundColor = value;
    }

    public static Color ContentColor
    {
        get => State.ContentColor;
        set => State.ContentColor = value;
    }

    /// <summary>Controls made while false are drawn faded and ignore the pointer.</summary>
    public static bool Enabled
    {
        get => State.Enabled;
        set => State.Enabled = value;
    }

    /// <summary>Set by a control whose value the user changed (toggle, slider, grid).</summary>
    public static bool Changed
    {
        get => State.Changed;
        set => State.Changed = value;
    }

    /// <summary>The handler's depth: lower is in front (drawn later, gets input first). Read at the end of its OnGui.</summary>
    public static int Depth
    {
        get => State.Depth;
        set => State.Depth = value;
    }

    /// <summary>Maps GUI space to screen GUI space (pixels, origin top left, y down).</summary>
    public static Matrix4x4 Matrix
    {
        get => State.Matrix;
        set => State.Matrix = value;
    }

    /// <summary>Whether the pointer is over this rect of the current group and free to reach it.</summary>
    public static bool HitTest(Rect position) => GuiSystem.Active?.HitTest(position) ?? false;

    // ---- labels and boxes ----

    public static void Label(Rect position, string? text) => Label(position, GuiContent.Temp(text), Skin.Label);
    public static void Label(Rect position, string? text, GuiStyle style) => Label(position, GuiContent.Temp(text), style);
    public static void Label(Rect position, Texture? image) => Label(position, GuiContent.Temp(image), Skin.Label);

    /// <summary>
    /// The overloads end here. They read Skin through State, so they reach the Pass check even
    /// outside OnGui.
    /// </summary>
    public static void Label(Rect position, GuiContent content, GuiStyle style)
    {
        var s = Pass;
        if (s == null) return;
        // A label never compares its id, but it takes one whatever the event type, so the controls
        // after it get the same id in the mouse-down as in the mouse-up.
        s.NextControlId();
        if (s.Event.Type == GuiEventType.Repaint) style.Draw(position, content, false, false, false, false);
    }

    public static void Box(Rect position, string? text) => Box(position, GuiContent.Temp(text), Skin.Box);
    public static void Box(Rect position, string? text, GuiStyle style) => Box(position, GuiContent.Temp(text), style);

    public static void Box(Rect position, GuiContent content, GuiStyle style)
    {
        var s = Pass;
        if (s == null) return;
        s.NextControlId();
        if (s.Event.Type == GuiEventType.Repaint) style.Draw(position, content, false, false, false, false);
    }

    /// <summary>Draws a texture stretched over the rect.</summary>
    public static void DrawTexture(Rect position, Texture? texture)
    {
        var s = Pass;
        // Unlike a label this takes no control id, so leaving the call out does not shift the ids
        // of later controls. A null texture, or one that no longer exists, draws nothing.
        if (s == null || texture == null || !texture.Exists() || s.Event.Type != GuiEventType.Repaint) return;
        s.DrawTexture(position, texture, new Rect(0f, 0f, 1f, 1f), Color.White);
    }

    // ---- buttons ----

    /// <summary>True in the event in which a press that began on it ends on it.</summary>
    public static bool Button(Rect position, string? text) => Button(position, GuiContent.Temp(text), Skin.Button);
    public static bool Button(Rect position, string? text, GuiStyle style) => Button(position, GuiContent.Temp(text), style);
    public static bool Button(Rect position, GuiContent content, GuiStyle style) => DoButton(position, content, style, repeat: false);

    /// <summary>True when the press begins on it and then once per frame (in the repaint) while it is held over it.</summary>
    public static bool RepeatButton(Rect position, string? text) => RepeatButton(position, GuiContent.Temp(text), Skin.Button);
    public static bool RepeatButton(Rect position, string? text, GuiStyle style) => RepeatButton(position, GuiContent.Temp(text), style);
    public static bool RepeatButton(Rect position, GuiContent content, GuiStyle style) => DoButton(position, content, style, repeat: true);

    /// <summary>
    /// Shared by both button kinds; repeat decides which events answer true. A plain button answers
    /// only on the release, a repeat button on the press and in repaints while held.
    /// </summary>
    static bool DoButton(Rect position, GuiContent content, GuiStyle style, bool repeat)
    {
        var s = Pass;
        if (s == null) return false;
        // Taken before the switch, in every event: the press stores this id and a later event
        // finds its control by it.
        int id = s.NextControlId();
        var e = s.Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                // Enabled is asked only for the press. A button disabled while held still gets its
                // release, so HotControl is not left set.
                if (s.Enabled && s.HitTest(position))
                {
                    s.HotControl = id;
                    e.Use();
                    return repeat;
                }
                break;
            case GuiEventType.MouseDrag:
                // Drags are used up even off the button, because the press still belongs to it
                // until the release.
                if (s.HotControl == id) e.Use();
                break;
            case GuiEventType.MouseUp:
                if (s.HotControl == id)
                {
                    // Cleared wherever the pointer is. Zero means that no control holds the
                    // pointer; if it stayed set, the others would show no hover.
                    s.HotControl = 0;
                    e.Use();
                    // Releasing off the button cancels the click, yet the event is still used.
                    return !repeat && s.HitTest(position);
                }
                break;
            case GuiEventType.Repaint:
                style.Draw(position, content, id);
                s.AddRegion(position);
                // Sliding off the held button pauses the repeat and sliding back resumes it, since
                // HotControl stays with it until the release.
                return repeat && s.HotControl == id && s.HitTest(position);
        }
        return false;
    }

    /// <summary>A check box with a label: a press that ends on it flips the value.</summary>
    public static bool Toggle(Rect position, bool value, string? text) => Toggle(position, value, GuiContent.Temp(text), Skin.Toggle);
    public static bool Toggle(Rect position, bool value, string? text, GuiStyle style) => Toggle(position, value, GuiContent.Temp(text), style);

    /// <summary>
    /// Returns the flipped value only in the mouse-up event that ends on it and the passed value
    /// otherwise, so the caller must store the result each time.
    /// </summary>
    public static bool Toggle(Rect position, bool value, GuiContent content, GuiStyle style)
    {
        var s = Pass;
        if (s == null) return value;
        int id = s.NextControlId();
        var e = s.Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (s.Enabled && s.HitTest(position))
                {
                    s.HotControl = id;
                    e.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (s.HotControl == id) e.Use();
                break;
            case GuiEventType.MouseUp:
                if (s.HotControl == id)
                {
                    s.HotControl = 0;
                    e.Use();
                    if (s.HitTest(position))
                    {
                        s.Changed = true;
                        return !value;
                    }
                }
                break;
            case GuiEventType.Repaint:
                style.Draw(position, content, id, value);
                // A style with its own background image is expected to show the state itself;
                // without one, the box is drawn here if the padding leaves room. In a rect 20 high
                // the 14 high box starts 3 below the top.
                if (!style.Normal.Background.Exists() && style.Padding.Left >= CheckSize + 2)
                {
                    // The flat skin's check box, in the left padding.
                    var box = new Rect(position.X + 2f, position.Y + (position.Height - CheckSize) * 0.5f, CheckSize, CheckSize);
                    s.DrawStyle(style, box, GuiContent.None, CheckState(false, s.HotControl == id), style.Normal.TextColor);
                    // Set in by 3 on each side, the mark is 8 wide inside the 14 wide box, and is
                    // drawn second so that it lies on top.
                    if (value) s.DrawStyle(style, new Rect(box.X + 3f, box.Y + 3f, CheckSize - 6f, CheckSize - 6f), GuiContent.None, CheckState(true, false), style.Normal.TextColor);
                }
                s.AddRegion(position);
                break;
        }
        return value;
    }

    static readonly GuiStyleState s_CheckBack = new() { BackgroundColor = new Color(0.08f, 0.08f, 0.08f, 0.95f) };
    static readonly GuiStyleState s_CheckHot = new() { BackgroundColor = new Color(0.2f, 0.2f, 0.22f, 0.95f) };
    static readonly GuiStyleState s_CheckMark = new() { BackgroundColor = new Color(0.55f, 0.8f, 1f, 1f) };

    /// <summary>
    /// The mark has one look; only the box behind it changes while pressed.
    /// </summary>
    static GuiStyleState CheckState(bool mark, bool hot) => mark ? s_CheckMark : hot ? s_CheckHot : s_CheckBack;

    // ---- slider ----

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue)
        => HorizontalSlider(position, value, leftValue, rightValue, Skin.HorizontalSlider, Skin.HorizontalSliderThumb);

    /// <summary>A value between the ends, set by pressing or dragging along the track.</summary>
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GuiStyle slider, GuiStyle thumb)
    {
        var s = Pass;
        if (s == null) return value;
        int id = s.NextControlId();
        // The ends may come in either order, but Math.Clamp throws when its minimum is above its
        // maximum, so the final clamp needs them sorted.
        float lo = MathF.Min(leftValue, rightValue), hi = MathF.Max(leftValue, rightValue);
        float thumbWidth = thumb.FixedWidth > 0f ? thumb.FixedWidth : MathF.Max(8f, position.Height);
        // The distance the thumb's left edge can travel. It is zero when the thumb is as wide as
        // the slider, and the pointer then always gives leftValue.
        float track = MathF.Max(0f, position.Width - thumbWidth);
        // Signed on purpose of the arithmetic: with ends 10 and 0 it is -10, and half way along
        // gives 10 + 0.5 * -10 = 5.
        float range = rightValue - leftValue;
        var e = s.Event;

        // Centres the thumb on the pointer. With the slider at X 0, width 110 and a thumb 10 wide,
        // the track is 100 and a pointer at 55 gives t = (55 - 0 - 5) / 100 = 0.5. Beyond the ends
        // t stays at 0 or 1.
        float FromPointer()
        {
            float t = track > 0f ? Math.Clamp((s.LocalMouse.X - position.X - thumbWidth * 0.5f) / track, 0f, 1f) : 0f;
            return leftValue + t * range;
        }

        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (s.Enabled && s.HitTest(position))
                {
                    s.HotControl = id;
                    e.Use();
                    float v = FromPointer();
                    // Compared with the value passed in, so pressing where the thumb already
                    // stands does not report a change.
                    if (v != value) s.Changed = true;
                    return v;
                }
                break;
            case GuiEventType.MouseDrag:
                // Needs no hit test: a held slider follows the pointer even when it leaves the
                // rect.
                if (s.HotControl == id)
                {
                    e.Use();
                    float v = FromPointer();
                    if (v != value) s.Changed = true;
                    return v;
                }
                break;
            case GuiEventType.MouseUp:
                // The release sets no value of its own; the last press or drag already returned
                // it.
                if (s.HotControl == id)
                {
                    s.HotControl = 0;
                    e.Use();
                }
                break;
            case GuiEventType.Repaint:
                slider.Draw(position, GuiContent.None, id);
                // Equal ends would divide by zero, so the thumb then rests at the left. A value
                // outside the ends is drawn at the nearer one.
                float t = range != 0f ? Math.Clamp((value - leftValue) / range, 0f, 1f) : 0f;
                float thumbHeight = thumb.FixedHeight > 0f ? thumb.FixedHeight : position.Height;
                var thumbRect = new Rect(position.X + t * track, position.Y + (position.Height - thumbHeight) * 0.5f, thumbWidth, thumbHeight);
                bool hot = s.HotControl == id;
                // No hover look while another control holds the pointer, but a held thumb keeps
                // its pressed look wherever the pointer goes.
                thumb.Draw(thumbRect, GuiContent.None, s.HitTest(thumbRect) && (s.HotControl == 0 || hot), hot, false, false);
                s.AddRegion(position);
                break;
        }
        // A passed value outside the ends comes back clamped, without setting Changed, since the
        // user did not move it.
        return Math.Clamp(value, lo, hi);
    }

    // ---- selection grid ----

    public static int SelectionGrid(Rect position, int selected, string[] texts, int xCount)
        => SelectionGrid(position, selected, texts, xCount, Skin.Button);

    public static int SelectionGrid(Rect position, int selected, string[] texts, int xCount, GuiStyle style)
    {
        // Checked before Pass, so a null array throws even outside OnGui.
        ArgumentNullException.ThrowIfNull(texts);
        return DoSelectionGrid(position, selected, texts, null, xCount, style);
    }

    /// <summary>A grid of buttons, <paramref name="xCount"/> to a row, one of which is selected; returns the selection.</summary>
    public static int SelectionGrid(Rect position, int selected, GuiContent[] contents, int xCount, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(contents);
        return DoSelectionGrid(position, selected, null, contents, xCount, style);
    }

    /// <summary>
    /// Exactly one of texts and contents is non-null. The whole grid shares one control id, and the
    /// cell is found from the pointer position.
    /// </summary>
    static int DoSelectionGrid(Rect position, int selected, string[]? texts, GuiContent[]? contents, int xCount, GuiStyle style)
    {
        var s = Pass;
        if (s == null) return selected;
        int id = s.NextControlId();
        int n = texts?.Length ?? contents!.Length;
        // Leaves after the id is taken, so an empty grid still counts as a control, and before the
        // clamp below, which would throw for a maximum of 0.
        if (n == 0) return selected;
        int columns = Math.Clamp(xCount, 1, n);
        // Rounds up: 7 cells in 3 columns give (7 + 2) / 3 = 3 rows, the last one partly filled.
        int rows = (n + columns - 1) / columns;
        // Neighbouring margins overlap rather than add up: the gap is the larger of the two. Three
        // columns in a width of 320 with a gap of 10 are (320 - 20) / 3 = 100 wide each.
        float gapX = MathF.Max(style.Margin.Left, style.Margin.Right), gapY = MathF.Max(style.Margin.Top, style.Margin.Bottom);
        float cellW = (position.Width - (columns - 1) * gapX) / columns;
        float cellH = (position.Height - (rows - 1) * gapY) / rows;
        // Fills row by row: in 3 columns, cell 4 is in column 1 of row 1, counted from 0.
        Rect Cell(int i) => new(position.X + (i % columns) * (cellW + gapX), position.Y + (i / columns) * (cellH + gapY), cellW, cellH);
        // Gives -1 in the gaps and in the unfilled end of the last row; a press there is not
        // taken.
        int CellUnderPointer()
        {
            for (int i = 0; i < n; i++)
                if (s.HitTest(Cell(i))) return i;
            return -1;
        }

        var e = s.Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (s.Enabled && s.HitTest(position) && CellUnderPointer() >= 0)
                {
                    s.HotControl = id;
                    e.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (s.HotControl == id) e.Use();
                break;
            case GuiEventType.MouseUp:
                if (s.HotControl == id)
                {
                    s.HotControl = 0;
                    e.Use();
                    // The cell under the release counts, not the one pressed, so the user can
                    // slide to another cell before letting go.
                    int cell = CellUnderPointer();
                    // Releasing on the selected cell, or on none, keeps the selection and leaves
                    // Changed alone.
                    if (cell >= 0 && cell != selected)
                    {
                        s.Changed = true;
                        return cell;
                    }
                }
                break;
            case GuiEventType.Repaint:
                bool hot = s.HotControl == id;
                for (int i = 0; i < n; i++)
                {
                    var r = Cell(i);
                    bool hover = s.HitTest(r) && (s.HotControl == 0 || hot);
                    // The pressed look moves with the pointer from cell to cell while the grid is
                    // held.
                    style.Draw(r, texts != null ? GuiContent.Temp(texts[i]) : contents![i], hover, hover && hot, i == selected, false);
                }
                s.AddRegion(position);
                break;
        }
        return selected;
    }

    // ---- windows ----

    /// <summary>
    /// A window with a title bar, drawn over the handler's other controls; <paramref name="function"/> draws its
    /// inside (local coordinates from its top left) after the handler's OnGui. A press inside brings it to the
    /// front and is taken. Returns the rect to keep (moved when <see cref="DragWindow()"/> dragged it).
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int> function, string? text)
        => Window(id, clientRect, function, GuiContent.Temp(text), Skin.Window);

    public static Rect Window(int id, Rect clientRect, Action<int> function, string? text, GuiStyle style)
        => Window(id, clientRect, function, GuiContent.Temp(text), style);

    public static Rect Window(int id, Rect clientRect, Action<int> function, GuiContent title, GuiStyle style)
    {
        var s = Pass;
        if (s == null) return clientRect;
        // Comes after the Pass check, so a null function throws only inside OnGui.
        ArgumentNullException.ThrowIfNull(function);
        return s.Window(id, clientRect, function, title, style, usesLayout: false, default);
    }

    /// <summary>Inside a window function: dragging anywhere on the window moves it.</summary>
    public static void DragWindow() => DragWindow(new Rect(-10000f, -10000f, 40000f, 40000f));

    /// <summary>Inside a window function: dragging inside this rect (window coordinates) moves the window.</summary>
    public static void DragWindow(Rect position) => Pass?.DragWindow(position);

    public static void FocusWindow(int windowId) => Pass?.FocusWindow(windowId);

    /// <summary>
    /// The same as FocusWindow: focusing and bringing to the front are one operation here.
    /// </summary>
    public static void BringWindowToFront(int windowId) => Pass?.FocusWindow(windowId);

    // ---- groups and scroll views ----

    /// <summary>Clips to the rect; coordinates inside start at its top left. End it with <see cref="EndGroup"/>.</summary>
    public static void BeginGroup(Rect position) => Pass?.PushClip(position, Vector2.Zero);

    /// <summary>
    /// Groups and scroll views share one clip stack, so close them in the reverse order of opening.
    /// An end with nothing left to pop logs an error.
    /// </summary>
    public static void EndGroup()
    {
        var s = Pass;
        if (s != null && !s.PopClip()) Log.Error("EndGroup has no matching BeginGroup.");
    }

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
        => BeginScrollView(position, scrollPosition, viewRect, false, false, Skin.HorizontalScrollbar, Skin.VerticalScrollbar);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical)
        => BeginScrollView(position, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical, Skin.HorizontalScrollbar, Skin.VerticalScrollbar);

    /// <summary>
    /// Shows <paramref name="viewRect"/> through <paramref name="position"/>, scrolled by the returned position: scroll
    /// bars appear where the view is larger, the wheel scrolls it. End it with <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal, bool alwaysShowVertical,
        GuiStyle horizontalScrollbar, GuiStyle verticalScrollbar)
    {
        var s = Pass;
        if (s == null) return scrollPosition;
        float barV = verticalScrollbar.FixedWidth > 0f ? verticalScrollbar.FixedWidth : 12f;
        float barH = horizontalScrollbar.FixedHeight > 0f ? horizontalScrollbar.FixedHeight : 12f;
        bool needV = alwaysShowVertical || viewRect.Height > position.Height;
        // A vertical bar takes width from the view, so it can make a horizontal one necessary.
        bool needH = alwaysShowHorizontal || viewRect.Width > position.Width - (needV ? barV : 0f);
        // The reverse case: the horizontal bar takes height. A 110 by 95 view in a 100 by 100 rect
        // needs no vertical bar at first, but with a 12 high horizontal bar only 88 is left, so
        // both appear.
        if (needH && !needV) needV = viewRect.Height > position.Height - barH;
        var clip = new Rect(position.X, position.Y, MathF.Max(0f, position.Width - (needV ? barV : 0f)), MathF.Max(0f, position.Height - (needH ? barH : 0f)));
        var max = new Vector2(MathF.Max(0f, viewRect.Width - clip.Width), MathF.Max(0f, viewRect.Height - clip.Height));
        // The passed position may be out of range, for instance after the content shrank; it is
        // pulled back before anything uses it.
        var scroll = Vector2.Clamp(scrollPosition, Vector2.Zero, max);

        var e = s.Event;
        if (e.Type == GuiEventType.ScrollWheel && s.HitTest(position))
        {
            var next = Vector2.Clamp(scroll + e.Delta, Vector2.Zero, max);
            // The wheel event is used only if the view really moved; at its end the event is left
            // for others.
            if (next != scroll)
            {
                scroll = next;
                e.Use();
            }
        }
        // The bars run before the clip is pushed, so they lie in the outer coordinates, beside the
        // clipped content. Each is as long as the clip, which leaves the corner free when both
        // show.
        if (needV)
            scroll.Y = Scrollbar(s, new Rect(clip.XMax, position.Y, barV, clip.Height), scroll.Y, clip.Height, viewRect.Height, vertical: true, verticalScrollbar, Skin.VerticalScrollbarThumb);
        if (needH)
            scroll.X = Scrollbar(s, new Rect(position.X, clip.YMax, clip.Width, barH), scroll.X, clip.Width, viewRect.Width, vertical: false, horizontalScrollbar, Skin.HorizontalScrollbarThumb);
        // Negative because content moves against the scroll. With viewRect.Y 50 and a scroll of
        // 10, content at y 60 lands on the clip's top edge.
        s.PushClip(clip, new Vector2(-scroll.X - viewRect.X, -scroll.Y - viewRect.Y));
        return scroll;
    }

    public static void EndScrollView()
    {
        var s = Pass;
        if (s != null && !s.PopClip()) Log.Error("EndScrollView has no matching BeginScrollView.");
    }

    /// <summary>
    /// Distance from the thumb's start to the pointer, set on the press and used by the drags after
    /// it. One field serves all bars because only one control can be hot.
    /// </summary>
    static float s_GrabOffset;

    /// <summary>
    /// Turns a scroll position into a thumb place and back, along either axis. For a bar of 100
    /// showing 100 of 400, the thumb is 25, room is 75 and maxValue 300, so value 150 puts the
    /// thumb at 37.5.
    /// </summary>
    static float Scrollbar(GuiSystem s, Rect bar, float value, float visible, float total, bool vertical, GuiStyle track, GuiStyle thumbStyle)
    {
        int id = s.NextControlId();
        float length = vertical ? bar.Height : bar.Width;
        float maxValue = MathF.Max(0f, total - visible);
        // The thumb's share of the bar equals the visible share of the content, but at least 16 so
        // it can be grabbed. The inner Min keeps the lower limit from passing the upper one on a
        // bar shorter than 16, where Math.Clamp would throw.
        float thumbLength = total > 0f ? Math.Clamp(length * visible / total, MathF.Min(16f, length), length) : length;
        float room = length - thumbLength;
        float pos = maxValue > 0f ? value / maxValue * room : 0f;
        var thumb = vertical ? new Rect(bar.X, bar.Y + pos, bar.Width, thumbLength) : new Rect(bar.X + pos, bar.Y, thumbLength, bar.Height);
        float Along(Vector2 p) => vertical ? p.Y - bar.Y : p.X - bar.X;
        // The inverse of pos. With no room to move the answer is 0, which also avoids dividing by
        // zero.
        float ValueAt(float thumbStart) => room > 0f ? Math.Clamp(thumbStart / room, 0f, 1f) * maxValue : 0f;

        var e = s.Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (s.Enabled && s.HitTest(bar))
                {
                    s.HotControl = id;
                    e.Use();
                    float at = Along(s.LocalMouse);
                    // On the thumb: hold it where it was grabbed; on the track: jump so the thumb centres there.
                    s_GrabOffset = s.HitTest(thumb) ? at - pos : thumbLength * 0.5f;
                    // In the example above, grabbing the thumb at 50 stores 12.5 and returns 150
                    // again, so nothing jumps. A press on the track at 80 puts the thumb's start
                    // at 67.5 and returns 270.
                    return ValueAt(at - s_GrabOffset);
                }
                break;
            case GuiEventType.MouseDrag:
                if (s.HotControl == id)
                {
                    e.Use();
                    return ValueAt(Along(s.LocalMouse) - s_GrabOffset);
                }
                break;
            case GuiEventType.MouseUp:
                if (s.HotControl == id)
                {
                    s.HotControl = 0;
                    e.Use();
                }
                break;
            case GuiEventType.Repaint:
                track.Draw(bar, GuiContent.None, false, false, false, false);
                bool hot = s.HotControl == id;
                thumbStyle.Draw(thumb, GuiContent.None, s.HitTest(thumb) && (s.HotControl == 0 || hot), hot, false, false);
                s.AddRegion(bar);
                break;
        }
        // Reached when no press or drag set a new value, the repaint included.
        return Math.Clamp(value, 0f, maxValue);
    }
}
