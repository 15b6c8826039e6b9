/*
 * Stands between the touch areas on one object and the listeners beneath it. Each area callback
 * first updates the list of held touches and is then passed on, so listeners that read Touches see
 * the new state. OnStart points the areas at the game camera, and disabling the component sends a
 * cancel for each held touch.
 */
using Engine;
using WendleTouch;

namespace Dwellton.Utils;

/// <summary>
/// Relays the calls of the touch areas on its object to every <see cref="ITouchController"/> below it (switched-off
/// ones included, gathered once), and keeps the touches that are down on or inside its areas.
/// </summary>
public class TouchController : Behaviour, ITouchAreaObserver
{
    List<ITouchController>? m_Listeners;
    List<TouchArea>? m_TouchArea;
    GameCamera? m_GameCamera;
    bool m_GameCameraSearched;
    readonly List<Touch> m_Touches = new();

    List<ITouchController> Listeners => m_Listeners ??= new List<ITouchController>(GetComponentsInChildren<ITouchController>(true));

    public List<TouchArea> TouchAreas => m_TouchArea ??= new List<TouchArea>(GetComponents<TouchArea>());

    public GameCamera? GameCamera
    {
        get
        {
            // The cached camera is reused while it exists; otherwise each read searches the scene
            // again.
            if (!m_GameCameraSearched || !m_GameCamera.Exists())
            {
                m_GameCamera = GameCamera.Find();
                m_GameCameraSearched = true;
            }
            return m_GameCamera;
        }
    }

    public List<Touch> Touches => m_Touches;

    protected override void OnStart()
    {
        var camera = GameCamera?.Camera;
        // Without a game camera the areas keep the cameras they have.
        if (camera == null) return;
        foreach (var area in TouchAreas) area.Camera = camera;
    }

    protected override void OnDisable() => CancellAllTouches();

    public void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        AddTouch(touch);
        foreach (var l in Listeners) l.OnTouchDown(touchArea, touch);
    }

    public void OnTouchEnter(TouchArea touchArea, Touch touch)
    {
        // A touch can slide in without a down on this area, so entering also starts tracking it.
        AddTouch(touch);
        foreach (var l in Listeners) l.OnTouchEnter(touchArea, touch);
    }

    public void OnTouchUp(TouchArea touchArea, Touch touch)
    {
        RemoveTouch(touch);
        foreach (var l in Listeners) l.OnTouchUp(touchArea, touch);
    }

    public void OnTouchExit(TouchArea touchArea, Touch touch)
    {
        RemoveTouch(touch);
        foreach (var l in Listeners) l.OnTouchExit(touchArea, touch);
    }

    public void OnTouchCancelled(TouchArea touchArea, Touch touch)
    {
        RemoveTouch(touch);
        foreach (var l in Listeners) l.OnTouchCancelled(touchArea, touch);
    }

    /// <summary>Tells every listener, touch by touch, that its touches are cancelled; the touches stay tracked.</summary>
    public void CancellAllTouches()
    {
        // Listeners are served one after another: with touches 1 and 2, the first gets both
        // cancels before the second gets any. The null area tells them that the cancel came from
        // here and not from an area.
        foreach (var l in Listeners)
            for (int i = 0; i < m_Touches.Count; i++) l.OnTouchCancelled(null, m_Touches[i]);
    }

    public void DisableTouches()
    {
        // Nothing in this class switches the areas on again; that is left to the caller.
        foreach (var area in TouchAreas) area.Enabled = false;
        CancellAllTouches();
    }

    public void AddTouch(Touch touch)
    {
        // Down and enter can both report the same touch; a single entry lets one RemoveTouch clear
        // it.
        if (!m_Touches.Contains(touch)) m_Touches.Add(touch);
    }

    /// <summary>
    /// Removing a touch that is not held does nothing, so an up after an exit is harmless.
    /// </summary>
    public void RemoveTouch(Touch touch) => m_Touches.Remove(touch);
}
