/*
 * Connects the layout cache of the running GUI pass to the rect-based controls in Gui. The simpler
 * overloads fill in content and a skin style, then reach one that obtains a rect and passes it to
 * the matching Gui call; the slider and the grid work out their own size first. Areas and scroll
 * views move two stacks together, the cache's groups and the GUI system's clips, so their Begin
 * and End calls must pair up and nest. Scroll positions, toggle states and slider values stay with
 * the caller, which passes them in and stores what comes back. The state kept here is a cache of
 * option objects.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate GUI controls placed by layout: each call takes the next rect of the current horizontal or vertical
/// group. The layout event records the calls and sizes them, later events get the rects, so a handler must make the
/// same calls in every event of a frame.
/// </summary>
public static class GuiLayout
{
    /// <summary>
    /// Keyed by kind and value, so two calls to Width(100) share one object while MinWidth(100)
    /// gets its own. Option fills it and stops adding at 512 entries.
    /// </summary>
    static readonly Dictionary<(GuiLayoutOption.Kind, float), GuiLayoutOption> s_Options = new();

    static GuiLayout()
    {
        // The reset only empties the cache; options already handed out stay usable, and later
        // calls create new ones on demand.
        EngineHost.RegisterStaticReset(static () => s_Options.Clear());
    }

    static GuiSkin Skin => Gui.Skin;

    /// <summary>
    /// Runs as an argument, so before the Gui call that receives its rect. Each control thus takes
    /// its layout entry in every event, even one it does not react to, and the cursor stays in step
    /// for the controls after it.
    /// </summary>
    static Rect Place(GuiContent content, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options) => GuiLayoutUtility.GetRect(content, style, options);

    // ---- controls ----

    public static void Label(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Label(GuiContent.Temp(text), Skin.Label, options);
    public static void Label(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Label(GuiContent.Temp(text), style, options);
    /// <summary>
    /// An image uses a different temporary object from a text, but both are reused by the next call
    /// on the same thread, so neither may be kept after the control returns.
    /// </summary>
    public static void Label(Texture? image, params ReadOnlySpan<GuiLayoutOption> options) => Label(GuiContent.Temp(image), Skin.Label, options);
    public static void Label(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Gui.Label(Place(content, style, options), content, style);

    public static void Box(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Box(GuiContent.Temp(text), Skin.Box, options);
    public static void Box(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Box(GuiContent.Temp(text), style, options);
    public static void Box(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Gui.Box(Place(content, style, options), content, style);

    public static bool Button(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Button(GuiContent.Temp(text), Skin.Button, options);
    public static bool Button(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Button(GuiContent.Temp(text), style, options);
    public static bool Button(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Gui.Button(Place(content, style, options), content, style);

    public static bool RepeatButton(string? text, params ReadOnlySpan<GuiLayoutOption> options) => RepeatButton(GuiContent.Temp(text), Skin.Button, options);
    public static bool RepeatButton(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Gui.RepeatButton(Place(content, style, options), content, style);

    public static bool Toggle(bool value, string? text, params ReadOnlySpan<GuiLayoutOption> options) => Toggle(value, GuiContent.Temp(text), Skin.Toggle, options);
    public static bool Toggle(bool value, string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Toggle(value, GuiContent.Temp(text), style, options);
    public static bool Toggle(bool value, GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Gui.Toggle(Place(content, style, options), value, content, style);

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params ReadOnlySpan<GuiLayoutOption> options)
        => HorizontalSlider(value, leftValue, rightValue, Skin.HorizontalSlider, Skin.HorizontalSliderThumb, options);

    /// <summary>
    /// Asks for the same minimum and maximum size; any growth beyond that has to come from the
    /// slider style or the options.
    /// </summary>
    public static float HorizontalSlider(float value, float leftValue, float rightValue, GuiStyle slider, GuiStyle thumb, params ReadOnlySpan<GuiLayoutOption> options)
    {
        // The first fixed height above zero wins: the track's, then the thumb's, then 12. A track
        // of 0 with a thumb of 16 gives 16.
        float h = slider.FixedHeight > 0f ? slider.FixedHeight : thumb.FixedHeight > 0f ? thumb.FixedHeight : 12f;
        // Twice the thumb's width leaves the thumb some room to travel: a thumb 10 wide asks for
        // 20, one without a fixed width for 24.
        float w = thumb.FixedWidth > 0f ? thumb.FixedWidth * 2f : 24f;
        var rect = GuiLayoutUtility.GetRect(w, w, h, h, slider, options);
        return Gui.HorizontalSlider(rect, value, leftValue, rightValue, slider, thumb);
    }

    public static int SelectionGrid(int selected, string[] texts, int xCount, params ReadOnlySpan<GuiLayoutOption> options)
        => SelectionGrid(selected, texts, xCount, Skin.Button, options);

    /// <summary>A grid sized to its widest and tallest item in each cell.</summary>
    public static int SelectionGrid(int selected, string[] texts, int xCount, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        ArgumentNullException.ThrowIfNull(texts);
        int n = texts.Length;
        // The inner Max keeps the upper bound at 1 or more, since Math.Clamp throws when the
        // maximum is below the minimum. Asking for 5 columns with 3 texts gives 3, and no texts
        // give 1.
        int columns = Math.Clamp(xCount, 1, Math.Max(1, n));
        // Rounds up so a partly filled last row counts: 7 texts in 3 columns give (7 + 2) / 3 = 3
        // rows.
        int rows = n == 0 ? 0 : (n + columns - 1) / columns;
        float cellW = 0f, cellH = 0f;
        var layout = GuiSystem.Active?.CurrentLayout;
        // Texts are measured only while the layout is being recorded. Later events read back the
        // recorded rect, so the cell size staying 0 then does no harm and the measuring is saved.
        if (layout != null && layout.Recording)
            foreach (var t in texts)
            {
                // The temporary content is overwritten on each turn, so its size has to be taken
                // before the next text.
                var size = style.CalcSize(GuiContent.Temp(t));
                cellW = MathF.Max(cellW, size.X);
                cellH = MathF.Max(cellH, size.Y);
            }
        // Neighbouring cells share one gap, the larger of the two facing margins rather than their
        // sum: margins of 4 and 6 give 6.
        float gapX = MathF.Max(style.Margin.Left, style.Margin.Right), gapY = MathF.Max(style.Margin.Top, style.Margin.Bottom);
        // Gaps lie only between cells: 3 columns 40 wide with a gap of 4 need 3 * 40 + 2 * 4 =
        // 128. Rows can be 0 for an empty grid, so their gap count is held at 0 or more; columns
        // are at least 1 already.
        float w = columns * cellW + (columns - 1) * gapX, h = rows * cellH + Math.Max(0, rows - 1) * gapY;
        var rect = GuiLayoutUtility.GetRect(w, w, h, h, style, options);
        return Gui.SelectionGrid(rect, selected, texts, xCount, style);
    }

    // ---- windows ----

    /// <summary>A window whose inside is laid out; it is sized to fit its content (at least as wide as the rect).</summary>
    public static Rect Window(int id, Rect screenRect, Action<int> function, string? text, params ReadOnlySpan<GuiLayoutOption> options)
        => Window(id, screenRect, function, GuiContent.Temp(text), Skin.Window, options);

    public static Rect Window(int id, Rect screenRect, Action<int> function, GuiContent title, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        // Outside a GUI pass the rect comes back unchanged, so a caller that stores the result
        // keeps its window position.
        var s = GuiSystem.Active;
        if (s == null)
        {
            Log.Error("GUI controls can only be used inside OnGui.");
            return screenRect;
        }
        ArgumentNullException.ThrowIfNull(function);
        return s.Window(id, screenRect, function, title, style, usesLayout: true, options);
    }

    // ---- groups ----

    /// <summary>A fixed area of the screen (or current group) with its own layout inside.</summary>
    public static void BeginArea(Rect screenRect)
    {
        var s = GuiSystem.Active;
        var layout = s?.CurrentLayout;
        if (s == null || layout == null) return;
        // The area becomes a layout root of its own and takes no space in the surrounding group.
        // Its rects start at 0, 0, and the clip pushed next places them at the area's position.
        layout.BeginArea(screenRect);
        s.PushClip(screenRect, Vector2.Zero);
    }

    public static void BeginArea(Rect screenRect, GuiStyle style)
    {
        // Drawn before the area's clip is pushed, because screenRect is in the outer coordinates,
        // and before the content so that it lies behind it.
        if (GuiEvent.Current.Type == GuiEventType.Repaint) style.Draw(screenRect, false, false, false, false);
        BeginArea(screenRect);
    }

    public static void EndArea()
    {
        var s = GuiSystem.Active;
        if (s == null) return;
        s.CurrentLayout?.EndArea();
        s.PopClip();
    }

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(GuiStyle.None, false, options);
    public static void BeginHorizontal(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(style, false, options);
    public static void EndHorizontal() => EndGroup();

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(GuiStyle.None, true, options);
    public static void BeginVertical(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(style, true, options);
    public static void EndVertical() => EndGroup();

    /// <summary>
    /// Shared by both directions; the flag picks the axis along which entries follow each other.
    /// </summary>
    static void BeginGroup(GuiStyle style, bool vertical, ReadOnlySpan<GuiLayoutOption> options)
    {
        var layout = GuiSystem.Active?.CurrentLayout;
        if (layout == null)
        {
            Log.Error("GUI layout can only be used inside OnGui.");
            return;
        }
        // Has to come before the drawing below: outside the layout event it sets LastRect to this
        // group's rect, which the background then fills.
        layout.BeginGroup(style, vertical, options);
        // A styled group draws its background behind what it holds.
        if (!layout.Recording && style != GuiStyle.None && GuiEvent.Current.Type == GuiEventType.Repaint)
            style.Draw(layout.LastRect, false, false, false, false);
    }

    /// <summary>
    /// Closes the innermost open group whichever direction it was opened with; the cache logs an
    /// error when only the root is left.
    /// </summary>
    static void EndGroup() => GuiSystem.Active?.CurrentLayout?.EndGroup();

    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options)
        => BeginScrollView(scrollPosition, false, false, options);

    /// <summary>A scroll view taking the next rect of the layout (it stretches by default); its content is laid out inside it.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var s = GuiSystem.Active;
        var layout = s?.CurrentLayout;
        if (s == null || layout == null)
        {
            Log.Error("GUI layout can only be used inside OnGui.");
            return scrollPosition;
        }
        var skin = Skin;
        // The bar's width goes to the layout along with the view; 12 stands in when the skin sets
        // none.
        float bar = skin.VerticalScrollbar.FixedWidth > 0f ? skin.VerticalScrollbar.FixedWidth : 12f;
        var view = layout.BeginScrollView(skin.ScrollView, bar, options);
        if (layout.Recording)
        {
            // No rects exist yet while recording. The empty clip is there so that the PopClip in
            // EndScrollView has one to remove, and the scroll position passes through untouched.
            s.PushClip(default, Vector2.Zero);
            return scrollPosition;
        }
        var content = view.Content;
        // Only the content's size is used, since scrolled content has its own origin at 0, 0. A
        // view without content gets an empty rect.
        var viewRect = content != null ? new Rect(0f, 0f, content.Rect.Width, content.Rect.Height) : default;
        return Gui.BeginScrollView(view.Rect, scrollPosition, viewRect, alwaysShowHorizontal, alwaysShowVertical, skin.HorizontalScrollbar, skin.VerticalScrollbar);
    }

    public static void EndScrollView()
    {
        var s = GuiSystem.Active;
        if (s == null) return;
        // Closes the content group in the cache, which also sets the last rect back to the view's,
        // and then removes the clip so that later controls use the outer coordinates again.
        s.CurrentLayout?.EndScrollView();
        s.PopClip();
    }

    /// <summary>Space that takes whatever the group has left over.</summary>
    public static void FlexibleSpace() => GuiSystem.Active?.CurrentLayout?.Space(0f, flexible: true);

    /// <summary>Fixed space along the group's axis.</summary>
    public static void Space(float pixels) => GuiSystem.Active?.CurrentLayout?.Space(pixels, flexible: false);

    // ---- options ----

    public static GuiLayoutOption Width(float width) => Option(GuiLayoutOption.Kind.FixedWidth, width);
    public static GuiLayoutOption Height(float height) => Option(GuiLayoutOption.Kind.FixedHeight, height);
    public static GuiLayoutOption MinWidth(float width) => Option(GuiLayoutOption.Kind.MinWidth, width);
    public static GuiLayoutOption MaxWidth(float width) => Option(GuiLayoutOption.Kind.MaxWidth, width);
    public static GuiLayoutOption MinHeight(float height) => Option(GuiLayoutOption.Kind.MinHeight, height);
    public static GuiLayoutOption MaxHeight(float height) => Option(GuiLayoutOption.Kind.MaxHeight, height);
    /// <summary>
    /// Options carry a float, so the flag is stored as 1 or 0; at most two cached objects cover it.
    /// </summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => Option(GuiLayoutOption.Kind.StretchWidth, expand ? 1f : 0f);
    public static GuiLayoutOption ExpandHeight(bool expand) => Option(GuiLayoutOption.Kind.StretchHeight, expand ? 1f : 0f);

    // Options are immutable; sharing them keeps a layout from allocating every event.
    static GuiLayoutOption Option(GuiLayoutOption.Kind kind, float value)
    {
        if (s_Options.TryGetValue((kind, value), out var option)) return option;
        option = new GuiLayoutOption(kind, value);
        // The limit keeps a value that changes all the time, such as an animated width, from
        // growing the cache without end. Past it, known pairs are still shared and new ones are
        // allocated on each call.
        if (s_Options.Count < 512) s_Options[(kind, value)] = option;
        return option;
    }
}
