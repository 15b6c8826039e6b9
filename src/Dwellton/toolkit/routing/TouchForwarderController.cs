/*
 * Takes the touches that a TouchForwarderManager replays and hands each one to the touch listeners
 * in its own subtree. Registration with the manager comes from the base class and follows enabling
 * and disabling. The listener list is filled on the first touch and then kept, so listeners added
 * to the subtree later are not picked up.
 */
using Engine;
using WendleTouch;

namespace Dwellton.Utils;

/// <summary>Relays forwarded touches to every <see cref="ITouchForwarderController"/> below it (switched-off ones included).</summary>
public class TouchForwarderController : TouchForwarderListener
{
    [Serialized] Camera? m_Camera;

    List<ITouchForwarderController>? m_Listeners;
    Camera? m_FoundCamera;
    bool m_Searched;

    List<ITouchForwarderController> Listeners =>
        m_Listeners ??= new List<ITouchForwarderController>(GetComponentsInChildren<ITouchForwarderController>(true));

    /// <summary>The camera set here, else the game camera's, found once.</summary>
    public Camera? Camera
    {
        get
        {
            if (m_Camera.Exists()) return m_Camera;
            // The flag also remembers a search that found nothing, so the scene is not searched on
            // every read; assigning Camera still takes precedence.
            if (!m_Searched)
            {
                m_FoundCamera = GameCamera.Find()?.Camera;
                m_Searched = true;
            }
            return m_FoundCamera;
        }
        set => m_Camera = value;
    }

    protected override void OnEnable() => base.OnEnable();

    protected override void OnDisable() => base.OnDisable();

    public override void OnTouchBegan(Touch touch)
    {
        foreach (var l in Listeners) l.OnTouchBegan(touch);
    }

    public override void OnTouchMoved(Touch touch)
    {
        foreach (var l in Listeners) l.OnTouchMoved(touch);
    }

    public override void OnTouchEnded(Touch touch)
    {
        foreach (var l in Listeners) l.OnTouchEnded(touch);
    }

    public override void OnTouchCancelled(Touch touch)
    {
        foreach (var l in Listeners) l.OnTouchCancelled(touch);
    }
}
