using Engine;
using WendleLayout;
using WendleTouch;

namespace WendleBiz;

/// <summary>A tile's tap target: while enabled it takes the touches that land inside its laid-out box and raises <see cref="OnTap"/> for a tap that ends there.</summary>
public sealed class Button : Behaviour, ISingleTouchObserver
{
    [Serialized] int m_Priority = 100;

    Align? m_Align;
    Renderer? m_Renderer;
    Camera? m_Camera;

    public int Priority
    {
        get => m_Priority;
        set => m_Priority = value;
    }

    public event Action<Button>? OnTap;

    public Align? Align => m_Align.Exists() ? m_Align : m_Align = GetComponent<Align>();

    Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>(true);

    Camera? Camera
    {
        get
        {
            if (m_Camera.Exists()) return m_Camera;
            var content = GetComponentInParent<Content>(true);
            return m_Camera = content == null ? null : content.GetComponentInChildren<Camera>(true);
        }
    }

    protected override void OnEnable() => TouchDispatcher.Instance?.Add(this, m_Priority, true);

    protected override void OnDisable() => TouchDispatcher.Existing?.Remove(this);

    public bool OnTouchBegan(Touch touch) => HitTest(touch);

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch)
    {
        if (touch.IsTap && HitTest(touch)) OnTap?.Invoke(this);
    }

    public void OnTouchCancelled(Touch touch) { }

    /// <summary>Whether the touch, seen through the tile's camera at the button's depth, lies inside the laid-out box.</summary>
    public bool HitTest(Touch touch)
    {
        var camera = Camera;
        var align = Align;
        if (camera == null || Renderer == null || align == null) return false;
        var point = CameraUtils.TouchToWorldPoint(touch, Transform, camera);
        var box = align.Bounds;
        return point.X >= box.Min.X && point.X <= box.Max.X && point.Y >= box.Min.Y && point.Y <= box.Max.Y;
    }
}
