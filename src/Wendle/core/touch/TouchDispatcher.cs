using System.Numerics;
using Engine;

namespace WendleTouch;

/// <summary>
/// The app's one touch router: each frame it turns the engine's fingers (and the primary mouse button, when no
/// finger is down) into <see cref="Touch"/> records and dispatches them phase by phase. Disabling it turns touch
/// off for the whole app and cancels every live touch.
/// </summary>
public class TouchDispatcher : Behaviour
{
    public const string ObjectName = "TouchDispatcher";

    /// <summary>The order in which phases are dispatched each frame.</summary>
    static readonly TouchPhase[] s_DispatchOrder =
        { TouchPhase.Cancelled, TouchPhase.Ended, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Began };

    static TouchDispatcher? s_Instance;

    readonly List<Touch> m_LeftOver = new();
    bool m_Dispatching;
    // Records of touches that ended, for the next new ones.
    readonly Stack<Touch> m_Spare = new();
    const int MaxSpare = 10;

    static TouchDispatcher() => EngineHost.RegisterStaticReset(ResetStatics);

    public static TouchDispatcherState State { get; set; }

    /// <summary>
    /// The singleton: the stored one, else an active one in the loaded scenes, else a new one on its own object
    /// kept across scene loads. Once the app quits it only returns what is stored (possibly nothing or a destroyed one).
    /// </summary>
    public static TouchDispatcher? Instance
    {
        get
        {
            if (Application.IsQuitting) State = TouchDispatcherState.Quit;
            if (State == TouchDispatcherState.Quit) return s_Instance;
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = EngineObject.FindFirst<TouchDispatcher>();
            if (s_Instance == null)
            {
                var obj = new SceneObject(ObjectName);
                var created = obj.AddComponent<TouchDispatcher>();
                s_Instance = created;
                SceneManager.KeepAcrossScenes(obj);
            }
            return s_Instance;
        }
    }

    /// <summary>The stored instance if it is alive, without searching or creating one.</summary>
    public static TouchDispatcher? Existing => s_Instance.Exists() ? s_Instance : null;

    public MultiTouchHandler MultiTouchHandler { get; set; } = new();

    /// <summary>One list per phase, refilled every frame.</summary>
    public Dictionary<TouchPhase, List<Touch>> Phases { get; set; } = MakePhases();

    public SingleTouchHandler SingleTouchHandler { get; set; } = new();

    /// <summary>The tracked records, in the order their contacts were first seen.</summary>
    public List<Touch> Touches { get; set; } = new();

    public int TouchCount => Touches.Count;

    public void Add(ISingleTouchObserver observer, int priority, bool swallowsTouches) => SingleTouchHandler.Add(observer, priority, swallowsTouches);

    public void Remove(ISingleTouchObserver observer) => SingleTouchHandler.Remove(observer);

    public void Add(IMultiTouchObserver observer, int priority) => MultiTouchHandler.Add(observer, priority);

    public void Remove(IMultiTouchObserver observer) => MultiTouchHandler.Remove(observer);

    /// <summary>Forgets every binding and touch. Fails inside a dispatch, after the multi-touch handler and the phase lists were already emptied.</summary>
    public void Clear()
    {
        MultiTouchHandler.Clear();
        foreach (var list in Phases.Values) list.Clear();
        SingleTouchHandler.Clear();
        Touches.Clear();
    }

    public void Dispatch(TouchPhase phase, List<Touch> touches)
    {
        // A dispatch started from inside an observer's call gets a list of its own, so the outer one's stays intact.
        if (m_Dispatching)
        {
            MultiTouchHandler.Dispatch(phase, SingleTouchHandler.Dispatch(phase, touches));
            return;
        }
        m_Dispatching = true;
        try
        {
            SingleTouchHandler.Dispatch(phase, touches, m_LeftOver);
            MultiTouchHandler.Dispatch(phase, m_LeftOver);
        }
        finally
        {
            m_Dispatching = false;
            m_LeftOver.Clear();
        }
    }

