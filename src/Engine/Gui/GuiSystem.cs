using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the immediate GUI after drawing: builds the frame's events (a layout event before each input event and
/// before the repaint), calls every enabled <see cref="IGuiHandler"/> for each (input front to back by depth, layout
/// and repaint back to front), then each handler's windows; keeps the GUI state, clipping, control ids, windows and
/// the screen areas that take presses, so the game can ask whether a press belongs to the GUI.
/// </summary>
internal sealed class GuiSystem : IWorldSystem
{
    internal sealed class HandlerState
    {
        public HandlerState(Behaviour behaviour, int serial)
        {
            Behaviour = behaviour;
            Handler = (IGuiHandler)behaviour;
            Serial = serial;
            Name = $"{behaviour.Name} ({behaviour.GetType().Name})";
            Layout.Owner = Name;
        }

        public readonly Behaviour Behaviour;
        public readonly IGuiHandler Handler;
        public readonly int Serial;
        public readonly string Name;
        public readonly GuiLayoutCache Layout = new();
        public readonly List<GuiWindow> EventWindows = new();
        public int Depth;
    }

    struct QueuedEvent
    {
        public GuiEventType Type;
        public Vector2 Position;
        public Vector2 Delta;
        public int Button;
        public int ClickCount;
        public KeyCode Key;
        public char Character;
        /// <summary>-1 the mouse, else the finger id that made it.</summary>
        public int Source;
    }

    const float ClickInterval = 0.3f;
    const float ScrollPixelsPerNotch = 20f;
    static readonly KeyCode[] s_EventKeys =
    {
        KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Escape, KeyCode.Backspace, KeyCode.Delete, KeyCode.Tab, KeyCode.Space,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End, KeyCode.PageUp, KeyCode.PageDown,
    };

    static GuiSystem? s_Active;
    static readonly Comparison<GuiWindow> s_FrontFirst = static (a, b) => a.Order.CompareTo(b.Order);

    static GuiSystem()
    {
        EngineHost.RegisterStaticReset(static () => s_Active = null);
    }

    readonly List<HandlerState> m_Handlers = new();
    readonly List<HandlerState> m_Sorted = new();
    readonly Dictionary<long, GuiWindow> m_Windows = new();
    readonly List<GuiWindow> m_WindowOrder = new();
    readonly List<GuiClip> m_Clips = new();
    readonly List<QueuedEvent> m_Queue = new();
    readonly GuiRenderer m_Renderer = new();
    readonly GuiEvent m_Event = new();
    List<Rect> m_Regions = new();
    List<Rect> m_NextRegions = new();
    readonly HashSet<int> m_TakenTouches = new();
    readonly List<int> m_TouchesDone = new();
    int m_NextSerial;
    int m_NextOrder;
    HandlerState? m_Handler;
    GuiWindow? m_Window;
    GuiWindow? m_WindowUnderMouse;
    bool m_MouseBlocked;
    int m_IdBase, m_IdCounter;
    Matrix4x4 m_Matrix = Matrix4x4.Identity, m_Inverse = Matrix4x4.Identity;
    GuiSkin? m_DefaultSkin;
    GuiSkin? m_Skin;
    // Where the GUI's pointer was (screen coordinates, y down), whether it was a finger, and click counting.
    Vector2 m_Pointer;
    bool m_PointerKnown;
    int m_TouchFinger = int.MinValue;
    float m_LastClickTime = -10f;
    Vector2 m_LastClickPosition;
    int m_ClickCount;
    bool m_MouseTaken, m_MouseReleasePending;
    int m_TakenFrame = -1;

    /// <summary>The system whose GUI pass is running, or null outside it.</summary>
    public static GuiSystem? Active => s_Active;

    /// <summary>The current world's system if it has one (no system is made by asking).</summary>
    public static GuiSystem? Existing => World.HasCurrent ? World.Current.GetSystem<GuiSystem>() : null;

