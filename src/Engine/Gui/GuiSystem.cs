using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the immediate GUI after drawing: builds the frame's events (a layout event before each input event and
/// before the repaint), calls every enabled <see cref="IGuiHandler"/> for each (input front to back by depth, layout
/// and repaint back to front), then each handler's windows; keeps the GUI state, clipping, control ids, windows and
/// the screen areas that take presses, so the game can ask whether a press belongs to the GUI.
/// </summary>
internal sealed partial class GuiSystem : IWorldSystem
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
}
