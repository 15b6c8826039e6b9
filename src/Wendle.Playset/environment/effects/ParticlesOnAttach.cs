/*
 * Hooks a socket's attach and detach events while enabled and passes the trigger chosen for each
 * to Apply, which acts on the one assigned effect whichever piece caused the event.
 */
using Engine;
using WendlePlayset.Sockets;

namespace WendlePlayset.Effects;

/// <summary>Plays or stops an effect when a piece is attached to or detached from a socket.</summary>
public class ParticlesOnAttach : Behaviour
{
    public enum TriggerType
    {
        None = 0,
        Play = 1,
        Stop = 2,
    }

    [Serialized] Socket? m_Socket;
    public TriggerType OnAttach;
    public TriggerType OnDetach;
    [Serialized] ParallaxParticles? m_ParallaxParticles;
    /// <summary>
    /// Remembers the socket actually hooked, so Unsubscribe releases that one even if Socket has
    /// since been reassigned.
    /// </summary>
    Socket? m_Subscribed;

    public Socket? Socket
    {
        get => m_Socket.Exists() ? m_Socket : m_Socket = GetComponentInParent<Socket>();
        set => m_Socket = value;
    }

    public ParallaxParticles? ParallaxParticles
    {
        get => m_ParallaxParticles;
        set => m_ParallaxParticles = value;
    }

    protected override void OnEnable()
    {
        // Drops any earlier hook first, so that enabling twice cannot make one attach fire the
        // trigger twice.
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += Attached;
        socket.OnDidDetach += Detached;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidAttach -= Attached;
        m_Subscribed.OnDidDetach -= Detached;
        m_Subscribed = null;
    }

    void Attached(Socket socket, ISocketable piece) => Apply(OnAttach);

    void Detached(Socket socket, ISocketable piece) => Apply(OnDetach);

    void Apply(TriggerType trigger)
    {
        // A missing effect makes the trigger a silent no-op, and None matches no case below, so it
        // leaves the effect as it is.
        if (!m_ParallaxParticles.Exists()) return;
        switch (trigger)
        {
            case TriggerType.Play: m_ParallaxParticles!.Play(); break;
            case TriggerType.Stop: m_ParallaxParticles!.Stop(); break;
        }
    }
}
