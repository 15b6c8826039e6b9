using Engine;
using WendleTouch;

namespace WendleDrawing;

/// <summary>
/// Takes touches from the touch dispatcher, hands those allowed to draw to its tool with the surface, and asks the
/// tool to render: after every camera's render, late in every frame, or only when told.
/// </summary>
public class DrawingController : Behaviour, ISingleTouchObserver
{
    public event Action<DrawingController>? DrawingBegan;
    public event Action<DrawingController>? DrawingEnded;

    /// <summary>Which touches may draw; none lets every touch draw.</summary>
    public Func<Touch, bool>? IsAllowedToDrawWithTouch { get; set; }

    [Serialized] int m_Priority;
    [Serialized] DrawingControllerRenderMode m_RenderMode;
    [Serialized] bool m_SwallowTouches;
    [Serialized] DrawingSurface? m_Surface;
    [Serialized] Component? m_Tool;
    readonly List<Touch> m_Touches = new();
    Transform? m_Transform;
    Action<Camera>? m_AfterRender;

    public int Priority
    {
        get => m_Priority;
        internal set => m_Priority = value;
    }

    public DrawingControllerRenderMode RenderMode
    {
        get => m_RenderMode;
        internal set => m_RenderMode = value;
    }

    public bool SwallowTouches
    {
        get => m_SwallowTouches;
        internal set => m_SwallowTouches = value;
    }

    public DrawingSurface? Surface
    {
        get
        {
            if (!m_Surface.Exists()) m_Surface = GetComponentInChildren<DrawingSurface>(true);
            return m_Surface;
        }
        internal set => m_Surface = value;
    }

    public IDrawingTool? Tool
    {
        get
        {
            if (!m_Tool.Exists()) m_Tool = GetComponentInChildren<IDrawingTool>(true) as Component;
            return m_Tool as IDrawingTool;
        }
        set => m_Tool = value as Component;
    }

    public IReadOnlyList<Touch> Touches => m_Touches;

    public Transform CachedTransform => m_Transform ??= Transform;

    protected override void OnEnable()
    {
        TouchDispatcher.Instance?.Add(this, m_Priority, m_SwallowTouches);
        m_AfterRender ??= _ => { if (m_RenderMode == DrawingControllerRenderMode.AfterCameraRender) Render(); };
        Camera.Rendered += m_AfterRender;
    }

    protected override void OnDisable()
    {
        foreach (var touch in m_Touches.ToArray()) OnTouchEnded(touch);
        TouchDispatcher.Existing?.Remove(this);
        if (m_AfterRender != null) Camera.Rendered -= m_AfterRender;
    }

    protected override void OnLateUpdate()
    {
        if (m_RenderMode == DrawingControllerRenderMode.LateInFrame) Render();
    }

    /// <summary>Asks the tool to draw what is new onto the surface.</summary>
    public void Render()
    {
        var surface = Surface;
        var tool = Tool;
        if (surface != null && tool != null) tool.OnRender(surface);
    }

    /// <summary>Takes every touch offered, even one it will not draw with yet.</summary>
    public bool OnTouchBegan(Touch touch)
    {
        OnTouchMoved(touch);
        return true;
    }

    public void OnTouchMoved(Touch touch)
    {
        var surface = Surface;
        var tool = Tool;
        if (m_Touches.Contains(touch))
        {
            if (surface != null && tool != null) tool.OnTouchMoved(surface, touch);
            return;
        }
        if (IsAllowedToDrawWithTouch != null && !IsAllowedToDrawWithTouch(touch)) return;
        if (surface == null || tool == null) return;
        m_Touches.Add(touch);
        if (m_Touches.Count == 1) DrawingBegan?.Invoke(this);
        tool.OnTouchBegan(surface, touch);
    }

    public void OnTouchEnded(Touch touch)
    {
        var surface = Surface;
        var tool = Tool;
        if (m_Touches.Contains(touch) && surface != null && tool != null) tool.OnTouchEnded(surface, touch);
        m_Touches.Remove(touch);
        if (m_Touches.Count == 0) DrawingEnded?.Invoke(this);
    }

    /// <summary>A cancelled touch ends its stroke like a lifted one.</summary>
    public void OnTouchCancelled(Touch touch) => OnTouchEnded(touch);
}
