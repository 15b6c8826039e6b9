using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>
/// Makes its object touchable: registered with the dispatcher while active and enabled, it takes touches that
/// hit it and reports down, up, enter, exit and cancel to every <see cref="ITouchAreaObserver"/> on its object.
/// The hit shape is a rectangle in the object's plane, the renderers' combined bounds, or the whole screen.
/// </summary>
public class TouchArea : Behaviour, ISingleTouchObserver, IUnboundSingleTouchObserver
{
    // Observer lists are rented per event: an observer may cause another event on this area before the first finishes.
    static readonly Stack<List<ITouchAreaObserver>> s_ObserverLists = new();
    static readonly Stack<List<Renderer>> s_RendererLists = new();

    [Serialized] Camera? m_Camera;
    [Serialized] bool m_UseUnboundTouches;
    [Serialized] bool m_DetectTouchExit;
    [Serialized] bool m_TouchAnywhere;
    [Serialized] bool m_UseRendererBounds;
    [Serialized] Vector2 m_Center;
    [Serialized] Vector2 m_Extents;
    [Serialized] int m_Priority;
    [Serialized] bool m_PassTouchesThrough;
    Transform? m_Transform;

    /// <summary>Turns screen points into scene points; without it only <see cref="TouchAnywhere"/> areas can be hit.</summary>
    public Camera? Camera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    /// <summary>A touch that no binding ever took may enter the area by moving (or resting) on it.</summary>
    public bool UseUnboundTouches
    {
        get => m_UseUnboundTouches;
        set => m_UseUnboundTouches = value;
    }

    /// <summary>Report an exit when a held touch moves off the area.</summary>
    public bool DetectTouchExit
    {
        get => m_DetectTouchExit;
        set => m_DetectTouchExit = value;
    }

    /// <summary>Every point hits, camera or not.</summary>
    public bool TouchAnywhere
    {
        get => m_TouchAnywhere;
        set => m_TouchAnywhere = value;
    }

    /// <summary>The hit box is the renderers' combined bounds instead of <see cref="Center"/> and <see cref="Extents"/>.</summary>
    public bool UseRendererBounds
    {
        get => m_UseRendererBounds;
        set => m_UseRendererBounds = value;
    }

    /// <summary>Centre of the hit rectangle in the object's local plane.</summary>
    public Vector2 Center
    {
        get => m_Center;
        set => m_Center = value;
    }

    /// <summary>Half size of the hit rectangle, in local units.</summary>
    public Vector2 Extents
    {
        get => m_Extents;
        set => m_Extents = value;
    }

    /// <summary>The dispatcher priority; higher areas are asked first. Changing it updates a live registration.</summary>
    public int Priority
    {
        get => m_Priority;
        set
        {
            if (m_Priority == value) return;
            m_Priority = value;
            Register();
        }
    }

    /// <summary>When true the area does not hide the touches it takes from areas below it.</summary>
    public bool PassTouchesThrough
    {
        get => m_PassTouchesThrough;
        set
        {
            if (m_PassTouchesThrough == value) return;
            m_PassTouchesThrough = value;
            Register();
        }
    }

    Transform OwnTransform => m_Transform ??= Transform;

    /// <summary>
    /// The scene-space hit box: x and y span the hit shape, z is the area's own, with no depth. Setting it moves
    /// <see cref="Center"/> and <see cref="Extents"/> to match in local space.
    /// </summary>
    public Bounds Bounds
    {
        get => UseRendererBounds ? RendererBounds() : RectangleBounds();
        set
        {
            var t = OwnTransform;
            var center = t.InverseTransformPoint(value.Center);
            var max = t.InverseTransformPoint(value.Max);
            Center = new Vector2(center.X, center.Y);
            Extents = new Vector2(max.X, max.Y) - Center;
        }
    }

    /// <summary>The hit box in the object's local space.</summary>
    public Bounds LocalBounds
    {
        get
        {
            var t = OwnTransform;
            var box = Bounds;
            var center = t.InverseTransformPoint(box.Center);
            var max = t.InverseTransformPoint(box.Max);
            return new Bounds(center, (max - center) * 2f);
        }
        set
        {
            Center = new Vector2(value.Center.X, value.Center.Y);
            Extents = new Vector2(value.Extents.X, value.Extents.Y);
        }
    }

    public bool HitTest(Touch touch)
    {
        ArgumentNullException.ThrowIfNull(touch);
        return HitTest(new Vector3(touch.Position, 0f));
    }

