/*
 * Runs the console's window as a state machine over GUI events. OnGui prunes dead clients and
 * pages, sets skin and scale, draws toasts, computes the rectangles for the current screen and
 * then draws the state that m_State names: a hidden hold area, a button, the full window or a
 * strip. Assigning State moves between them and restarts the timers. The pixel versions of the
 * rectangles feed OnTouchBegan and the UI blocker, which cover the same area for touches and for
 * canvas input. The blocker and the debug camera are created in OnLateUpdate, from requests that
 * the GUI pass leaves in fields.
 */
using System.Numerics;
using Engine;
using WendleTouch;
using Touch = WendleTouch.Touch;

namespace WendleDebug;

// The window, the hidden long press that opens it, the toasts and the touch claim.
public partial class DevUI
{
    /// <summary>
    /// Seconds of holding needed before the button first appears. Once Button has been entered, the
    /// State setter puts the later, shorter value in its place.
    /// </summary>
    public const float FirstRequiredButtonDownTime = 20f;
    public const float LaterRequiredButtonDownTime = 0.75f;
    public const float ButtonTimeout = 3f;
    public const float ToastLifetime = 10f;
    /// <summary>
    /// Fading begins here and ends at ToastLifetime: a toast 9.25 seconds old is drawn at half
    /// strength.
    /// </summary>
    public const float ToastFadeStart = 8.5f;
    public const int MaxToastsShown = 10;
    /// <summary>
    /// Limits for lines on the minimized strip. Older lines are only left out there and stay in the
    /// history.
    /// </summary>
    public const float StripLineLifetime = 15f;
    public const float StripLineFadeStart = 13.5f;

    DevUIState m_State = DevUIState.Hidden;
    Rect m_WindowRectMinimized;
    Popup? m_PageSelector;
    Popup? m_DockSelector;
    Camera? m_DebugCamera;
    Vector3 m_DebugCameraVelocity;
    /// <summary>
    /// True from a press that began in the hold square until its release or until the button is
    /// shown; sliding off the square does not clear it.
    /// </summary>
    bool m_HoldPressed;

    public float StateStartTime { get; set; }
    public float StateTime => DevUIEngineSeams.Now - StateStartTime;

