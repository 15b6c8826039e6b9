/*
 * Listens to a socket while enabled and, for each piece attached, finds its TiltSittingLegs and
 * locks them, hiding them if asked. Detaching undoes both. Pieces without such legs are ignored.
 */
using Engine;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A socket that locks the legs of the piece put in, and may hide them (a basket).</summary>
public class LockAttachedLegs : Behaviour
{
    [Serialized] Socket? m_Socket;
    [Serialized] bool m_HideLegsToo;
    /// <summary>
    /// The socket whose events are hooked, remembered so that the handlers come off that same one
    /// even if Socket has changed since.
    /// </summary>
    Socket? m_Subscribed;

    public Socket? Socket => m_Socket.Exists() ? m_Socket : m_Socket = GetComponentInParent<Socket>();

    public bool HideLegsToo { get => m_HideLegsToo; set => m_HideLegsToo = value; }

    protected override void OnEnable()
    {
        // Drops any earlier subscription first, so the handlers are not added twice.
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += OnDidAttach;
        socket.OnDidDetach += OnDidDetach;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidAttach -= OnDidAttach;
        m_Subscribed.OnDidDetach -= OnDidDetach;
        m_Subscribed = null;
    }

    void OnDidAttach(Socket socket, ISocketable piece)
    {
        var legs = TiltSittingLegs.FindInstance(piece);
        if (legs == null) return;
        legs.Lock();
        if (m_HideLegsToo) legs.Hide();
    }

    void OnDidDetach(Socket socket, ISocketable piece)
    {
        var legs = TiltSittingLegs.FindInstance(piece);
        if (legs == null) return;
        legs.Unlock();
        // Shown whatever the flag says, so legs hidden earlier return even if HideLegsToo was
        // switched off meanwhile.
        legs.Show();
    }
}