    protected override void OnCreate()
    {
        if (!s_Instance.Exists()) s_Instance = this;
        if (s_Instance != this) Destroy(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (s_Instance != this) return;
        Refresh();
        AddNewFingers();
        AddMouseTouch();
        foreach (var list in Phases.Values) list.Clear();
        foreach (var touch in Touches) PhaseList(touch.Phase).Add(touch);
        foreach (var phase in s_DispatchOrder)
        {
            Dispatch(phase, PhaseList(phase));
            // Turned off by an observer: the touches are cancelled, nothing more may begin or move this frame.
            if (!IsActiveAndEnabled) break;
        }
    }

    protected override void OnDisable()
    {
        foreach (var touch in Touches) touch.Phase = TouchPhase.Cancelled;
        var cancelled = new List<Touch>(Touches);
        try { Dispatch(TouchPhase.Cancelled, cancelled); }
        finally
        {
            // Marked only now, so that a dispatch this one interrupted offers these touches to nobody else.
            foreach (var touch in cancelled) touch.m_Revoked = true;
            Touches.Clear();
        }
    }

    protected override void OnQuit() => State = TouchDispatcherState.Quit;

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    List<Touch> PhaseList(TouchPhase phase)
    {
        if (!Phases.TryGetValue(phase, out var list))
        {
            list = new List<Touch>();
            Phases[phase] = list;
        }
        return list;
    }

    void Refresh()
    {
        float dt = Clock.DeltaTime;
        for (int i = 0; i < Touches.Count; i++)
        {
            var touch = Touches[i];
            if (touch.Identifier < 0)
            {
                // A mouse record that ended last frame is dropped even if the button is down again: that press is a new touch.
                if (touch.IsCancelledOrEnded)
                {
                    Touches.RemoveAt(i--);
                    Spare(touch);
                    continue;
                }
                touch.Phase = Engine.Input.GetMouseButton(0) ? TouchPhase.Moved : TouchPhase.Ended;
                Move(touch, MousePosition(), dt);
                continue;
            }
            if (TryFindFinger(touch.Identifier, out var finger))
            {
                touch.Phase = (TouchPhase)(int)finger.Phase;
                Move(touch, finger.Position, dt);
            }
            else if (touch.IsCancelledOrEnded)
            {
                Touches.RemoveAt(i--);
                Spare(touch);
            }
            else touch.Phase = TouchPhase.Cancelled;
        }
    }

    void AddNewFingers()
    {
        var fingers = Engine.Input.Touches;
        for (int i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            // A press the immediate GUI took (a console window, say) is not the game's.
            if (IsTracked(finger.FingerId) || Engine.Input.IsTouchTakenByGui(finger.FingerId)) continue;
            Begin(finger.FingerId, finger.Position);
        }
    }

    void AddMouseTouch()
    {
        if (!Engine.Input.GetMouseButtonDown(0) || Engine.Input.TouchCount > 0 || IsTracked(Touch.MouseIdentifier)) return;
        if (Engine.Input.IsMouseTakenByGui) return;
        Begin(Touch.MouseIdentifier, MousePosition());
    }

    void Begin(int identifier, Vector2 position)
    {
        Touch touch;
        if (m_Spare.Count > 0)
        {
            touch = m_Spare.Pop();
            touch.Renew();
        }
        else touch = new Touch { Timestamp = Clock.Time };
        touch.Identifier = identifier;
        touch.Phase = TouchPhase.Began;
        touch.Position = position;
        touch.Velocity = Vector2.Zero;
        Touches.Add(touch);
    }

    internal void KeepLiveTouches()
    {
        foreach (var touch in Touches) touch.m_Kept = true;
    }

    // Only a touch that ended plainly: its holders were told and let go. A cancel can come to holders that were
    // never told of the touch, or not reach them, so those records stay as they are.
    void Spare(Touch touch)
    {
        if (touch.Phase == TouchPhase.Ended && !touch.m_Kept && !touch.m_Revoked && m_Spare.Count < MaxSpare) m_Spare.Push(touch);
    }

    static void Move(Touch touch, Vector2 position, float dt)
    {
        touch.Position = position;
        // A paused clock has no frame duration to divide by.
        touch.Velocity = dt > 0f ? (touch.Position - touch.PreviousPosition) / dt : Vector2.Zero;
    }

    static Vector2 MousePosition()
    {
        var p = Engine.Input.MousePosition;
        return new Vector2(p.X, p.Y);
    }

    static bool TryFindFinger(int identifier, out TouchPoint finger)
    {
        var fingers = Engine.Input.Touches;
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].FingerId == identifier)
            {
                finger = fingers[i];
                return true;
            }
        finger = default;
        return false;
    }

    bool IsTracked(int identifier)
    {
        foreach (var t in Touches)
            if (t.Identifier == identifier) return true;
        return false;
    }

    static Dictionary<TouchPhase, List<Touch>> MakePhases()
    {
        var phases = new Dictionary<TouchPhase, List<Touch>>(TouchPhaseComparer.Instance);
        foreach (var phase in s_DispatchOrder) phases[phase] = new List<Touch>();
        return phases;
    }

    static void ResetStatics()
    {
        s_Instance = null;
        State = TouchDispatcherState.Unknown;
    }
}
