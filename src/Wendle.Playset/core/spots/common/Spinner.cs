using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendleTouch;

namespace WendlePlayset.Spots.Common;

/// <summary>The spinning part of a spinner: the arm that turns, what the finger holds and the area it touches.</summary>
public abstract class SpinningPart : Behaviour
{
    [Serialized] private protected Grabbable? m_Grabbable;
    [Serialized] private protected Rotatable? m_Rotatable;
    [Serialized] private protected TouchArea? m_TouchArea;

    public Grabbable? Grabbable => m_Grabbable.Exists() ? m_Grabbable : m_Grabbable = GetComponent<Grabbable>();

    public Rotatable? Rotatable => m_Rotatable.Exists() ? m_Rotatable : m_Rotatable = GetComponent<Rotatable>();

    public TouchArea? TouchArea => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponent<TouchArea>();

    public Camera? Camera => TouchArea?.Camera;
}

/// <summary>A fan on a spindle; adding it adds the arm, the grab and the touch area it needs.</summary>
public class Spinner : SpinningPart
{
    protected override void OnCreate()
    {
        m_Grabbable = GetComponent<Grabbable>() ?? SceneObject.AddComponent<Grabbable>();
        if (GetComponent<TouchAreaGrabber>() == null) SceneObject.AddComponent<TouchAreaGrabber>();
        m_Rotatable = GetComponent<Rotatable>() ?? SceneObject.AddComponent<Rotatable>();
        m_TouchArea = GetComponent<TouchArea>() ?? SceneObject.AddComponent<TouchArea>();
    }
}

/// <summary>The same spinning part with its collaborators set by the author, or found on its object.</summary>
public class SpinningRotatable : SpinningPart
{
    public void Configure(Grabbable? grabbable, Rotatable? rotatable, TouchArea? touchArea)
    {
        m_Grabbable = grabbable;
        m_Rotatable = rotatable;
        m_TouchArea = touchArea;
    }
}

/// <summary>
/// Spins a spindle by the angle pieces in the air or hand socket and a swiping finger sweep around its hub each
/// frame, weakened with distance, capped at a top speed and slowed by friction.
/// </summary>
public abstract class SpinDriver<TSpindle> : Behaviour, ISpotDriver where TSpindle : SpinningPart
{
    [Serialized] private protected TSpindle? m_Spindle;
    [Serialized] Socket? m_AirSocket;
    [Serialized] Socket? m_HandSocket;
    [Serialized] float m_Friction = 0.01f;
    [Serialized] float m_MaxAngularVelocity = 15f;
    SpotManager? m_Registered;
    readonly List<ISocketable> m_Contents = new();

    public int DriverPriority => 0;

    private protected abstract string WarningPrefix { get; }

    public TSpindle? Spindle
    {
        get
        {
            if (!m_Spindle.Exists()) m_Spindle = GetComponentInChildren<TSpindle>(includeInactive: true);
            return m_Spindle;
        }
    }

    public float InnerRadius => Spindle?.Rotatable?.LocalLength ?? 0f;

    public float OuterRadius => 2f * InnerRadius;

    public void Configure(Socket? airSocket, Socket? handSocket, float friction = 0.01f, float maxAngularVelocity = 15f)
    {
        m_AirSocket = airSocket;
        m_HandSocket = handSocket;
        m_Friction = EngineMath.Clamp01(friction);
        m_MaxAngularVelocity = Math.Clamp(maxAngularVelocity, 0f, 30f);
    }

    protected override void OnCreate()
    {
        if (Spindle?.Camera == null) Log.Warning(WarningPrefix + ".Spindle.Camera is missing!", this);
        if (!m_AirSocket.Exists()) Log.Warning(WarningPrefix + ".AirSocket is missing!", this);
        if (!m_HandSocket.Exists()) Log.Warning(WarningPrefix + ".HandSocket is missing!", this);
    }

