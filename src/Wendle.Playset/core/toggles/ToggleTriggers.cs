using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Toggles;

/// <summary>Steps a toggle whenever a piece arrives in a socket.</summary>
public class ToggleOnAttach : Behaviour
{
    [Serialized] Toggle? m_Toggle;
    [Serialized] Socket? m_Socket;
    Socket? m_Subscribed;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }
    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (!m_Socket.Exists()) return;
        m_Socket!.OnDidAttach += Fire;
        m_Subscribed = m_Socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidAttach -= Fire;
        m_Subscribed = null;
    }

    void Fire(Socket socket, ISocketable piece)
    {
        if (m_Toggle.Exists()) m_Toggle!.ToggleNext();
    }
}

/// <summary>Steps a toggle whenever a piece arrives in a socket or leaves it.</summary>
public class ToggleOnAttachAndDetach : Behaviour
{
    [Serialized] Toggle? m_Toggle;
    [Serialized] Socket? m_Socket;
    Socket? m_Subscribed;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }
    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (!m_Socket.Exists()) return;
        m_Socket!.OnDidAttach += Fire;
        m_Socket.OnDidDetach += Fire;
        m_Subscribed = m_Socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidAttach -= Fire;
            m_Subscribed.OnDidDetach -= Fire;
        }
        m_Subscribed = null;
    }

    void Fire(Socket socket, ISocketable piece)
    {
        if (m_Toggle.Exists()) m_Toggle!.ToggleNext();
    }
}

/// <summary>Steps a toggle whenever a passive touch sensor fires.</summary>
public class ToggleOnPassiveTouch : Behaviour
{
    [Serialized] Toggle? m_Toggle;
    [Serialized] PassiveTouchSensor? m_Sensor;
    PassiveTouchSensor? m_Subscribed;

    public Toggle? Toggle
    {
        get
        {
            if (!m_Toggle.Exists()) m_Toggle = GetComponent<Toggle>();
            return m_Toggle;
        }
        set => m_Toggle = value;
    }

    public PassiveTouchSensor? Sensor
    {
        get
        {
            if (!m_Sensor.Exists()) m_Sensor = GetComponent<PassiveTouchSensor>();
            return m_Sensor;
        }
        set => m_Sensor = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var sensor = Sensor;
        if (sensor == null) return;
        sensor.OnTrigger += Fire;
        m_Subscribed = sensor;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnTrigger -= Fire;
        m_Subscribed = null;
    }

    void Fire() => Toggle?.ToggleNext();
}

/// <summary>
/// Steps a toggle as a rotating arm turns past multiples of an interval: once as the arm enters such a window, not on
/// every frame it rests there.
/// </summary>
public class ToggleWithRotation : Behaviour
{
    [Serialized] Toggle? m_Toggle;
    [Serialized] Rotatable? m_Rotatable;
    [Serialized] float m_RotationInterval;
    bool m_WasInWindow;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }
    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public float RotationInterval
    {
        get => m_RotationInterval;
        set => m_RotationInterval = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Whether an arm at this angle lies in a stepping window: the first degree after a multiple (exact multiples below 0).</summary>
    public bool IsInWindow(float degrees) => m_RotationInterval > 0f && MathF.Floor(degrees % m_RotationInterval) == 0f;

    protected override void OnUpdate()
    {
        if (!m_Toggle.Exists() || !m_Rotatable.Exists()) return;
        bool inWindow = IsInWindow(m_Rotatable!.Degrees);
        if (inWindow && !m_WasInWindow) m_Toggle!.ToggleNext();
        m_WasInWindow = inWindow;
    }
}
