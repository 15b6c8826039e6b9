/*
 * Collects touches from the dispatcher and replays them to registered listeners. OnTouchBegan only
 * stores a touch; OnUpdate then reads the phase of each stored touch and calls the matching
 * listener method. Ends and cancels can arrive either from the dispatcher or from that phase
 * check, and both routes meet in EndTouch and CancelTouch, which report a touch only if it was
 * still stored.
 */
using Engine;
using WendleTouch;
using TouchPhase = WendleTouch.TouchPhase;

namespace Dwellton.Utils;

/// <summary>
/// Sees every touch the dispatcher offers (never taking one) and replays them, once per frame by phase, to the
/// listeners registered below it.
/// </summary>
public class TouchForwarderManager : Behaviour, ISingleTouchObserver
{
    [Serialized] int m_TouchPriority;

    readonly List<TouchForwarderListener> m_Listeners = new();
    readonly List<Touch> m_Touches = new();
    /// <summary>
    /// Scratch copy of m_Touches, filled only while OnUpdate walks it.
    /// </summary>
    readonly List<Touch> m_Walk = new();
    TouchDispatcher? m_Dispatcher;

    public int TouchPriority { get => m_TouchPriority; set => m_TouchPriority = value; }

    public List<TouchForwarderListener> Listeners => m_Listeners;

    public List<Touch> Touches => m_Touches;

    protected override void OnStart()
    {
        m_Dispatcher = TouchDispatcher.Instance;
        m_Dispatcher?.Add(this, m_TouchPriority, false);
    }

    // Each scene visit would otherwise leave the dispatcher a registration of a dead manager.
    protected override void OnDestroy()
    {
        if (m_Dispatcher.Exists()) m_Dispatcher.Remove(this);
        m_Dispatcher = null;
    }

    protected override void OnUpdate()
    {
        // Every desktop player has a keyboard: the touch switch is for development runs only.
        if (Application.IsDevelopmentBuild && Input.GetKeyDown(KeyCode.G))
        {
            var dispatcher = TouchDispatcher.Instance;
            if (dispatcher != null) dispatcher.Enabled = !dispatcher.Enabled;
        }

        m_Walk.Clear();
        // EndTouch and CancelTouch remove from m_Touches during the walk, and changing a list
        // inside its own foreach throws, so the copy is walked instead.
        m_Walk.AddRange(m_Touches);
        foreach (var touch in m_Walk)
        {
            // A touch in a phase without a case here stays stored and sends nothing this frame.
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    foreach (var l in m_Listeners) l.OnTouchBegan(touch);
                    break;
                case TouchPhase.Moved:
                    foreach (var l in m_Listeners) l.OnTouchMoved(touch);
                    break;
                case TouchPhase.Ended:
                    EndTouch(touch);
                    break;
                case TouchPhase.Cancelled:
                    CancelTouch(touch);
                    break;
            }
        }
        m_Walk.Clear();
    }

    /// <summary>
    /// Runs on both gaining and losing focus, as the argument is not looked at; OnPause does the
    /// same.
    /// </summary>
    protected override void OnFocus(bool focused) => ClearTouches();

    protected override void OnPause(bool paused) => ClearTouches();

    public void ClearTouches()
    {
        foreach (var l in m_Listeners) l.ClearTouches();
    }

    public void RegisterListener(TouchForwarderListener listener)
    {
        // A second entry would deliver each touch twice to the same listener.
        if (m_Listeners.Contains(listener))
        {
            Log.Info($"This listener ( {listener.SceneObject} ) has already been added.", this);
            return;
        }
        m_Listeners.Add(listener);
    }

    public void UnregisterListener(TouchForwarderListener listener)
    {
        if (!m_Listeners.Remove(listener))
            Log.Info($"This listener ( {listener.SceneObject} ) has already been removed or was never added.", this);
    }

    public bool OnTouchBegan(Touch touch)
    {
        m_Touches.Add(touch);
        // False leaves the touch unclaimed, so other observers can still get it.
        return false;
    }

    /// <summary>
    /// Left empty because OnUpdate already relays moves from the touch's phase; relaying here too
    /// would report them twice.
    /// </summary>
    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) => EndTouch(touch);

    public void OnTouchCancelled(Touch touch) => CancelTouch(touch);

    void EndTouch(Touch touch)
    {
        // The removal doubles as a guard: if the dispatcher reports the end first, the phase check
        // finds nothing to remove and listeners hear of it once.
        if (!m_Touches.Remove(touch)) return;
        foreach (var l in m_Listeners) l.OnTouchEnded(touch);
    }

    void CancelTouch(Touch touch)
    {
        if (!m_Touches.Remove(touch)) return;
        foreach (var l in m_Listeners) l.OnTouchCancelled(touch);
    }
}