    /// <summary>Whether the screen point (x and y in pixels) hits the area; edges count as inside.</summary>
    public virtual bool HitTest(Vector3 screenPoint)
    {
        if (!IsActiveAndEnabled) return false;
        if (TouchAnywhere) return true;
        var camera = Camera;
        if (!camera.Exists()) return false;
        var box = Bounds;
        var p = camera!.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, box.Center.Z - camera.Transform.Position.Z));
        var min = box.Min;
        var max = box.Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    // ---- from the dispatcher ----

    public virtual bool OnTouchBegan(Touch touch)
    {
        if (!HitTest(touch)) return false;
        Notify(TouchAreaEvent.Down, touch);
        return true;
    }

    public virtual void OnTouchMoved(Touch touch)
    {
        if (!DetectTouchExit) return;
        if (HitTest(touch)) return;
        if (!HitTest(new Vector3(touch.PreviousPosition, 0f))) return;
        Notify(TouchAreaEvent.Exit, touch);
    }

    public virtual void OnTouchEnded(Touch touch) => Notify(TouchAreaEvent.Up, touch);

    public virtual void OnTouchCancelled(Touch touch) => Notify(TouchAreaEvent.Cancelled, touch);

    public virtual bool OnUnboundTouchBegan(Touch touch) => false;

    public virtual bool OnUnboundTouchMoved(Touch touch)
    {
        if (!UseUnboundTouches || !HitTest(touch)) return false;
        Notify(TouchAreaEvent.Enter, touch);
        return true;
    }

    public virtual bool OnUnboundTouchEnded(Touch touch) => false;

    public virtual bool OnUnboundTouchCancelled(Touch touch) => false;

    // ---- registration ----

    protected override void OnEnable() => Register();

    protected override void OnDisable() => TouchDispatcher.Existing?.Remove(this);

    void Register()
    {
        if (!IsActiveAndEnabled) return;
        var dispatcher = TouchDispatcher.Instance;
        if (dispatcher.Exists()) dispatcher!.Add(this, m_Priority, !m_PassTouchesThrough);
    }

    // ---- hit boxes ----

    Bounds RectangleBounds()
    {
        var t = OwnTransform;
        var c = Center;
        var e = Extents;
        var a = t.TransformPoint(new Vector3(c - e, 0f));
        var b = t.TransformPoint(new Vector3(c + new Vector2(e.X, -e.Y), 0f));
        var d = t.TransformPoint(new Vector3(c + e, 0f));
        var f = t.TransformPoint(new Vector3(c - new Vector2(e.X, -e.Y), 0f));
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, f.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, f.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, f.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, f.Y));
        return Box(minX, maxX, minY, maxY, t.Position.Z);
    }

    Bounds RendererBounds()
    {
        var t = OwnTransform;
        var renderers = s_RendererLists.Count > 0 ? s_RendererLists.Pop() : new List<Renderer>();
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        try
        {
            SceneObject.GetComponentsInChildren(false, renderers);
            foreach (var r in renderers)
            {
                var b = r.Bounds;
                if (b.Size == Vector3.Zero) b.Center = r.Transform.Position;
                var lo = b.Min;
                var hi = b.Max;
                minX = MathF.Min(minX, lo.X);
                maxX = MathF.Max(maxX, hi.X);
                minY = MathF.Min(minY, lo.Y);
                maxY = MathF.Max(maxY, hi.Y);
            }
        }
        finally
        {
            renderers.Clear();
            s_RendererLists.Push(renderers);
        }
        var own = t.Position;
        if (minX > maxX) minX = maxX = own.X;
        if (minY > maxY) minY = maxY = own.Y;
        return Box(minX, maxX, minY, maxY, own.Z);
    }

    static Bounds Box(float minX, float maxX, float minY, float maxY, float z)
        => new(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, z), new Vector3(maxX - minX, maxY - minY, 0f));

    // ---- observers ----

    void Notify(TouchAreaEvent kind, Touch touch)
    {
        var observers = s_ObserverLists.Count > 0 ? s_ObserverLists.Pop() : new List<ITouchAreaObserver>();
        try
        {
            SceneObject.GetComponents(observers);
            foreach (var observer in observers)
            {
                try
                {
                    switch (kind)
                    {
                        case TouchAreaEvent.Down: observer.OnTouchDown(this, touch); break;
                        case TouchAreaEvent.Up: observer.OnTouchUp(this, touch); break;
                        case TouchAreaEvent.Enter: observer.OnTouchEnter(this, touch); break;
                        case TouchAreaEvent.Exit: observer.OnTouchExit(this, touch); break;
                        default: observer.OnTouchCancelled(this, touch); break;
                    }
                }
                catch (Exception ex)
                {
                    touch.m_Kept = true;
                    Log.Exception(ex, observer as EngineObject ?? this);
                }
            }
        }
        finally
        {
            observers.Clear();
            s_ObserverLists.Push(observers);
        }
    }

    enum TouchAreaEvent
    {
        Down,
        Up,
        Enter,
        Exit,
        Cancelled,
    }
}
