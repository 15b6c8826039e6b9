/*
 * Registers with the touch dispatcher while enabled and answers a beginning touch by testing it
 * against the bounds of its Align. The camera, renderer and align it needs are looked up on first
 * use and again if the cached one no longer exists. If one of them is missing, the hit test fails
 * and the touch is not claimed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleLayout;
using WendleTouch;
using WendleUtils;

namespace WendleApp;

/// <summary>A button that claims touches beginning on it. Its wait-then-quit routine is there for owners; nothing starts it.</summary>
public sealed class QuitButton : Behaviour, ISingleTouchObserver
{
    [Serialized] Align? m_Align;
    [Serialized] Camera? m_Camera;
    [Serialized] int m_Priority = 100;
    [Serialized] Renderer? m_Renderer;
    Transform? m_Transform;
    [Serialized] BounceScaleBehaviour? m_BounceScaleBehaviour;
    [Serialized] float m_TimeToWaitBeforeQuit;

    /// <summary>
    /// The value is read when the button is enabled; setting it later does not by itself change the
    /// registration.
    /// </summary>
    public int Priority { get => m_Priority; set => m_Priority = value; }

    Align? Align => m_Align.Exists() ? m_Align : m_Align = GetComponent<Align>();
    Camera? Camera => m_Camera.Exists() ? m_Camera : m_Camera = GetComponentInParent<Artboard>()?.GetComponentInChildren<Camera>();
    Renderer? Renderer => m_Renderer.Exists() ? m_Renderer : m_Renderer = GetComponentInChildren<Renderer>();
    Transform OwnTransform => m_Transform ??= Transform;
    public BounceScaleBehaviour? BounceScaleBehaviour => m_BounceScaleBehaviour.Exists() ? m_BounceScaleBehaviour : m_BounceScaleBehaviour = GetComponentInChildren<BounceScaleBehaviour>();
    public float TimeToWaitBeforeQuit { get => m_TimeToWaitBeforeQuit; set => m_TimeToWaitBeforeQuit = value; }

    protected override void OnEnable() => TouchDispatcher.Instance?.Add(this, m_Priority, true);

    protected override void OnDisable() => TouchDispatcher.Existing?.Remove(this);

    public bool OnTouchBegan(Touch touch) => HitTest(touch);

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch)
    {
        if (touch.IsTap) HitTest(touch);
    }

    public void OnTouchCancelled(Touch touch) { }

    public bool HitTest(Touch touch)
    {
        var camera = Camera;
        if (camera == null || Renderer == null || Align is not { } align) return false;
        // Distance from camera to button along Z, which ScreenToWorldPoint needs to land on the
        // button's plane: a button at 0 and a camera at -10 give 10.
        float depth = OwnTransform.Position.Z - camera.Transform.Position.Z;
        var point = camera.ScreenToWorldPoint(new Vector3(touch.Position, depth));
        var bounds = align.Bounds;
        // The point takes the Z of the bounds' centre, so only X and Y decide the hit.
        return bounds.Contains(new Vector3(point.X, point.Y, bounds.Center.Z));
    }

    /// <summary>
    /// Runs only as a coroutine. It waits for the seconds passed in, not for TimeToWaitBeforeQuit,
    /// so an owner who wants that value must pass it.
    /// </summary>
    public IEnumerator WaitAndQuit(float secondsToWait)
    {
        yield return Wait.Seconds(secondsToWait);
        Application.Quit();
    }

    public static void Init(WendleNavigation.SceneController sceneController) { }
}