    /// <summary>
    /// Setting the current value again does nothing, so StateTime keeps running. A real change
    /// restarts StateTime and drops the hold time gathered so far.
    /// </summary>
    public DevUIState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            m_State = value;
            StateStartTime = DevUIEngineSeams.Now;
            ButtonDownThisFrame = false;
            ButtonDownTime = 0f;
            if (value == DevUIState.Button) RequiredButtonDownTime = LaterRequiredButtonDownTime;
        }
    }

    /// <summary>
    /// Rectangles without the suffix are in GUI units, before scaling; the Screenspace ones are the
    /// same areas in pixels from the top left. OnGui recomputes the button and window pairs, and
    /// DrawMinimized sets the minimized pair.
    /// </summary>
    public Rect ButtonRect { get; private set; }
    public Rect ButtonRectScreenspace { get; private set; }
    public bool ButtonDownThisFrame { get; set; }
    public float ButtonDownTime { get; set; }
    public float RequiredButtonDownTime { get; set; } = FirstRequiredButtonDownTime;
    public Rect WindowRect { get; private set; }
    public Rect WindowRectScreenspace { get; private set; }
    public Rect WindowRectMinimized => m_WindowRectMinimized;
    public Rect WindowRectMinimizedScreenspace { get; private set; }
    public bool IsFullScreen { get; set; }

    /// <summary>
    /// Read these through the properties, which call MakeStyles first; they start as empty styles.
    /// </summary>
    GuiStyle m_ButtonStyle = new(), m_PopupListStyle = new();

    /// <summary>A copy of the skin's button, 32 high when the skin gives no height.</summary>
    public GuiStyle ButtonStyle
    {
        get
        {
            MakeStyles();
            return m_ButtonStyle;
        }
    }

    /// <summary>Popup entries: the button style without margins, as high as <see cref="ButtonStyle"/>.</summary>
    public GuiStyle PopupListStyle
    {
        get
        {
            MakeStyles();
            return m_PopupListStyle;
        }
    }

    public Transform? BlockerTransform { get; private set; }
    public Camera? DebugCamera => m_DebugCamera.Exists() ? m_DebugCamera : null;

    void MakeButtonStyles()
    {
        // A default skin steps in when there is none. The styles are new objects, so setting
        // height and margin leaves the skin's own button as it was.
        var source = m_skin.Exists() ? m_skin.Button : GuiSkin.CreateDefault().Button;
        m_ButtonStyle = new GuiStyle(source);
        if (m_ButtonStyle.FixedHeight == 0f) m_ButtonStyle.FixedHeight = 32f;
        m_PopupListStyle = new GuiStyle(source) { Margin = new RectOffset(0, 0, 0, 0), FixedHeight = m_ButtonStyle.FixedHeight };
    }

    public void Show() => State = DevUIState.Visible;
    public void Hide() => State = DevUIState.Hidden;

    /// <summary>
    /// Created on first use because its size comes from ButtonStyle; RebuildPageSelector renews its
    /// entries afterwards.
    /// </summary>
    public Popup PageSelector
    {
        get
        {
            if (m_PageSelector == null)
            {
                m_PageSelector = Popup.Create(new Rect(0f, 0f, 300f, ButtonStyle.FixedHeight), new GuiContent(), PageNames(), ButtonStyle, null, PopupListStyle);
                m_PageSelector.SelectedIndex = 0;
            }
            return m_PageSelector;
        }
    }

    public int CurrentPageIndex
    {
        get => PageSelector.SelectedIndex;
        set => PageSelector.SelectedIndex = value;
    }

    public Popup DockSelector
    {
        get
        {
            if (m_DockSelector == null)
            {
                m_DockSelector = Popup.Create<WindowLocation>(new Rect(0f, 0f, 100f, ButtonStyle.FixedHeight), new GuiContent("Dock"), ButtonStyle, null, PopupListStyle);
                // Set before the handler is attached, so the starting value does not run it.
                m_DockSelector.SelectedIndex = (int)WindowLocation.Top;
                // Moves an existing camera view away from the newly chosen edge; a camera made
                // later reads the dock position itself.
                m_DockSelector.OnSelectionDidChange = (_, _) =>
                {
                    if (DebugCamera is { } cam) cam.Rect = GetDebugCameraRect(WindowDockLocation);
                };
            }
            return m_DockSelector;
        }
    }

    public WindowLocation WindowDockLocation
    {
        // A selector not made yet stands at the top; making it would read the skin.
        get => m_DockSelector == null ? WindowLocation.Top : (WindowLocation)m_DockSelector.SelectedIndex;
        // The popup index is the enum's number, which ties the order of WindowLocation to the
        // popup's entries. Unlike the getter, the setter creates the popup.
        set => DockSelector.SelectedIndex = (int)value;
    }

    GuiContent[]? PageNames() => Pages.Count == 0 ? null : Pages.Select(p => p.MenuContent).ToArray();

    void RebuildPageSelector()
    {
        // A popup that does not exist yet needs nothing, as it takes the names when it is made.
        if (m_PageSelector != null) m_PageSelector.ListContent = PageNames();
    }

    public void RemovePage(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex >= Pages.Count) return;
        // Must run while the page is still listed: Count - 2 is then the last index after the
        // removal. With 5 pages, removing index 2 while 3 is selected selects 3, the last of the
        // remaining four; a selection before the removed page keeps its index.
        if (PageSelector.SelectedIndex >= pageIndex) PageSelector.SelectedIndex = Math.Max(0, Pages.Count - 2);
        var page = Pages[pageIndex];
        LogFormat(LogType.Warning, page?.ContextObject, "DevUI: Removed Page: {0}", page?.Name ?? "");
        Pages.RemoveAt(pageIndex);
        RebuildPageSelector();
    }

    /// <summary>
    /// An index out of range is ignored. The entry may be null, so its name and context are read
    /// with a fallback.
    /// </summary>
    public void RemoveClient(int clientIndex)
    {
        if (clientIndex < 0 || clientIndex >= Clients.Count) return;
        var client = Clients[clientIndex];
        LogFormat(LogType.Warning, client?.ContextObject, "DevUI: Removed Client: {0}", client?.Name ?? "");
        Clients.RemoveAt(clientIndex);
    }

    // ---- touch ----

    public virtual bool OnTouchBegan(Touch touch)
    {
        // True claims the touch for the console. Hidden claims nothing, not even over the hold
        // square.
        if (m_State == DevUIState.Hidden) return false;
        // Touches count Y from the bottom and the rectangles from the top: on a screen 1000 high,
        // touch Y 900 is tested as 100.
        var p = new Vector2(touch.Position.X, Screen.Height - touch.Position.Y);
        var rect = m_State switch
        {
            DevUIState.Button => ButtonRectScreenspace,
            DevUIState.Visible => WindowRectScreenspace,
            _ => WindowRectMinimizedScreenspace,
        };
        return rect.Contains(p);
    }

    public virtual void OnTouchMoved(Touch touch) { }
    public virtual void OnTouchEnded(Touch touch) { }
    public virtual void OnTouchCancelled(Touch touch) { }

    // ---- the GUI pass ----

    public void OnGui()
    {
        var e = GuiEvent.Current;
        bool layout = e.RawType == GuiEventType.Layout;
        bool repaint = e.RawType == GuiEventType.Repaint;
        // Only the layout event drains, because layout and repaint have to see the same controls.
        if (layout) DrainPending();
        TrimConsoleMessages();

        // Backwards, so removing an entry does not shift the ones still to visit. Clients run
        // before this pass sets the console's skin and scale.
        for (int i = Clients.Count - 1; i >= 0; i--)
        {
            var client = Clients[i];
            if (client == null || !client.ContextObject.Exists() || client.OnDebugGUI == null) RemoveClient(i);
            else if (client.IsEnabled) client.OnDebugGUI();
        }

        // Pruned at layout alone, so that a page does not vanish between layout and repaint. Pages
        // below FirstRemovablePageIndex are skipped here.
        if (layout)
            for (int i = Pages.Count - 1; i >= FirstRemovablePageIndex; i--)
                if (Pages[i] == null || Pages[i].IsInvalid) RemovePage(i);

        // While hidden with no toasts the pass only watches for the hold: the skin is not needed yet.
        if (m_State != DevUIState.Hidden || m_ToastMessages is { Count: > 0 }) MakeStyles();
        if (m_skin.Exists()) Gui.Skin = m_skin;
        float scale = Scale;
        // Has to precede the toasts and the ToScreenspace calls, which read this matrix.
        Gui.Matrix = Matrix4x4.CreateScale(scale, scale, 1f);

        DrawToastWindow();

        // An eighth of the screen height in GUI units, kept within 48 to 200: 1080 pixels give 135
        // at scale 1, and at scale 3 the resulting 45 is raised to 48.
        float side = Math.Clamp(Screen.Height / scale * 0.125f, 48f, 200f);
        ButtonRect = new Rect(0f, 0f, side, side);
        ButtonRectScreenspace = ToScreenspace(ButtonRect);
        WindowRect = GetBaseWindowRect(WindowDockLocation, scale, IsFullScreen);
        WindowRectScreenspace = ToScreenspace(WindowRect);

        switch (m_State)
        {
            case DevUIState.Hidden: DrawHidden(e); break;
            case DevUIState.Button: DrawButton(); break;
            case DevUIState.Visible: DrawVisible(repaint); break;
            case DevUIState.Minimized: DrawMinimized(); break;
        }

        if (repaint) UpdateUIBlocker();
    }

    // Objects that bring new engine systems with them are made outside the GUI pass.
    protected override void OnLateUpdate()
    {
        // The new blocker is placed at once, so it covers the right area without waiting for the
        // next repaint.
        if (m_BlockerWanted && !BlockerTransform.Exists())
        {
            MakeBlocker();
            m_BlockerWanted = false;
            PlaceBlocker();
        }
        UpdateDebugCamera();
    }

    /// <summary>
    /// Carries the request from the repaint, where UpdateUIBlocker sets it, to OnLateUpdate, which
    /// builds the blocker.
    /// </summary>
    bool m_BlockerWanted;

    /// <summary>
    /// The position takes the matrix's translation, the size only its scaling. At scale 2, (10, 20)
    /// sized 100 by 50 becomes (20, 40) sized 200 by 100.
    /// </summary>
    static Rect ToScreenspace(Rect gui)
    {
        var m = Gui.Matrix;
        var pos = Vector2.Transform(gui.Position, m);
        var size = Vector2.TransformNormal(gui.Size, m);
        return new Rect(pos, size);
    }

    // The hold square watches the pointer without taking it: while hidden, every press still reaches the game.
    void DrawHidden(GuiEvent e)
    {
        // The hold is measured on repaints. Each repaint with the press still in the square adds
        // the frame time, and one without it puts the total back to 0. At 60 frames a second the
        // first 20 seconds take about 1200 repaints in a row.
        switch (e.RawType)
        {
            case GuiEventType.MouseDown:
                m_HoldPressed = Gui.HitTest(ButtonRect);
                // Makes a press count at the next repaint even when it is released before that.
                if (m_HoldPressed) ButtonDownThisFrame = true;
                break;
            case GuiEventType.MouseUp:
                m_HoldPressed = false;
                break;
            case GuiEventType.Repaint:
                if (m_HoldPressed && Gui.HitTest(ButtonRect)) ButtonDownThisFrame = true;
                if (ButtonDownThisFrame)
                {
                    ButtonDownThisFrame = false;
                    ButtonDownTime += Clock.DeltaTime;
                    if (ButtonDownTime > RequiredButtonDownTime) State = DevUIState.Button;
                }
                else
                {
                    ButtonDownTime = 0f;
                }
                break;
        }
    }

    void DrawButton()
    {
        // Forgets the finished hold, so that after a return to Hidden only a new press starts
        // counting.
        m_HoldPressed = false;
        if (Gui.Button(ButtonRect, ":-)", ButtonStyle)) State = DevUIState.Visible;
        // After 3 seconds without a press the button goes away; a press in this event has already
        // moved m_State on and is left alone.
        if (m_State == DevUIState.Button && StateTime > ButtonTimeout) State = DevUIState.Hidden;
    }

    void DrawVisible(bool repaint)
    {
        var skin = Gui.Skin;
        var window = WindowRect;
        GuiLayout.BeginArea(window, skin.Box);
        GuiLayout.BeginVertical(skin.Box);
        GuiLayout.BeginHorizontal();

        var selector = PageSelector;
        // The page this event draws is the one its layout pass saw; a choice made now shows from the next event.
        int index = selector.SelectedIndex;
        var selectorRect = GuiLayoutUtility.GetRect(selector.DrawRect.Width, selector.DrawRect.Height, selector.ButtonStyle ?? ButtonStyle, GuiLayout.Width(selector.DrawRect.Width));
        // The button sits inside the area, so the window rectangle is passed as its container; the
        // open list follows at the end of the method.
        selector.DrawInsideContainer(selectorRect, window, Vector2.Zero);

        var page = index >= 0 && index < Pages.Count ? Pages[index] : null;
        bool usable = page != null && !page.IsInvalid;
        // Pages below FirstRemovablePageIndex get neither button. A group page gets no "Look At",
        // as it has no single object to follow.
        if (usable && index >= FirstRemovablePageIndex)
        {
            if (page!.ContextGroup == null)
            {
                var target = TransformOf(page.ContextObject);
                bool wasEnabled = Gui.Enabled;
                // Greyed out when the context is destroyed or has no transform to follow.
                Gui.Enabled = target != null;
                if (GuiLayout.Button("Look At", ButtonStyle)) DebugCameraTarget = target;
                Gui.Enabled = wasEnabled;
            }
            if (GuiLayout.Button("Remove", ButtonStyle))
            {
                // The page leaves the list now, so its content is not drawn in the rest of this
                // event.
                RemovePage(index);
                usable = false;
                page = null;
            }
        }

        GuiLayout.FlexibleSpace();
        DrawFullScreenToggle();
        if (GuiLayout.Button("Minimize", ButtonStyle)) State = DevUIState.Minimized;
        DrawCloseButton();
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();

        if (!usable || page == null)
        {
            GuiLayout.EndArea();
        }
        else
        {
            page.Scroller = GuiLayout.BeginScrollView(page.Scroller);
            page.OnPageDraw!(page);
            GuiLayout.EndScrollView();
            // The scroll view is the last control at this point. Its rectangle is relative to the
            // area and has to be read before EndArea.
            if (repaint) page.LastRect = GuiLayoutUtility.GetLastRect();
            GuiLayout.EndArea();
            if (repaint)
            {
                var r = page.LastRect;
                // Moves the rectangle by the window's origin: in a window docked at Y 540, a page
                // at 60 ends up at 600. Popup lists and the console's drag test expect it this
                // way.
                page.LastRect = new Rect(r.X + window.X, r.Y + window.Y, r.Width, r.Height);
            }
            page.OnPostPageDraw?.Invoke(page);
        }

        // Drawn last, so that the open list lies over the page.
        selector.DrawOutsideContainer(window, Vector2.Zero);

        // Drops the selected page if it has no drawer or no living context left. Waiting for the
        // end of the repaint leaves the frame's layout undisturbed; this check covers built-in
        // pages too.
        if (repaint && m_State == DevUIState.Visible)
        {
            int now = selector.SelectedIndex;
            if (now >= 0 && now < Pages.Count && (Pages[now] == null || Pages[now].IsInvalid)) RemovePage(now);
        }
    }

    public void DrawFullScreenToggle()
    {
        IsFullScreen = GuiLayout.Toggle(IsFullScreen, "Full", ButtonStyle);
    }

    public void DrawCloseButton()
    {
        if (GuiLayout.Button("Close", ButtonStyle)) State = DevUIState.Hidden;
    }

    void DrawMinimized()
    {
        var skin = Gui.Skin;
        var box = skin.Box;
        // The error style stands in for all lines, since the height is fixed before the lines are
        // looked at.
        var error = ConsoleMessageStyles[(int)LogType.Error];
        float textLine = error.CalcHeight(new GuiContent("X"), 100f) + error.Margin.Top + error.Margin.Bottom;
        // Room for two text lines or one button, whichever is higher: a line of 20 with margins of
        // 2 makes 24, twice that is 48, and this beats a button of 32 with margins of 4, at 40.
        // The box padding comes on top.
        float height = box.Padding.Top + box.Padding.Bottom
            + MathF.Max(ButtonStyle.FixedHeight + ButtonStyle.Margin.Top + ButtonStyle.Margin.Bottom, 2f * textLine);
        var window = WindowRect;
        // The strip sits at the top whatever the dock side, taking only X and width from the
        // window.
        m_WindowRectMinimized = new Rect(window.X, 0f, window.Width, height);
        WindowRectMinimizedScreenspace = ToScreenspace(m_WindowRectMinimized);

        GuiLayout.BeginArea(m_WindowRectMinimized, box);
        GuiLayout.BeginVertical(box);
        GuiLayout.BeginHorizontal(GuiLayout.MaxHeight(height));

        int count = m_ConsoleMessages.Count;
        if (count > 0)
        {
            // The second newest line. With a single line this is a default value, which the count
            // test below keeps from being used.
            var last = m_ConsoleMessages.Count >= 2 ? m_ConsoleMessages.ElementAt(count - 2) : default;
            var newest = m_ConsoleMessages.ElementAt(count - 1);
            bool lastRecent = count >= 2 && last.Age < StripLineLifetime;
            bool newestRecent = newest.Age < StripLineLifetime;
            if (lastRecent || newestRecent)
            {
                var saved = Gui.Color;
                GuiLayout.BeginVertical();
                // The older line comes first, so the two read in order. Both stop 180 short of the
                // window's width, which leaves room for the buttons.
                if (lastRecent) DrawFading(last, window.Width - 180f, StripLineFadeStart, StripLineLifetime, saved);
                if (newestRecent) DrawFading(newest, window.Width - 180f, StripLineFadeStart, StripLineLifetime, saved);
                GuiLayout.EndVertical();
                Gui.Color = saved;
            }
        }

        GuiLayout.FlexibleSpace();
        GuiLayout.BeginVertical();
        GuiLayout.FlexibleSpace();
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Restore", ButtonStyle)) State = DevUIState.Visible;
        DrawCloseButton();
        GuiLayout.EndHorizontal();
        GuiLayout.FlexibleSpace();
        GuiLayout.EndVertical();

        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
        GuiLayout.EndArea();
    }

    /// <summary>
    /// Scales the alpha of baseColor and not of the current Gui.Color, so fades do not multiply
    /// from one message to the next. Gui.Color stays changed, and the caller restores it.
    /// </summary>
    void DrawFading(in ConsoleMessage message, float maxWidth, float fadeStart, float lifetime, Color baseColor)
    {
        float alpha = 1f - InverseLerp(fadeStart, lifetime, message.Age);
        Gui.Color = new Color(baseColor.R, baseColor.G, baseColor.B, baseColor.A * alpha);
        DrawToastConsoleMessage(message, maxWidth);
    }

    /// <summary>
    /// How far v has gone from a to b, held within 0 to 1; equal ends give 0 instead of a division
    /// by zero.
    /// </summary>
    static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static Rect GetBaseWindowRect(WindowLocation windowDockLocation, float scale, bool fullScreen)
    {
        // Pixels are divided by the scale because the GUI matrix multiplies it back in: 1920 by
        // 1080 at scale 2 is 960 by 540, and a window docked at the top is 960 by 270. The scale
        // must not be 0.
        float k = 1f / scale;
        float w = Screen.Width * k, h = Screen.Height * k;
        if (fullScreen) return new Rect(0f, 0f, w, h);
        return windowDockLocation switch
        {
            WindowLocation.Top => new Rect(0f, 0f, w, h / 2f),
            WindowLocation.Bottom => new Rect(0f, h / 2f, w, h / 2f),
            WindowLocation.Left => new Rect(0f, 0f, w / 2f, h),
            _ => new Rect(w / 2f, 0f, w / 2f, h),
        };
    }

    /// <summary>A quarter-size viewport in the corner away from the window (origin bottom left).</summary>
    public static Rect GetDebugCameraRect(WindowLocation windowDockLocation) => windowDockLocation switch
    {
        WindowLocation.Top => new Rect(0f, 0f, 0.25f, 0.25f),
        WindowLocation.Bottom => new Rect(0.75f, 0.75f, 0.25f, 0.25f),
        WindowLocation.Left => new Rect(0.75f, 0f, 0.25f, 0.25f),
        _ => new Rect(0f, 0.75f, 0.25f, 0.25f),
    };

    // ---- toasts ----

    public void DrawToastWindow()
    {
        var toasts = m_ToastMessages;
        if (toasts == null || toasts.Count == 0) return;
        // Removes expired toasts, from the end so that the indices still to visit stay valid.
        for (int i = toasts.Count - 1; i >= 0; i--)
            if (toasts[i].Age > ToastLifetime) toasts.RemoveAt(i);
        if (toasts.Count == 0) return;

        float scale = CurrentGuiScale();
        // Half the screen's width and a quarter of its height, centred three quarters of the way
        // down. At 1920 by 1080 and scale 1 that is 960 by 270 from (480, 675).
        var size = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f) / scale;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f) / scale;
        var area = new Rect(centre - size * 0.5f, size);

        var saved = Gui.Color;
        GuiLayout.BeginArea(area);
        GuiLayout.BeginVertical(Gui.Skin.Box);
        // Starts far enough in to show the ten newest; earlier ones stay listed until they expire.
        for (int i = Math.Max(0, toasts.Count - MaxToastsShown); i < toasts.Count; i++)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.FlexibleSpace();
            DrawFading(toasts[i], area.Width - 20f, ToastFadeStart, ToastLifetime, saved);
            GuiLayout.FlexibleSpace();
            GuiLayout.EndHorizontal();
        }
        GuiLayout.EndVertical();
        GuiLayout.FlexibleSpace();
        GuiLayout.EndArea();
        Gui.Color = saved;
    }

    /// <summary>
    /// Takes the scale from the matrix OnGui has set; a value that is not positive is replaced by
    /// 1, as callers divide by the result.
    /// </summary>
    static float CurrentGuiScale()
    {
        float s = Gui.Matrix.M11;
        return s > 0f ? s : 1f;
    }

    /// <summary>The first line of the message as a button, cut with "..." to fit; a press opens the Console page.</summary>
    public void DrawToastConsoleMessage(ConsoleMessage message, float maxWidth)
    {
        var style = ConsoleMessageStyles[Math.Clamp((int)message.LogType, 0, ConsoleMessageStyles.Length - 1)];
        var text = ToastText(message.Message, maxWidth, t => style.CalcSize(new GuiContent(t)).X);
        if (GuiLayout.Button(new GuiContent(text), style, GuiLayout.MaxWidth(maxWidth)))
        {
            State = DevUIState.Visible;
            // Found by its menu name; if no page has it, the window opens on the page selected
            // before.
            int console = Pages.FindIndex(p => p?.Name == "Console");
            if (console >= 0) CurrentPageIndex = console;
            ConsoleAutoScroll = true;
        }
    }

    /// <summary>The toast's text: the first line, cut to about <paramref name="maxWidth"/> by the average character width.</summary>
    public static string ToastText(string message, float maxWidth, Func<string, float> measure)
    {
        message ??= "";
        // Cuts at the first break of either kind, so a "\r\n" pair ends the line at its "\r".
        int br = message.IndexOfAny(new[] { '\r', '\n' });
        bool multiLine = br >= 0;
        string text = multiLine ? message[..br] : message;
        float width = measure(text);
        if (width > maxWidth)
        {
            // An empty text has no average character width to divide by.
            if (text.Length > 0)
            {
                // The average width tells how many characters fit: 40 characters 200 wide are 5
                // each, so a width of 100 holds 20, and the text becomes 17 characters and three
                // dots. The minimum of 4 leaves one character before the dots.
                int n = Math.Max(4, (int)Math.Round(maxWidth / (width / text.Length), MidpointRounding.ToEven));
                if (n < text.Length) text = text[..(n - 3)] + "...";
            }
        }
        else if (multiLine)
        {
            // The line fits, and the dots show that more lines follow; a shortened line already
            // ends in them.
            text += "...";
        }
        return text;
    }

    // ---- blocker and debug camera ----

    public void UpdateUIBlocker()
    {
        // A missing blocker is only requested here, and a hidden console withdraws the request.
        if (!BlockerTransform.Exists())
        {
            m_BlockerWanted = m_State != DevUIState.Hidden;
            return;
        }
        PlaceBlocker();
    }

    void PlaceBlocker()
    {
        // Callers must make sure that the blocker exists.
        var blocker = BlockerTransform!;
        if (m_State == DevUIState.Hidden)
        {
            blocker.SceneObject.SetActive(false);
            return;
        }
        // The same choice of area as in OnTouchBegan, so a change to one belongs in both.
        var rect = m_State switch
        {
            DevUIState.Button => ButtonRectScreenspace,
            DevUIState.Visible => WindowRectScreenspace,
            _ => WindowRectMinimizedScreenspace,
        };
        blocker.SceneObject.SetActive(true);
        if (blocker is RectTransform rt)
        {
            var centre = rect.Center;
            // Canvas Y runs upwards from the bottom, so the centre is flipped.
            rt.Position = new Vector3(centre.X, Screen.Height - centre.Y, rt.Position.Z);
            // With the anchors at opposite corners, SizeDelta is the difference from the full
            // screen: a window of 1920 by 540 on 1920 by 1080 gives (0, -540).
            rt.SizeDelta = new Vector2(rect.Width - Screen.Width, rect.Height - Screen.Height);
        }
    }

    void HideBlocker()
    {
        if (BlockerTransform.Exists()) BlockerTransform.SceneObject.SetActive(false);
    }

    void MakeBlocker()
    {
        // Inactive canvases count too, and one that is found is used with the settings it has.
        var canvas = SceneObject.GetComponentInChildren<Canvas>(true);
        if (canvas == null)
        {
            var canvasObject = new SceneObject("Canvas");
            canvasObject.Transform.SetParent(Transform, false);
            canvas = canvasObject.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.PixelPerfect = true;
            var raycaster = canvasObject.AddComponent<GraphicRaycaster>();
            raycaster.IgnoreReversedGraphics = true;
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            // Keeps one canvas unit equal to one pixel, as PlaceBlocker works in pixels.
            scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            scaler.ScaleFactor = 1f;
            canvas.ReferencePixelsPerUnit = 1f;
        }
        var blocker = new SceneObject("UI Blocker");
        var rt = blocker.AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        var image = blocker.AddComponent<Image>();
        // Taking part in raycasts is what lets the nearly invisible image catch canvas pointer
        // events.
        image.RaycastTarget = true;
        image.Color = new Color(1f, 1f, 1f, 0.05f);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        BlockerTransform = rt;
    }

    /// <summary>
    /// Null, destroyed and other kinds of object give null, so callers need only one test.
    /// </summary>
    static Transform? TransformOf(EngineObject? context) => context switch
    {
        Component c when c.Exists() => c.Transform,
        SceneObject o when o.Exists() => o.Transform,
        _ => null,
    };

    void UpdateDebugCamera()
    {
        // A destroyed target counts as none. The camera itself is not created until there is a
        // first target.
        var target = DebugCameraTarget.Exists() ? DebugCameraTarget : null;
        if (m_DebugCamera == null || !m_DebugCamera.Exists())
        {
            if (target == null) return;
            var obj = new SceneObject("DevUI Debug Camera");
            obj.Transform.SetParent(Transform, false);
            m_DebugCamera = obj.AddComponent<Camera>();
            m_DebugCamera.Rect = GetDebugCameraRect(WindowDockLocation);
            // Above every other camera.
            m_DebugCamera.Depth = 1000f;
            // Starts close to the target, at Z offset -1, and the smoothing below draws it out to
            // -5. The cleared velocity keeps an earlier camera's motion out of it.
            obj.Transform.Position = target.Position + new Vector3(0f, 0f, -1f);
            m_DebugCameraVelocity = Vector3.Zero;
        }
        if (target == null)
        {
            // The camera is kept but disabled, and a later target makes it glide on from where it
            // stopped.
            m_DebugCamera.Enabled = false;
            return;
        }
        m_DebugCamera.Enabled = true;
        var t = m_DebugCamera.Transform;
        // Eases toward the target over roughly a quarter of a second without a speed limit; the
        // velocity field carries the motion from one frame to the next.
        t.Position = VectorMath.SmoothDamp(t.Position, target.Position + new Vector3(0f, 0f, -5f), ref m_DebugCameraVelocity, 0.25f, float.PositiveInfinity, Clock.DeltaTime);
    }
}
