/*
 * Feeds grabs and releases from two sources into one counter: a directly assigned Grabbable, and
 * the pieces that attach to the listed sockets while this is enabled. Grabbed and Released change
 * the count and pass their trigger to Apply. What was hooked is remembered separately from the
 * public fields, so Unsubscribe undoes exactly that even after those fields change.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendleTouch;

namespace WendlePlayset.Effects;

/// <summary>
/// Plays, pauses or stops an effect while a grabbable, or any piece in the watched sockets, is held. Overlapping
/// grabs are counted, so the release trigger fires once the last one ends.
/// </summary>
public class ParticlesOnGrab : Behaviour
{
    public enum TriggerType
    {
        None = 0,
        Play = 1,
        Pause = 2,
        Stop = 3,
    }

    public TriggerType TriggerOnGrab;
    public TriggerType TriggerOnRelease;
    public Grabbable? Grabbable;
    public List<Socket> GrabbableSockets = new();
    [Serialized] ParallaxParticles? m_ParallaxParticles;
    public int GrabCount;

    Grabbable? m_SubscribedGrabbable;
    readonly List<Socket> m_SubscribedSockets = new();
    readonly List<ISocketable> m_WatchedPieces = new();
    /// <summary>
    /// Both handlers are created once in the constructor and stored, because removing a handler
    /// needs the same delegate that was added; a fresh lambda would not match.
    /// </summary>
    readonly Action<Grabbable, Touch> m_OnGrab;
    readonly Action<Grabbable, Touch> m_OnRelease;

    public ParticlesOnGrab()
    {
        m_OnGrab = (_, _) => Grabbed();
        m_OnRelease = (_, _) => Released();
    }

    public ParallaxParticles? ParallaxParticles
    {
        get => m_ParallaxParticles;
        set => m_ParallaxParticles = value;
    }

    public void Grabbed()
    {
        GrabCount++;
        // Runs on each grab, not just the first, so a second overlapping grab applies the trigger
        // again.
        Apply(TriggerOnGrab);
    }

    public void Released()
    {
        GrabCount--;
        // With two grabs the count goes 2, 1, 0: the first release returns here and the second
        // applies the trigger. A release at count 0 gives -1, which also applies the trigger, and
        // the reset below brings the count back to 0.
        if (GrabCount > 0) return;
        Apply(TriggerOnRelease);
        GrabCount = 0;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Grabbable.Exists())
        {
            Grabbable!.OnGrab += m_OnGrab;
            Grabbable.OnRelease += m_OnRelease;
            m_SubscribedGrabbable = Grabbable;
        }
        foreach (var socket in GrabbableSockets)
        {
            if (!socket.Exists()) continue;
            socket.OnDidAttach += PieceAttached;
            socket.OnDidDetach += PieceDetached;
            m_SubscribedSockets.Add(socket);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_SubscribedGrabbable != null)
        {
            m_SubscribedGrabbable.OnGrab -= m_OnGrab;
            m_SubscribedGrabbable.OnRelease -= m_OnRelease;
            m_SubscribedGrabbable = null;
        }
        foreach (var socket in m_SubscribedSockets)
        {
            socket.OnDidAttach -= PieceAttached;
            socket.OnDidDetach -= PieceDetached;
        }
        m_SubscribedSockets.Clear();
        foreach (var piece in m_WatchedPieces) Unwatch(piece);
        m_WatchedPieces.Clear();
    }

    void PieceAttached(Socket socket, ISocketable piece)
    {
        // Removing the handlers before adding them keeps a piece that attaches again from being
        // counted twice per grab.
        Unwatch(piece);
        GrabbableUtil.AddGrabAction(piece, m_OnGrab);
        GrabbableUtil.AddReleaseAction(piece, m_OnRelease);
        if (!m_WatchedPieces.Contains(piece)) m_WatchedPieces.Add(piece);
    }

    void PieceDetached(Socket socket, ISocketable piece)
    {
        // Leaving the socket counts as a release, because once the piece is unwatched its own
        // release no longer reaches this component.
        Released();
        Unwatch(piece);
        m_WatchedPieces.Remove(piece);
    }

    void Unwatch(ISocketable piece)
    {
        GrabbableUtil.RemoveGrabAction(piece, m_OnGrab);
        GrabbableUtil.RemoveReleaseAction(piece, m_OnRelease);
    }

    void Apply(TriggerType trigger)
    {
        if (!m_ParallaxParticles.Exists()) return;
        switch (trigger)
        {
            case TriggerType.Play: m_ParallaxParticles!.Play(); break;
            case TriggerType.Pause: m_ParallaxParticles!.Pause(); break;
            case TriggerType.Stop: m_ParallaxParticles!.Stop(); break;
        }
    }
}
