using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Panning;

/// <summary>
/// Takes part in touch routing for the pan. It grabs on every new touch without binding it, so pieces and
/// characters below it still get the finger; it binds the touch only once the finger has travelled further than
/// the allowance with nobody else having bound it, and lets go as soon as someone else does.
/// </summary>
public class PanGrabber : Behaviour, ISingleTouchObserver, IUnboundSingleTouchObserver, IGrabbable
{
    public float DistanceDragged;
    [Serialized] Camera? m_Camera;
    [Serialized] Grabbable? m_Grabbable;
    [Serialized] bool m_IsGrabEnabled = true;
    [Serialized] float m_DragOverAllowance;
    [Serialized] int m_Priority;

    Grabbable? m_Subscribed;
    Action<Grabbable, Touch>? m_OnGrab;
    Action<Grabbable, Touch>? m_OnRelease;

    public Touch? Touch { get; private set; }

    public Camera? Camera
    {
        get => m_Camera.Exists() ? m_Camera : m_Camera = GetComponentInChildren<Camera>();
        set => m_Camera = value;
    }

    public Grabbable? Grabbable
    {
        get => m_Grabbable.Exists() ? m_Grabbable : m_Grabbable = GetComponent<Grabbable>();
        set => m_Grabbable = value;
    }

    public bool IsGrabbed => GrabbableUtil.IsGrabbed(this);

    public bool IsGrabEnabled
    {
        get => m_IsGrabEnabled;
        set => m_IsGrabEnabled = value;
    }

    public float DragOverAllowance
    {
        get => m_DragOverAllowance;
        set => m_DragOverAllowance = value;
    }

    public int Priority
    {
        get => m_Priority;
        set => m_Priority = value;
    }

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void Grab(Touch touch)
    {
        var grabbable = Grabbable;
        var camera = Camera;
        if (grabbable == null || camera == null) return;
        grabbable.Grab(camera, touch);
    }

    public void Release(Touch touch) => Grabbable?.Release(touch);

    /// <summary>Binds the grabbable's touch once it has been dragged past the allowance.</summary>
    public bool Claim(Touch touch)
    {
        var grabbable = Grabbable;
        if (grabbable == null || !ReferenceEquals(grabbable.Touch, touch) || !(DistanceDragged > m_DragOverAllowance)) return false;
        Touch = touch;
        return true;
    }

    public Vector2 ScreenToScenePoint(Vector2 screenPoint)
    {
        var camera = Camera;
        if (camera == null) return Position;
        var p = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    public bool OnTouchBegan(Touch touch)
    {
        if (Grabbable != null && m_IsGrabEnabled) Grab(touch);
        return false;
    }

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) => Release(touch);

    public void OnTouchCancelled(Touch touch) => Release(touch);

    public bool OnUnboundTouchBegan(Touch touch) => Claim(touch);

    public bool OnUnboundTouchMoved(Touch touch)
    {
        if (Grabbable != null && ReferenceEquals(Grabbable.Touch, touch))
            DistanceDragged += MathF.Abs(ScreenToScenePoint(touch.Position).X - ScreenToScenePoint(touch.PreviousPosition).X);
        return Claim(touch);
    }

    public bool OnUnboundTouchEnded(Touch touch)
    {
        Release(touch);
        return false;
    }

    public bool OnUnboundTouchCancelled(Touch touch)
    {
        Release(touch);
        return false;
    }

    protected override void OnEnable()
    {
        TouchDispatcher.Instance?.Add(this, m_Priority, true);
        m_OnGrab ??= (_, _) => DistanceDragged = 0f;
        m_OnRelease ??= (_, _) => Touch = null;
        Unsubscribe();
        var grabbable = Grabbable;
        if (grabbable == null) return;
        grabbable.OnGrab += m_OnGrab;
        grabbable.OnRelease += m_OnRelease;
        m_Subscribed = grabbable;
    }

    protected override void OnDisable()
    {
        TouchDispatcher.Existing?.Remove(this);
        Unsubscribe();
    }

    // Someone else bound the finger first: the piece or character under it takes it from the pan.
    protected override void OnUpdate()
    {
        var grabbable = Grabbable;
        if (grabbable == null || !grabbable.IsGrabbed) return;
        var held = grabbable.Touch!;
        if (held.HasEverBeenBound && !ReferenceEquals(held, Touch)) grabbable.Release(held);
    }

    void Unsubscribe()
    {
        if (!m_Subscribed.Exists()) return;
        m_Subscribed!.OnGrab -= m_OnGrab;
        m_Subscribed.OnRelease -= m_OnRelease;
        m_Subscribed = null;
    }
}