    public static GuiSystem Current => World.Current.System<GuiSystem>();

    public GuiEvent Event => m_Event;

    // ---- GUI state (reset before each handler is called) ----

    public GuiSkin DefaultSkin => m_DefaultSkin.Exists() ? m_DefaultSkin! : m_DefaultSkin = GuiSkin.CreateDefault();

    public GuiSkin Skin
    {
        get => m_Skin.Exists() ? m_Skin! : DefaultSkin;
        set => m_Skin = value;
    }

    public Color Color = Color.White;
    public Color BackgroundColor = Color.White;
    public Color ContentColor = Color.White;
    public bool Enabled = true;
    public bool Changed;
    public int Depth;
    public int HotControl;
    public int KeyboardControl;

    public Matrix4x4 Matrix
    {
        get => m_Matrix;
        set
        {
            m_Matrix = value;
            if (!Matrix4x4.Invert(value, out m_Inverse)) m_Inverse = Matrix4x4.Identity;
            m_Renderer.Matrix = value;
        }
    }

    public HandlerState? CurrentHandler => m_Handler;
    public GuiWindow? CurrentWindow => m_Window;
    public GuiLayoutCache? CurrentLayout => m_Window?.Layout ?? m_Handler?.Layout;

    void ResetState()
    {
        m_Skin = null;
        Color = BackgroundColor = ContentColor = Color.White;
        Enabled = true;
        Changed = false;
        Depth = m_Handler?.Depth ?? 0;
        Matrix = Matrix4x4.Identity;
    }

    // ---- handlers ----

    public static void Register(Behaviour behaviour)
    {
        var system = Current;
        World.Current.System<RenderSystem>();
        foreach (var h in system.m_Handlers)
            if (h.Behaviour == behaviour) return;
        system.m_Handlers.Add(new HandlerState(behaviour, ++system.m_NextSerial));
    }

    public static void Unregister(Behaviour behaviour)
    {
        var system = Existing;
        if (system == null) return;
        for (int i = 0; i < system.m_Handlers.Count; i++)
            if (system.m_Handlers[i].Behaviour == behaviour)
            {
                system.m_Handlers.RemoveAt(i);
                return;
            }
    }

    public int HandlerCount => m_Handlers.Count;

    void IWorldSystem.FrameBegin() => UpdateTaken();

    void IWorldSystem.Dispose()
    {
        m_Handlers.Clear();
        m_Sorted.Clear();
        m_Windows.Clear();
        m_WindowOrder.Clear();
        if (s_Active == this) s_Active = null;
    }

    // ---- the pass ----

    void IWorldSystem.Gui()
    {
        World.Current.GetSystem<CanvasSystem>()?.DrawOverlays();
        UpdateTaken();
        m_NextRegions.Clear();
        if (m_Handlers.Count == 0)
        {
            (m_Regions, m_NextRegions) = (m_NextRegions, m_Regions);
            m_PointerKnown = false;
            return;
        }
        var render = World.Current.System<RenderSystem>();
        var previous = s_Active;
        s_Active = this;
        try
        {
            BuildEvents();
            SortHandlers();
            foreach (var q in m_Queue)
            {
                Run(GuiEventType.Layout, q);
                Run(q.Type, q);
                if (q.Type == GuiEventType.MouseDown && m_Event.Type == GuiEventType.Used) MarkTaken(q.Source);
                // A control that went away while it held the pointer must not keep it.
                if (q.Type == GuiEventType.MouseUp) HotControl = 0;
            }
            var repaint = new QueuedEvent { Type = GuiEventType.Repaint, Position = m_PointerKnown ? m_Pointer : new Vector2(-1e6f, -1e6f), Source = -1 };
            m_Renderer.Begin(render);
            Run(GuiEventType.Layout, repaint);
            Run(GuiEventType.Repaint, repaint);
            m_Renderer.End();
            DropStaleWindows();
        }
        finally
        {
            s_Active = previous;
            m_Handler = null;
            m_Window = null;
        }
        (m_Regions, m_NextRegions) = (m_NextRegions, m_Regions);
    }

