/*
 * While enabled, the sensor is registered with the TouchDispatcher under its Layer's rank, and
 * registers again when that layer's depth changes. Each touch that begins is tested against the
 * child colliders, and a hit raises OnTrigger. With taps enabled, a routine also follows the touch
 * and raises OnTap if it ends while still counting as a tap. OnTouchBegan returns false in either
 * case.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Core;

/// <summary>
/// Reacts to a touch landing on its colliders without ever taking the touch. The colliders stay switched off
/// except for the instant of a hit test, so they never take part in physics.
/// </summary>
public class PassiveTouchSensor : Behaviour, ISingleTouchObserver
{
    public event Action? OnTrigger;
    public event Action? OnTap;

    [Serialized] Camera? m_Camera;
    [Serialized] Layer? m_Layer;
    [Serialized] bool m_IsTapEnabled;
    Collider2D[]? m_Colliders;
    /// <summary>
    /// The layer actually subscribed to, kept apart from m_Layer because the Layer property can
    /// change before the handler has to be removed.
    /// </summary>
    Layer? m_SubscribedLayer;

    public Camera? Camera
    {
        get
        {
            // The main camera is looked up only when none is set or the stored one no longer
            // exists, and is then kept.
            if (!m_Camera.Exists()) m_Camera = Camera.Main;
            return m_Camera;
        }
        set => m_Camera = value;
    }

    public Layer? Layer
    {
        get
        {
            if (!m_Layer.Exists()) m_Layer = GetComponentInParent<Layer>();
            return m_Layer;
        }
        set => m_Layer = value;
    }

    public bool IsTapEnabled
    {
        get => m_IsTapEnabled;
        set => m_IsTapEnabled = value;
    }

    /// <summary>
    /// The depth rank, or 0 when neither this object nor its parents have a Layer.
    /// </summary>
    public int Priority => Layer?.Rank ?? 0;

    /// <summary>
    /// Collected once on first use; child colliders added later are neither switched off nor
    /// tested.
    /// </summary>
    Collider2D[] Colliders => m_Colliders ??= GetComponentsInChildren<Collider2D>();

    protected override void OnEnable()
    {
        foreach (var c in Colliders) c.Enabled = false;
        var layer = Layer;
        // Dropping the earlier subscription first keeps one handler attached at most.
        if (m_SubscribedLayer != null) m_SubscribedLayer.OnDepthDidChange -= HandleDepthChange;
        if (layer != null) layer.OnDepthDidChange += HandleDepthChange;
        m_SubscribedLayer = layer;
        Register();
    }

    protected override void OnDisable()
    {
        if (m_SubscribedLayer != null) m_SubscribedLayer.OnDepthDidChange -= HandleDepthChange;
        m_SubscribedLayer = null;
        TouchDispatcher.Existing?.Remove(this);
    }

    void HandleDepthChange(Layer layer) => Register();

    void Register()
    {
        // A depth change can arrive while the sensor is inactive, and must not register it then.
        if (!IsActiveAndEnabled) return;
        var dispatcher = TouchDispatcher.Instance;
        if (dispatcher.Exists()) dispatcher!.Add(this, Priority, false);
    }

    public bool OnTouchBegan(Touch touch)
    {
        if (HitTest(touch)) OnTrigger?.Invoke();
        if (m_IsTapEnabled)
        {
            // The routine reads the record until it ends, maybe after, so it is not handed to a later touch.
            touch.Keep();
            StartRoutine(WatchTap(touch));
        }
        return false;
    }

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) { }

    public void OnTouchCancelled(Touch touch) { }

    public bool HitTest(Touch touch)
    {
        var camera = Camera;
        if (camera == null) return false;
        var p = camera.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        var point = new Vector2(p.X, p.Y);
        foreach (var c in Colliders)
        {
            // A cached collider may have been destroyed since it was collected.
            if (!c.Exists()) continue;
            c.Enabled = true;
            bool hit = c.OverlapPoint(point);
            // Switched off before the result is acted on, so the early return cannot leave a
            // collider enabled.
            c.Enabled = false;
            if (hit) return true;
        }
        return false;
    }

    /// <summary>
    /// Checks the touch on each pass. IsTap is read before IsEnded, so a touch that has stopped
    /// being a tap finishes the routine without raising OnTap, even if it has also ended.
    /// </summary>
    IEnumerator WatchTap(Touch touch)
    {
        while (touch.IsTap)
        {
            if (touch.IsEnded)
            {
                OnTap?.Invoke();
                yield break;
            }
            yield return null;
        }
    }
}
