/*
 * Keeps a list of the pieces seated in one socket and hooks their grab and release events as the
 * subclass asks through WatchesGrab and WatchesRelease. Enabling subscribes to the socket and
 * takes in the pieces already there; later arrivals and departures keep the list current. A grab
 * or release is traced back to its piece and handed to OnSeatedGrab or OnSeatedRelease, where a
 * subclass may call Detach. Disabling undoes all subscriptions.
 */
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Sockets;

/// <summary>
/// The shared part of the detachers: while enabled, follows its socket's arrivals and departures and listens to the
/// grab events of each seated piece.
/// </summary>
public abstract class SeatWatcher : Behaviour
{
    [Serialized] Socket? m_Socket;
    Socket? m_Subscribed;
    readonly List<ISocketable> m_Watched = new();

    public Socket? Socket
    {
        get
        {
            if (!m_Socket.Exists()) m_Socket = GetComponentInParent<Socket>();
            return m_Socket;
        }
        set => m_Socket = value;
    }

    /// <summary>
    /// Read each time a piece is hooked, so a change in the answer does not reach pieces already
    /// watched.
    /// </summary>
    protected virtual bool WatchesGrab => false;

    protected virtual bool WatchesRelease => false;

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += HandleAttach;
        socket.OnDidDetach += HandleDetach;
        // Unsubscribe works from this reference, since the Socket property may point elsewhere by
        // then.
        m_Subscribed = socket;
        // Pieces seated before enabling raise no attach event, so they are hooked here.
        foreach (var seated in socket.GetContents()) Watch(seated);
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnDidAttach -= HandleAttach;
            m_Subscribed.OnDidDetach -= HandleDetach;
        }
        m_Subscribed = null;
        foreach (var piece in m_Watched) Unwatch(piece);
        m_Watched.Clear();
    }

    void HandleAttach(Socket socket, ISocketable piece)
    {
        // Keeps a piece from being listed twice, which matters because HandleDetach removes a
        // single entry.
        if (!m_Watched.Contains(piece)) Watch(piece);
    }

    void HandleDetach(Socket socket, ISocketable piece)
    {
        Unwatch(piece);
        m_Watched.Remove(piece);
    }

    void Watch(ISocketable piece)
    {
        // Clearing the handlers first means that a piece never carries them twice from here.
        Unwatch(piece);
        if (WatchesGrab) GrabbableUtil.AddGrabAction(piece, HandleGrab);
        if (WatchesRelease) GrabbableUtil.AddReleaseAction(piece, HandleRelease);
        m_Watched.Add(piece);
    }

    void Unwatch(ISocketable piece)
    {
        // Both handlers are removed whatever the Watches properties say, so the cleanup does not
        // depend on their current answers.
        GrabbableUtil.RemoveGrabAction(piece, HandleGrab);
        GrabbableUtil.RemoveReleaseAction(piece, HandleRelease);
    }

    void HandleGrab(Grabbable grabbable, Touch touch)
    {
        var piece = grabbable.GetComponentInParent<ISocketable>();
        if (piece != null) OnSeatedGrab(piece, grabbable, touch);
    }

    void HandleRelease(Grabbable grabbable, Touch touch)
    {
        // The event brings the grabbable alone; the piece is looked up from it toward the parents,
        // and without one the event is dropped.
        var piece = grabbable.GetComponentInParent<ISocketable>();
        if (piece != null) OnSeatedRelease(piece, grabbable, touch);
    }

    protected virtual void OnSeatedGrab(ISocketable piece, Grabbable grabbable, Touch touch) { }

    protected virtual void OnSeatedRelease(ISocketable piece, Grabbable grabbable, Touch touch) { }

    /// <summary>Takes the piece out and lets the scene's acceptors re-home it.</summary>
    public virtual void Detach(Socket? socket, ISocketable piece) => DetacherUtil.Detach(socket, piece);
}