    void SortHandlers()
    {
        m_Sorted.Clear();
        m_Sorted.AddRange(m_Handlers);
        // Back to front: higher depth first; equal depths in the order they were enabled (later on top).
        for (int i = 1; i < m_Sorted.Count; i++)
        {
            var h = m_Sorted[i];
            int j = i - 1;
            while (j >= 0 && (m_Sorted[j].Depth < h.Depth || (m_Sorted[j].Depth == h.Depth && m_Sorted[j].Serial > h.Serial)))
            {
                m_Sorted[j + 1] = m_Sorted[j];
                j--;
            }
            m_Sorted[j + 1] = h;
        }
    }

    void BuildEvents()
    {
        m_Queue.Clear();
        float height = Screen.Height;
        bool anyHeld = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        bool anyEdge = false;
        for (int b = 0; b < 3; b++) anyEdge |= Input.GetMouseButtonDown(b) || Input.GetMouseButtonUp(b);
        var touches = Input.Touches;
        bool useTouch = touches.Count > 0 && !anyHeld && !anyEdge && m_TouchFinger != -1;

        if (!useTouch && Input.MousePresent)
        {
            var mp = Input.MousePosition;
            var pos = new Vector2(mp.X, height - mp.Y);
            if (m_TouchFinger != int.MinValue) m_PointerKnown = false;
            m_TouchFinger = int.MinValue;
            // The pointer moved before this frame's presses and releases: a drag if a button was held before them.
            bool heldBefore = false;
            for (int b = 0; b < 3; b++) heldBefore |= (Input.GetMouseButton(b) && !Input.GetMouseButtonDown(b)) || Input.GetMouseButtonUp(b);
            if (m_PointerKnown && pos != m_Pointer)
                m_Queue.Add(new QueuedEvent { Type = heldBefore ? GuiEventType.MouseDrag : GuiEventType.MouseMove, Position = pos, Delta = pos - m_Pointer, Button = FirstHeld(), Source = -1 });
            for (int b = 0; b < 3; b++)
                if (Input.GetMouseButtonDown(b)) m_Queue.Add(Down(pos, b, -1));
            for (int b = 0; b < 3; b++)
                if (Input.GetMouseButtonUp(b)) m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseUp, Position = pos, Button = b, Source = -1 });
            m_Pointer = pos;
            m_PointerKnown = true;
        }
        else if (useTouch)
        {
            // The first finger is the GUI's pointer until it lifts.
            int index = -1;
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].FingerId == m_TouchFinger) { index = i; break; }
            if (index < 0)
                for (int i = 0; i < touches.Count; i++)
                    if (touches[i].Phase == TouchPhase.Began) { index = i; break; }
            if (index >= 0)
            {
                var t = touches[index];
                var pos = new Vector2(t.Position.X, height - t.Position.Y);
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        m_TouchFinger = t.FingerId;
                        if (!m_PointerKnown || pos != m_Pointer)
                            m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseMove, Position = pos, Delta = m_PointerKnown ? pos - m_Pointer : Vector2.Zero, Source = t.FingerId });
                        m_Queue.Add(Down(pos, 0, t.FingerId));
                        break;
                    case TouchPhase.Moved:
                        m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseDrag, Position = pos, Delta = pos - m_Pointer, Source = t.FingerId });
                        break;
                    case TouchPhase.Ended:
                    case TouchPhase.Cancelled:
                        if (pos != m_Pointer) m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseDrag, Position = pos, Delta = pos - m_Pointer, Source = t.FingerId });
                        m_Queue.Add(new QueuedEvent { Type = GuiEventType.MouseUp, Position = pos, Source = t.FingerId });
                        m_TouchFinger = int.MinValue;
                        break;
                }
                m_Pointer = pos;
                // A lifted finger hovers over nothing.
                m_PointerKnown = m_TouchFinger != int.MinValue;
            }
        }

        var scroll = Input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
            m_Queue.Add(new QueuedEvent { Type = GuiEventType.ScrollWheel, Position = m_Pointer, Delta = new Vector2(-scroll.X, -scroll.Y) * ScrollPixelsPerNotch, Source = -1 });
        foreach (var key in s_EventKeys)
            if (Input.GetKeyDown(key)) m_Queue.Add(new QueuedEvent { Type = GuiEventType.KeyDown, Position = m_Pointer, Key = key, Source = -1 });
        foreach (char c in Input.InputString)
            if (!char.IsControl(c)) m_Queue.Add(new QueuedEvent { Type = GuiEventType.KeyDown, Position = m_Pointer, Character = c, Source = -1 });
    }

    QueuedEvent Down(Vector2 pos, int button, int source)
    {
        float now = (float)World.Current.Realtime;
        if (now - m_LastClickTime < ClickInterval && Vector2.DistanceSquared(pos, m_LastClickPosition) < 25f) m_ClickCount++;
        else m_ClickCount = 1;
        m_LastClickTime = now;
        m_LastClickPosition = pos;
        return new QueuedEvent { Type = GuiEventType.MouseDown, Position = pos, Button = button, ClickCount = m_ClickCount, Source = source };
    }

    static int FirstHeld()
    {
        for (int b = 0; b < 3; b++) if (Input.GetMouseButton(b)) return b;
        return 0;
    }

    void Run(GuiEventType type, in QueuedEvent q)
    {
        m_Event.Set(type, q.Position, q.Delta, q.Button, q.ClickCount, q.Key, q.Character);
        bool mouse = GuiEvent.IsMouseType(type) || type is GuiEventType.Repaint or GuiEventType.Layout or GuiEventType.ScrollWheel;
        m_WindowUnderMouse = mouse ? TopWindowAt(q.Position) : null;
        bool input = type is not (GuiEventType.Layout or GuiEventType.Repaint);
        int n = m_Sorted.Count;
        for (int k = 0; k < n; k++)
        {
            var h = m_Sorted[input ? n - 1 - k : k];
            if (h.Behaviour.m_IsDestroyed || !h.Behaviour.IsActiveAndEnabled) continue;
            if (m_Event.Type != GuiEventType.Used) m_Event.Type = type;
            CallHandler(h);
        }
    }

    void CallHandler(HandlerState h)
    {
        m_Handler = h;
        m_Window = null;
        ResetState();
        m_MouseBlocked = m_WindowUnderMouse != null;
        h.EventWindows.Clear();
        m_IdBase = (h.Serial % 2000) * 1_000_000;
        m_IdCounter = 0;
        ResetClips();
        h.Layout.Begin(m_Event.RawType == GuiEventType.Layout, new Rect(0f, 0f, Screen.Width, Screen.Height));
        try { h.Handler.OnGui(); }
        catch (Exception ex) { Log.Exception(ex, h.Behaviour); }
        h.Layout.End();
        h.Depth = Depth;
        if (m_Clips.Count > 1) Log.Error($"GUI of '{h.Name}': {m_Clips.Count - 1} group(s) were begun and not ended.", h.Behaviour);
        RunWindows(h);
    }

    void RunWindows(HandlerState h)
    {
        var list = h.EventWindows;
        if (list.Count == 0) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Sort(s_FrontFirst);
        bool input = m_Event.RawType is not (GuiEventType.Layout or GuiEventType.Repaint);
        int n = list.Count;
        for (int k = 0; k < n; k++)
        {
            var w = list[input ? k : n - 1 - k];
            RunWindow(h, w);
        }
        m_Window = null;
    }

    void RunWindow(HandlerState h, GuiWindow w)
    {
        m_Window = w;
        m_Skin = w.Skin;
        Color = w.Color;
        BackgroundColor = w.BackgroundColor;
        ContentColor = w.ContentColor;
        Enabled = w.Enabled;
        Matrix = w.Matrix;
        m_MouseBlocked = m_WindowUnderMouse != null && m_WindowUnderMouse != w;
        m_IdBase = (h.Serial % 2000) * 1_000_000 + ((w.Id & 0x3F) + 1) * 10_000;
        m_IdCounter = 0;
        ResetClips();
        PushClip(w.Rect, Vector2.Zero);
        var style = w.Style;
        var local = new Rect(0f, 0f, w.Rect.Width, w.Rect.Height);
        if (m_Event.RawType == GuiEventType.Repaint)
        {
            style.Draw(local, w.Title, false, false, IsFront(w), false);
            AddRegion(local, evenDisabled: true);
        }
        var pad = style.Padding;
        bool layout = m_Event.RawType == GuiEventType.Layout;
        w.Layout.Begin(layout, new Rect(pad.Left, pad.Top, MathF.Max(0f, local.Width - pad.Horizontal), MathF.Max(0f, local.Height - pad.Vertical)));
        try { w.Function?.Invoke(w.Id); }
        catch (Exception ex) { Log.Exception(ex, h.Behaviour); }
        w.Layout.End();
        if (layout && w.UsesLayout)
        {
            var fitted = new Vector2(MathF.Max(w.Rect.Width, w.Layout.ContentWidth + pad.Horizontal), w.Layout.ContentHeight + pad.Vertical);
            var probe = new GuiLayoutEntry();
            probe.MinWidth = probe.MaxWidth = fitted.X;
            probe.MinHeight = probe.MaxHeight = fitted.Y;
            probe.ApplyOptions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(w.Options));
            fitted = new Vector2(Math.Clamp(fitted.X, probe.MinWidth, MathF.Max(probe.MinWidth, probe.MaxWidth)), Math.Clamp(fitted.Y, probe.MinHeight, MathF.Max(probe.MinHeight, probe.MaxHeight)));
            w.FittedSize = fitted;
            w.Rect = new Rect(w.Rect.Position, fitted);
        }
        if (m_Event.RawType == GuiEventType.MouseDown && !m_MouseBlocked && HitTest(local))
        {
            BringToFront(w);
            if (m_Event.Type != GuiEventType.Used) m_Event.Use();
        }
        ResetClips();
    }

    // ---- windows ----

    public Rect Window(int id, Rect rect, Action<int> function, GuiContent title, GuiStyle style, bool usesLayout, ReadOnlySpan<GuiLayoutOption> options)
    {
        var h = m_Handler!;
        long key = ((long)h.Serial << 32) | (uint)id;
        if (!m_Windows.TryGetValue(key, out var w))
        {
            w = new GuiWindow(h, id) { Order = --m_NextOrder };
            m_Windows[key] = w;
            m_WindowOrder.Insert(0, w);
        }
        if (w.PendingMove != Vector2.Zero)
        {
            rect.Position += w.PendingMove;
            w.PendingMove = Vector2.Zero;
        }
        if (usesLayout && w.FittedSize is { } size) rect.Size = size;
        rect = KeepTitleOnScreen(rect, style);
        w.Rect = rect;
        w.Function = function;
        w.Title.Text = title.Text;
        w.Title.Image = title.Image;
        w.Style = style;
        w.UsesLayout = usesLayout;
        w.Options.Clear();
        foreach (var o in options) if (o != null) w.Options.Add(o);
        w.Matrix = m_Matrix;
        w.Color = Color;
        w.BackgroundColor = BackgroundColor;
        w.ContentColor = ContentColor;
        w.Enabled = Enabled;
        w.Skin = m_Skin;
        w.LastFrame = World.Current.FrameCount;
        if (!h.EventWindows.Contains(w)) h.EventWindows.Add(w);
        return rect;
    }

    /// <summary>Wherever a drag or a smaller screen put a window, its title bar stays on the screen, so it can be dragged back.</summary>
    Rect KeepTitleOnScreen(Rect rect, GuiStyle style)
    {
        const float titleBand = 16f, keepWidth = 48f;
        var a = Vector2.Transform(Vector2.Zero, m_Inverse);
        var b = Vector2.Transform(new Vector2(Screen.Width, Screen.Height), m_Inverse);
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
        float title = MathF.Min(rect.Height, MathF.Max(style.Padding.Top, titleBand));
        float keep = MathF.Min(rect.Width, keepWidth);
        float minX = left - rect.Width + keep;
        float x = Math.Clamp(rect.X, minX, MathF.Max(minX, right - keep));
        float y = Math.Clamp(rect.Y, top, MathF.Max(top, bottom - title));
        return x == rect.X && y == rect.Y ? rect : new Rect(x, y, rect.Width, rect.Height);
    }

    public void DragWindow(Rect local)
    {
        var w = m_Window;
        if (w == null)
        {
            Log.Error("DragWindow can only be called inside a window function.");
            return;
        }
        int id = NextControlId();
        var e = m_Event;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                if (e.Button == 0 && HitTest(local))
                {
                    HotControl = id;
                    BringToFront(w);
                    e.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (HotControl == id)
                {
                    w.PendingMove += Vector2.TransformNormal(e.ScreenDelta, m_Inverse);
                    e.Use();
                }
                break;
            case GuiEventType.MouseUp:
                if (HotControl == id)
                {
                    HotControl = 0;
                    e.Use();
                }
                break;
        }
    }

    public void FocusWindow(int id)
    {
        var h = m_Handler;
        if (h != null && m_Windows.TryGetValue(((long)h.Serial << 32) | (uint)id, out var w)) BringToFront(w);
    }

    void BringToFront(GuiWindow w)
    {
        w.Order = --m_NextOrder;
        m_WindowOrder.Remove(w);
        m_WindowOrder.Insert(0, w);
    }

    bool IsFront(GuiWindow w) => m_WindowOrder.Count > 0 && m_WindowOrder[0] == w;

    GuiWindow? TopWindowAt(Vector2 screenGui)
    {
        int frame = World.Current.FrameCount;
        foreach (var w in m_WindowOrder)
        {
            if (w.LastFrame < frame - 1 || w.Owner.Behaviour.m_IsDestroyed || !w.Owner.Behaviour.IsActiveAndEnabled) continue;
            if (!Matrix4x4.Invert(w.Matrix, out var inv)) inv = Matrix4x4.Identity;
            if (w.Rect.Contains(Vector2.Transform(screenGui, inv))) return w;
        }
        return null;
    }

    void DropStaleWindows()
    {
        int frame = World.Current.FrameCount;
        for (int i = m_WindowOrder.Count - 1; i >= 0; i--)
        {
            var w = m_WindowOrder[i];
            if (w.LastFrame >= frame && !w.Owner.Behaviour.m_IsDestroyed) continue;
            m_WindowOrder.RemoveAt(i);
            m_Windows.Remove(((long)w.Owner.Serial << 32) | (uint)w.Id);
        }
    }

    // ---- ids, clipping, hit tests ----

    public int NextControlId() => m_IdBase + ++m_IdCounter;

    void ResetClips()
    {
        m_Clips.Clear();
        m_Clips.Add(new GuiClip(new Rect(-1e6f, -1e6f, 2e6f, 2e6f), Vector2.Zero));
    }

    public GuiClip Clip => m_Clips[^1];

    public int ClipDepth => m_Clips.Count;

    /// <summary>Clips to a local rect; local coordinates then start at its corner moved by <paramref name="scroll"/>.</summary>
    public void PushClip(Rect local, Vector2 scroll)
    {
        var top = m_Clips[^1];
        var abs = new Rect(local.Position + top.Offset, local.Size);
        m_Clips.Add(new GuiClip(GuiClip.Intersect(top.Visible, abs), abs.Position + scroll));
    }

    public bool PopClip()
    {
        if (m_Clips.Count <= 1) return false;
        m_Clips.RemoveAt(m_Clips.Count - 1);
        return true;
    }

    /// <summary>The pointer in the current local coordinates.</summary>
    public Vector2 LocalMouse => Vector2.Transform(m_Event.ScreenPosition, m_Inverse) - m_Clips[^1].Offset;

    public Vector2 LocalDelta => Vector2.TransformNormal(m_Event.ScreenDelta, m_Inverse);

    /// <summary>Whether the pointer is over this local rect, inside the clip, and not over a window in front.</summary>
    public bool HitTest(Rect local)
    {
        if (m_MouseBlocked) return false;
        var clip = m_Clips[^1];
        var mouse = Vector2.Transform(m_Event.ScreenPosition, m_Inverse);
        return clip.Visible.Contains(mouse) && new Rect(local.Position + clip.Offset, local.Size).Contains(mouse);
    }

    public Vector2 GuiToScreen(Vector2 local) => Vector2.Transform(local + m_Clips[^1].Offset, m_Matrix);

    public Vector2 ScreenToGui(Vector2 screenGui) => Vector2.Transform(screenGui, m_Inverse) - m_Clips[^1].Offset;

    // ---- drawing ----

    public void DrawStyle(GuiStyle style, Rect local, GuiContent content, GuiStyleState background, Color textColor)
    {
        var clip = m_Clips[^1];
        var abs = new Rect(local.Position + clip.Offset, local.Size);
        float fade = Enabled ? 1f : 0.5f;
        var bgTint = BackgroundColor * Color;
        bgTint = bgTint.WithAlpha(bgTint.A * fade);
        if (background.BackgroundColor.A > 0f)
            m_Renderer.AddQuad(abs, new Rect(0f, 0f, 1f, 1f), background.BackgroundColor * bgTint, null, clip.Visible);
        if (background.Background.Exists())
            m_Renderer.AddSliced(abs, background.Background!, style.Border, bgTint, clip.Visible);

        var inner = style.Padding.Remove(abs);
        inner.Position += style.ContentOffset;
        var textTint = textColor * ContentColor * Color;
        textTint = textTint.WithAlpha(textTint.A * fade);
        var image = content.Image;
        if (image.Exists())
        {
            float iw = image!.Width, ih = image.Height;
            int row = (int)style.Alignment / 3;
            float y = row == 0 ? inner.Y : row == 1 ? inner.Y + (inner.Height - ih) * 0.5f : inner.YMax - ih;
            float x = string.IsNullOrEmpty(content.Text) ? AlignX(inner, iw, style.Alignment) : inner.X;
            m_Renderer.AddQuad(new Rect(x, y, iw, ih), new Rect(0f, 0f, 1f, 1f), ContentColor * Color.WithAlpha(Color.A * fade), image, clip.Visible);
            inner = new Rect(inner.X + iw, inner.Y, MathF.Max(0f, inner.Width - iw), inner.Height);
        }
        if (!string.IsNullOrEmpty(content.Text)) m_Renderer.AddText(content.Text, inner, style, textTint, clip.Visible);
    }

    static float AlignX(Rect r, float w, TextAnchor a) => ((int)a % 3) switch
    {
        0 => r.X,
        1 => r.X + (r.Width - w) * 0.5f,
        _ => r.XMax - w,
    };

    public void DrawTexture(Rect local, Texture texture, Rect uv, Color tint)
    {
        var clip = m_Clips[^1];
        var color = tint * Color;
        if (!Enabled) color = color.WithAlpha(color.A * 0.5f);
        m_Renderer.AddQuad(new Rect(local.Position + clip.Offset, local.Size), uv, color, texture, clip.Visible);
    }

    /// <summary>In a repaint: marks a local rect as taking presses, so a press there does not reach the game.</summary>
    public void AddRegion(Rect local, bool evenDisabled = false)
    {
        // A disabled control takes nothing; a window takes presses on it either way.
        if (m_Event.RawType != GuiEventType.Repaint || (!Enabled && !evenDisabled)) return;
        var clip = m_Clips[^1];
        var abs = GuiClip.Intersect(new Rect(local.Position + clip.Offset, local.Size), clip.Visible);
        if (abs.Width <= 0f || abs.Height <= 0f) return;
        var a = Vector2.Transform(abs.Min, m_Matrix);
        var b = Vector2.Transform(abs.Max, m_Matrix);
        var c = Vector2.Transform(new Vector2(abs.XMin, abs.YMax), m_Matrix);
        var d = Vector2.Transform(new Vector2(abs.XMax, abs.YMin), m_Matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float h = Screen.Height;
        m_NextRegions.Add(Rect.MinMaxRect(min.X, h - max.Y, max.X, h - min.Y));
    }

    // ---- the game's share of the pointer ----

    /// <summary>Whether a screen point (pixels, origin bottom left) lies on a part of the GUI that takes presses, as last drawn.</summary>
    public bool IsOverGui(Vector2 screenPosition)
    {
        foreach (var r in m_Regions)
            if (r.Contains(screenPosition)) return true;
        return false;
    }

    public bool MouseTaken
    {
        get
        {
            UpdateTaken();
            return m_MouseTaken;
        }
    }

    public bool IsTouchTaken(int fingerId)
    {
        UpdateTaken();
        return m_TakenTouches.Contains(fingerId);
    }

    public bool AnyTaken
    {
        get
        {
            UpdateTaken();
            return m_MouseTaken || m_TakenTouches.Count > 0;
        }
    }

    /// <summary>
    /// Once per frame, after the input snapshot: a press that lands on the GUI (as drawn last frame) or while a GUI
    /// control holds the pointer is the GUI's from that frame until the frame it is released in, included.
    /// </summary>
    void UpdateTaken()
    {
        if (!World.HasCurrent) return;
        int frame = World.Current.FrameCount;
        if (m_TakenFrame == frame) return;
        m_TakenFrame = frame;

        if (m_MouseReleasePending)
        {
            m_MouseTaken = false;
            m_MouseReleasePending = false;
        }
        bool down = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        if (down)
        {
            var mp = Input.MousePosition;
            if (HotControl != 0 || IsOverGui(new Vector2(mp.X, mp.Y))) m_MouseTaken = true;
        }
        if (m_MouseTaken && !(Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2))) m_MouseReleasePending = true;

        foreach (int id in m_TouchesDone) m_TakenTouches.Remove(id);
        m_TouchesDone.Clear();
        var touches = Input.Touches;
        if (m_TakenTouches.Count > 0)
        {
            // Fingers that vanished without an end are let go.
            foreach (int id in m_TakenTouches)
            {
                bool present = false;
                for (int i = 0; i < touches.Count; i++) present |= touches[i].FingerId == id;
                if (!present) m_TouchesDone.Add(id);
            }
            foreach (int id in m_TouchesDone) m_TakenTouches.Remove(id);
            m_TouchesDone.Clear();
        }
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began && IsOverGui(t.Position)) m_TakenTouches.Add(t.FingerId);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled && m_TakenTouches.Contains(t.FingerId)) m_TouchesDone.Add(t.FingerId);
        }
    }

    /// <summary>The GUI used a press the areas of last frame did not predict: it is the GUI's for the rest of its life.</summary>
    void MarkTaken(int source)
    {
        if (source == -1)
        {
            m_MouseTaken = true;
            m_MouseReleasePending = !(Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2));
        }
        else m_TakenTouches.Add(source);
    }
}
