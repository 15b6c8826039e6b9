using System.Numerics;
using Engine;
using EngineTouchPhase = Engine.TouchPhase;

namespace WendleTouch.Tests;

/// <summary>A headless world per test, captured log messages and a shared call log for observers.</summary>
public abstract class TouchTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();
    protected readonly List<string> Calls = new();

    protected TouchTest()
    {
        Host = new HeadlessHost();
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
    }

    protected IEnumerable<string> Errors => Logged.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text);

    protected string CallText => string.Join(" ", Calls);

    /// <summary>Returns what was logged since the last call and forgets it.</summary>
    protected string TakeCalls()
    {
        var text = CallText;
        Calls.Clear();
        return text;
    }

    protected Recorder Observer(string name, Func<Touch, bool>? takes = null) => new(name, Calls) { Takes = takes ?? (_ => true) };

    protected UnboundRecorder UnboundObserver(string name, Func<Touch, bool>? takes = null, Func<Touch, bool>? takesUnbound = null)
        => new(name, Calls) { Takes = takes ?? (_ => false), TakesUnbound = takesUnbound ?? (_ => true) };

    /// <summary>A record as the dispatcher would make it, for driving a handler directly.</summary>
    protected static Touch MakeTouch(int id, TouchPhase phase = TouchPhase.Began, float x = 100f, float y = 100f)
        => new() { Identifier = id, Phase = phase, Position = new Vector2(x, y) };

    protected static TouchPoint Finger(int id, float x, float y, EngineTouchPhase phase = EngineTouchPhase.Moved)
        => new(id, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>What the platform reports from the next frame on.</summary>
    protected void SetFingers(params TouchPoint[] fingers)
    {
        Host.NextInput.Touches.Clear();
        Host.NextInput.Touches.AddRange(fingers);
    }

    protected void SetMouse(float x, float y, bool down)
    {
        Host.NextInput.MousePosition = new Vector2(x, y);
        Host.NextInput.MouseButtons[0] = down;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A single-touch observer that logs each call as "Name.Phase#id" and takes touches as told.</summary>
public class Recorder : ISingleTouchObserver
{
    readonly List<string> m_Calls;

    public Recorder(string name, List<string> calls)
    {
        Name = name;
        m_Calls = calls;
    }

    public string Name { get; }
    public Func<Touch, bool> Takes { get; set; } = _ => true;

    /// <summary>Runs inside every call, after it was logged: for observers that change things mid-dispatch.</summary>
    public Action<Touch>? During { get; set; }

    protected void Add(string what, Touch touch)
    {
        m_Calls.Add($"{Name}.{what}#{touch.Identifier}");
        During?.Invoke(touch);
    }

    public bool OnTouchBegan(Touch touch)
    {
        Add("Began", touch);
        return Takes(touch);
    }

    public void OnTouchMoved(Touch touch) => Add("Moved", touch);
    public void OnTouchEnded(Touch touch) => Add("Ended", touch);
    public void OnTouchCancelled(Touch touch) => Add("Cancelled", touch);
}

public sealed class UnboundRecorder : Recorder, IUnboundSingleTouchObserver
{
    public UnboundRecorder(string name, List<string> calls) : base(name, calls) { }

    public Func<Touch, bool> TakesUnbound { get; set; } = _ => true;

    public bool OnUnboundTouchBegan(Touch touch) => Unbound("UBegan", touch);
    public bool OnUnboundTouchMoved(Touch touch) => Unbound("UMoved", touch);
    public bool OnUnboundTouchEnded(Touch touch) => Unbound("UEnded", touch);
    public bool OnUnboundTouchCancelled(Touch touch) => Unbound("UCancelled", touch);

    bool Unbound(string what, Touch touch)
    {
        Add(what, touch);
        return TakesUnbound(touch);
    }
}

/// <summary>A single-touch observer that is a component, for the "present" rule.</summary>
public sealed class ObserverComponent : Behaviour, ISingleTouchObserver
{
    public List<string>? Calls { get; set; }

    void Add(string what, Touch touch) => Calls?.Add($"{Name}.{what}#{touch.Identifier}");

    public bool OnTouchBegan(Touch touch)
    {
        Add("Began", touch);
        return true;
    }

    public void OnTouchMoved(Touch touch) => Add("Moved", touch);
    public void OnTouchEnded(Touch touch) => Add("Ended", touch);
    public void OnTouchCancelled(Touch touch) => Add("Cancelled", touch);
}

/// <summary>Logs every phase a multi-touch observer receives as "Multi.Phase[ids]".</summary>
public sealed class MultiRecorder : IMultiTouchObserver
{
    readonly List<string> m_Calls;

    public MultiRecorder(List<string> calls) => m_Calls = calls;

    void Add(string what, Touch[] touches) => m_Calls.Add($"Multi.{what}[{string.Join(",", touches.Select(t => t.Identifier))}]");

    public void OnTouchesBegan(Touch[] touches) => Add("Began", touches);
    public void OnTouchesMoved(Touch[] touches) => Add("Moved", touches);
    public void OnTouchesEnded(Touch[] touches) => Add("Ended", touches);
    public void OnTouchesCancelled(Touch[] touches) => Add("Cancelled", touches);
}

/// <summary>A touch-area observer component that logs "Name.Event#id" for its area's events.</summary>
public sealed class AreaLog : Behaviour, ITouchAreaObserver
{
    public List<string>? Calls { get; set; }
    public string Label { get; set; } = "";

    void Add(string what, Touch touch) => Calls?.Add($"{(Label.Length > 0 ? Label : Name)}.{what}#{touch.Identifier}");

    public void OnTouchCancelled(TouchArea touchArea, Touch touch) => Add("Cancelled", touch);
    public void OnTouchDown(TouchArea touchArea, Touch touch) => Add("Down", touch);
    public void OnTouchEnter(TouchArea touchArea, Touch touch) => Add("Enter", touch);
    public void OnTouchExit(TouchArea touchArea, Touch touch) => Add("Exit", touch);
    public void OnTouchUp(TouchArea touchArea, Touch touch) => Add("Up", touch);
}

/// <summary>
/// A scene with an orthographic main camera at z −10 showing 5 units above and below the centre of a
/// 1280 × 720 screen: 72 pixels per unit, the scene origin at pixel (640, 360).
/// </summary>
public abstract class AreaTest : TouchTest
{
    protected const float PixelsPerUnit = 72f;
    protected readonly Camera Camera;

    protected AreaTest()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        Camera = obj.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5f;
    }

    protected static System.Numerics.Vector2 Pixel(float x, float y) => new(640f + x * PixelsPerUnit, 360f + y * PixelsPerUnit);

    protected static System.Numerics.Vector3 PixelPoint(float x, float y) => new(Pixel(x, y), 0f);

    /// <summary>An area with a log observer, centred at the position, hit rectangle of the given half size.</summary>
    protected TouchArea Area(string name, float x, float y, float halfWidth, float halfHeight, int priority = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new System.Numerics.Vector3(x, y, 0f);
        var area = obj.AddComponent<TouchArea>();
        area.Camera = Camera;
        area.Extents = new System.Numerics.Vector2(halfWidth, halfHeight);
        area.Priority = priority;
        obj.AddComponent<AreaLog>().Calls = Calls;
        return area;
    }

    /// <summary>One frame with finger 0 at a scene point (or lifted when null).</summary>
    protected void FingerAt(float x, float y, Engine.TouchPhase phase = Engine.TouchPhase.Moved)
    {
        SetFingers(Finger(0, Pixel(x, y).X, Pixel(x, y).Y, phase));
        Host.Step();
    }

    protected void Lift(float x, float y)
    {
        SetFingers(Finger(0, Pixel(x, y).X, Pixel(x, y).Y, Engine.TouchPhase.Ended));
        Host.Step();
        SetFingers();
        Host.Step();
    }
}