    protected override void OnEnable()
    {
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }

    public void UpdateDriver()
    {
        var spindle = Spindle;
        var r = spindle?.Rotatable;
        if (spindle == null || r == null) return;
        ApplyTorque(r, m_AirSocket);
        ApplyTorque(r, m_HandSocket);
        var grab = spindle.Grabbable;
        if (grab != null && grab.IsGrabbed) ApplyTorque(r, grab);

        float w = r.AngularVelocity;
        float max = m_MaxAngularVelocity * Rotatable.DegToRad * (w < 0f ? -1f : 1f);
        if (MathF.Abs(w) > MathF.Abs(max)) r.ApplyTorque(max - w);
        r.AngularVelocity = r.AngularVelocity * (1f - m_Friction);
        r.ApplyVelocity();
    }

    /// <summary>Every body in the socket, by the angle it swept around the hub since the last frame.</summary>
    public void ApplyTorque(Rotatable r, Socket? socket)
    {
        if (!socket.Exists()) return;
        // A kept list: the walk must not allocate, and a push may re-home a piece mid-walk.
        socket!.GetContents(m_Contents);
        for (int i = 0; i < m_Contents.Count; i++)
        {
            var body = m_Contents[i]?.Moveable;
            if (body.Exists()) ApplyTorque(r, body!);
        }
        m_Contents.Clear();
    }

    public void ApplyTorque(Rotatable r, Moveable body)
    {
        var t = Spindle!.Transform;
        var now = body.Position;
        var before = now - body.Velocity;
        ApplyPointTorque(r, ToLocal(t, before), ToLocal(t, now));
    }

    public void ApplyTorque(Rotatable r, Grabbable grabbable)
    {
        var camera = Spindle!.Camera;
        var touch = grabbable.Touch;
        if (camera == null || touch == null) return;
        var t = Spindle.Transform;
        var before = camera.ScreenToWorldPoint(new Vector3(touch.PreviousPosition, 0f));
        var now = camera.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        ApplyPointTorque(r, ToLocal(t, Flat(before)), ToLocal(t, Flat(now)));
    }

    void ApplyPointTorque(Rotatable r, Vector2 p1, Vector2 p2)
        => r.ApplyTorque(GetSignedAngle(p1, p2) * GetFalloff(p1, p2, InnerRadius, OuterRadius) * Clock.DeltaTime);

    /// <summary>The turn from <paramref name="p"/> to <paramref name="q"/> in radians, counter-clockwise positive.</summary>
    public static float GetSignedAngle(Vector2 p, Vector2 q)
    {
        float lengths = p.Length() * q.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(p, q) / lengths, -1f, 1f);
        float degrees = MathF.Acos(cos) * Rotatable.RadToDeg;
        if (p.X * q.Y - p.Y * q.X < 0f) degrees = -degrees;
        return degrees * Rotatable.DegToRad;
    }

    /// <summary>Full strength within the arm, none from twice its length; an arm of no length turns nothing.</summary>
    public static float GetFalloff(Vector2 p, Vector2 q, float innerRadius, float outerRadius)
    {
        if (!(outerRadius > innerRadius)) return 0f;
        float d = MathF.Max(p.Length(), q.Length());
        return 1f - EngineMath.Clamp01((d - innerRadius) / (outerRadius - innerRadius));
    }

    static Vector2 ToLocal(Transform t, Vector2 scenePoint) => Flat(t.InverseTransformPoint(new Vector3(scenePoint, t.Position.Z)));

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

public class SpinnerDriver : SpinDriver<Spinner>
{
    private protected override string WarningPrefix => "SpinnerDriver";
}

public class SpinningRotatableDriver : SpinDriver<SpinningRotatable>
{
    private protected override string WarningPrefix => "SpinningRotatableDriver";

    public new SpinningRotatable? Spindle
    {
        get => base.Spindle;
        set => m_Spindle = value;
    }
}
