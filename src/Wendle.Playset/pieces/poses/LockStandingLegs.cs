/*
 * Holds a creature's legs still while its piece stands, driven by events from the piece's
 * floorable and socketable. While enabled it listens to both: landing on a floor, or attaching to
 * a socket that snaps by foot, calls Lock, and leaving the floor or a socket calls Unlock. Lock
 * and Unlock work on two cached arrays, the motion reactors and the part drivers found below this
 * object. The floorable and socketable subscribed to are remembered, so that the handlers come off
 * the same objects they were put on.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A creature standing on a floor or a foot socket holds its legs still and takes its part drivers out of the pass.</summary>
public class LockStandingLegs : Behaviour
{
    /// <summary>
    /// Held as a Component so that Exists can test it; the Piece getter searches the parents again
    /// once it is gone.
    /// </summary>
    Component? m_Piece;
    RotatingMotionReactor[]? m_MotionReactors;
    PartDriver[]? m_PartDrivers;
    Floorable? m_SubscribedFloorable;
    Socketable? m_SubscribedSocketable;

    public ISocketable? Piece
    {
        get
        {
            if (!m_Piece.Exists()) m_Piece = GetComponentInParent<ISocketable>() as Component;
            return m_Piece as ISocketable;
        }
    }

    public Floorable? Floorable => FloorableUtil.GetFloorable(Piece);

    public Socketable? Socketable => SocketableUtil.GetSocketable(Piece);

    /// <summary>
    /// Filled on first read and then kept, so reactors added below this object later are not picked
    /// up.
    /// </summary>
    public RotatingMotionReactor[] MotionReactors => m_MotionReactors ??= GetComponentsInChildren<RotatingMotionReactor>();

    public PartDriver[] PartDrivers => m_PartDrivers ??= GetComponentsInChildren<PartDriver>();

    public static LockStandingLegs? FindInstance(ISocketable? piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        var found = socketable?.GetComponentInChildren<LockStandingLegs>();
        // The child search can also reach legs that belong to another piece, so a result counts
        // only if its own Piece is the one asked for.
        return found != null && ReferenceEquals(found.Piece, piece) ? found : null;
    }

    public void Lock()
    {
        foreach (var reactor in MotionReactors)
        {
            reactor.Enabled = false;
            var spring = reactor.Spring;
            var arm = spring?.Rotatable;
            // A reactor without a spring or arm is still switched off above; only the snap to rest
            // is skipped.
            if (arm == null) continue;
            // The arm is put straight at its rest angle and its speed cleared, so it freezes in
            // the rest pose instead of mid-swing: an arm at 12 degrees with rest angle 0 goes to
            // 0.
            arm.Degrees = spring!.RestAngle;
            arm.AngularVelocity = 0f;
        }
        foreach (var driver in PartDrivers) driver.Enabled = false;
    }

    public void Unlock()
    {
        foreach (var reactor in MotionReactors) reactor.Enabled = true;
        foreach (var driver in PartDrivers) driver.Enabled = true;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var floorable = Floorable;
        if (floorable != null)
        {
            floorable.OnDidApplyFloor += OnDidApplyFloor;
            floorable.OnDidLeaveFloor += OnDidLeaveFloor;
            m_SubscribedFloorable = floorable;
        }
        var socketable = Socketable;
        if (socketable != null)
        {
            socketable.OnDidAttach += OnDidAttach;
            socketable.OnDidDetach += OnDidDetach;
            m_SubscribedSocketable = socketable;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        // Goes by the stored reference, because Floorable is looked up again on each read and may
        // give another object by now.
        if (m_SubscribedFloorable != null)
        {
            m_SubscribedFloorable.OnDidApplyFloor -= OnDidApplyFloor;
            m_SubscribedFloorable.OnDidLeaveFloor -= OnDidLeaveFloor;
            m_SubscribedFloorable = null;
        }
        if (m_SubscribedSocketable != null)
        {
            m_SubscribedSocketable.OnDidAttach -= OnDidAttach;
            m_SubscribedSocketable.OnDidDetach -= OnDidDetach;
            m_SubscribedSocketable = null;
        }
    }

    void OnDidApplyFloor(Floorable floorable, FloorPoint point) => Lock();

    void OnDidLeaveFloor(Floorable floorable, FloorPoint point) => Unlock();

    void OnDidAttach(Socket socket, Socketable socketable)
    {
        // Attaching by another kind of anchor, such as a seat's, leaves the legs as they are.
        if (PoseUtil.SnapsBy<FootAnchor>(socket)) Lock();
    }

    void OnDidDetach(Socket socket, Socketable socketable)
    {
        // A piece that leaves a socket while it is floored is still standing, so its legs stay
        // locked until it leaves the floor.
        if (!FloorableUtil.IsFloored(Piece)) Unlock();
    }
}
