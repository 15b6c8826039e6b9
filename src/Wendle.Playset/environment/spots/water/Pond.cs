/*
 * Keeps pieces afloat in a pond's sockets, sinks the trashable ones and catches pieces thrown into
 * the water. SpotManager ticks PondDriver, which steps PondSocketDriver and then the waves;
 * PondWaveDriver steps waves alone. Socket events fill and empty the Moveables and SinkingSockets
 * maps, and the tick reads them to choose between floating and sinking. A sinking piece goes from
 * its float to the submerged socket and from there to the piece manager. AttachToPond follows
 * pieces that leave its socket and, at the water, has PondSocketDriver clone a float that uses the
 * same handlers.
 */
using System.Collections;
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Trashing;
using WendleUtils.Depth;

namespace WendlePlayset.Spots.Water;

/// <summary>A stretch of water: it knows where the water is and steps the floating sockets and the waves.</summary>
public class PondDriver : Behaviour, ISpotDriver
{
    /// <summary>
    /// The bounds and the water height are offsets from the transform, so the water moves with its
    /// object.
    /// </summary>
    [Serialized] float m_LeftBound;
    [Serialized] float m_RightBound;
    [Serialized] float m_WaterHeight;
    [Serialized] PondSocketDriver? m_SocketDriver;
    [Serialized] PondWave[]? m_Waves;
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    public float WaterHeight => Transform.Position.Y + m_WaterHeight;

    public float LeftBound => Transform.Position.X + m_LeftBound;

    public float RightBound => Transform.Position.X + m_RightBound;

    public PondSocketDriver? SocketDriver => m_SocketDriver.Exists() ? m_SocketDriver : m_SocketDriver = GetComponentInChildren<PondSocketDriver>();

    public PondWave[] Waves => m_Waves ??= GetComponentsInChildren<PondWave>();

    /// <summary>
    /// Values are taken as given: the left bound must not exceed the right one, or IsInWater finds
    /// no position inside.
    /// </summary>
    public void Configure(float leftBound, float rightBound, float waterHeight)
    {
        m_LeftBound = leftBound;
        m_RightBound = rightBound;
        m_WaterHeight = waterHeight;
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

    /// <summary>On the water line or a bound counts as in.</summary>
    public bool IsInWater(Moveable? moveable)
    {
        // Only the body's position counts, not its size. There is no floor, so a point at any
        // depth between the bounds is in the water.
        if (moveable == null) return false;
        var p = moveable.Position;
        return p.X >= LeftBound && p.X <= RightBound && p.Y <= WaterHeight;
    }

    public void UpdateDriver()
    {
        UpdateSockets();
        UpdateWaves();
    }

    public void UpdateSockets() => SocketDriver?.UpdateSockets();

    public void UpdateWaves() => PondWaveDriver.Step(Waves);
}

/// <summary>Only advances waves, for water without sockets.</summary>
public class PondWaveDriver : Behaviour, ISpotDriver
{
    [Serialized] PondWave[]? m_Waves;
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    public PondWave[] Waves
    {
        // An empty array counts as not set and is searched for again on the next read, so waves
        // added later are found. PondDriver's own list is kept even when empty.
        get => m_Waves is { Length: > 0 } ? m_Waves : m_Waves = GetComponentsInChildren<PondWave>();
        set => m_Waves = value;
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

    public void UpdateDriver() => Step(Waves);

    /// <summary>
    /// Static so that PondDriver can step its waves without having this component.
    /// </summary>
    internal static void Step(PondWave[] waves)
    {
        foreach (var wave in waves)
            if (wave.Exists()) wave.UpdateWave();
    }
}

/// <summary>
/// The floats of the pond's sockets: pieces bob on a buoyancy spring; a trashable one, after a while, sinks, slides
/// off what was stacked on it, drops into the submerged socket and is handed back once deep enough.
/// </summary>
public class PondSocketDriver : Behaviour
{
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_Gravity;
    [Serialized] float m_FloatWeightLimit;
    [Serialized] float m_FloatStiffness;
    [Serialized] float m_FloatDamping;
    [Serialized] float m_SinkDelay;
    [Serialized] float m_SinkWeightLimit;
    [Serialized] float m_SinkDamping;
    [Serialized] Socket? m_SubmergedSocket;
    [Serialized] float m_SubmergedDepth;
    [Serialized] bool m_ImpartVelocityOnAttach;
    [Serialized] float m_VelocityLimit;
    [Serialized] SceneObject? m_ClonablePondSocket;
    /// <summary>
    /// Floats that the tick moves, each with its body. A socket enters when a piece arrives and
    /// leaves when it empties, except while a rider is about to be seated in it again.
    /// </summary>
    Dictionary<Socket, Moveable>? m_Moveables;
    /// <summary>
    /// Time at which a trashable piece arrived in the socket. An entry alone does not mean that it
    /// sinks yet; IsSinking decides that.
    /// </summary>
    Dictionary<Socket, float>? m_SinkingSockets;
    SnappingForce? m_SnappingForce;
    SnappingForce? m_SubscribedForce;
    readonly List<Socket> m_SubscribedSockets = new();
    /// <summary>
    /// The whole clone behind each caught piece's socket, so that the right object is destroyed
    /// later.
    /// </summary>
    readonly Dictionary<Socket, SceneObject> m_Temporary = new();
    /// <summary>
    /// Copy of the registered sockets for the tick, because attaching and detaching during the walk
    /// edits Moveables.
    /// </summary>
    readonly List<Socket> m_Walk = new();
    readonly List<ISocketable> m_Sunken = new();
    bool m_WarnedBodiless, m_WarnedStash;

    public Socket? SubmergedSocket
    {
        get => m_SubmergedSocket.Exists() ? m_SubmergedSocket : null;
        set => m_SubmergedSocket = value;
    }

    public SnappingForce? SnappingForce => m_SnappingForce.Exists() ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();

    public Dictionary<Socket, Moveable> Moveables => m_Moveables ??= new Dictionary<Socket, Moveable>();

    public Dictionary<Socket, float> SinkingSockets => m_SinkingSockets ??= new Dictionary<Socket, float>();

    /// <summary>
    /// Pushes divide by this, and the floor of 1 holds even for a serialized value that never went
    /// through Configure.
    /// </summary>
    float Mass => MathF.Max(1f, m_Mass);

    public void Configure(float mass, float gravity, float floatWeightLimit, float floatStiffness, float floatDamping, float sinkDelay,
        float sinkWeightLimit, float sinkDamping, float submergedDepth)
    {
        m_Mass = Math.Clamp(mass, 1f, 100f);
        m_Gravity = EngineMath.Clamp01(gravity);
        m_FloatWeightLimit = EngineMath.Clamp01(floatWeightLimit);
        m_FloatStiffness = EngineMath.Clamp01(floatStiffness);
        m_FloatDamping = EngineMath.Clamp01(floatDamping);
        m_SinkDelay = Math.Clamp(sinkDelay, 0f, 2f);
        m_SinkWeightLimit = EngineMath.Clamp01(sinkWeightLimit);
        m_SinkDamping = EngineMath.Clamp01(sinkDamping);
        m_SubmergedDepth = Math.Clamp(submergedDepth, 0f, 10f);
    }

    public void SetThrowCatching(SceneObject? clonablePondSocket, bool impartVelocity, float velocityLimit)
    {
        m_ClonablePondSocket = clonablePondSocket;
        m_ImpartVelocityOnAttach = impartVelocity;
        m_VelocityLimit = Math.Clamp(velocityLimit, 0f, 0.5f);
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        m_SubscribedForce = SnappingForce;
        if (m_SubscribedForce == null) return;
        m_SubscribedForce.OnForceAtSocket += HandleForceAtSocket;
        // Hooks the sockets present now; floats cloned for thrown pieces get their handlers in
        // TemporarilySocketPiece.
        foreach (var socket in m_SubscribedForce.Sockets)
        {
            if (!socket.Exists()) continue;
            socket.OnDidAttach += HandleArrival;
            socket.OnDidDetach += HandleDeparture;
            m_SubscribedSockets.Add(socket);
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_SubscribedForce.Exists()) m_SubscribedForce!.OnForceAtSocket -= HandleForceAtSocket;
        m_SubscribedForce = null;
        foreach (var socket in m_SubscribedSockets)
        {
            if (!socket.Exists()) continue;
            socket.OnDidAttach -= HandleArrival;
            socket.OnDidDetach -= HandleDeparture;
        }
        m_SubscribedSockets.Clear();
    }

    // ---- notices ----

    void HandleArrival(Socket socket, ISocketable piece)
    {
        if (!Moveables.ContainsKey(socket))
        {
            var body = socket.GetComponent<Moveable>();
            if (body != null) Moveables[socket] = body;
            else if (!m_WarnedBodiless)
            {
                // Nothing to float: the socket stays unregistered and its pushes find no body.
                m_WarnedBodiless = true;
                Log.Warning($"PondSocketDriver: the pond socket {socket.Name} has no Moveable; it does not float.", this);
            }
        }
        // A piece that is not trashable ends any sinking. For a trashable one TryAdd keeps an
        // earlier time, so a rider seated again on a sinking float goes on sinking without a
        // second delay.
        if (!TrashableUtil.IsTrashable(piece)) SinkingSockets.Remove(socket);
        else SinkingSockets.TryAdd(socket, Clock.FixedTime);
    }

    void HandleForceAtSocket(Vector2 force, Socket socket)
    {
        if (GetMoveable(socket) is { } body) PushMoveable(body, force);
    }

    void HandleDeparture(Socket socket, ISocketable piece)
    {
        // True when the tick hands a sunk piece to the submerged socket. It must be tested before
        // the socket is unregistered, because IsSinking needs the body.
        if (IsSinking(socket) && piece is IPiece sinking && IsSubmerged(sinking))
        {
            var nested = SocketUtil.GetSocket(piece)?.GetFirstContent();
            // A trashable rider leaves the mark and its time in place, while another kind clears
            // it so that the float rises again.
            if (!TrashableUtil.IsTrashable(nested)) SinkingSockets.Remove(socket);
            // With a rider the body stays registered and where it is, since ReattachNestedPiece is
            // about to use it.
            if (nested != null) return;
            ResetAndUnregister(socket);
            return;
        }
        // Reached when a piece leaves in another way, for instance while still floating: the float
        // goes back to rest and the clock is dropped.
        ResetAndUnregister(socket);
        SinkingSockets.Remove(socket);
    }

    void HandleTemporaryDeparture(Socket socket, ISocketable piece)
    {
        HandleDeparture(socket, piece);
        DestroyTemporarySocket(socket, piece);
    }

    void ResetAndUnregister(Socket socket)
    {
        // Taking the body out and resetting it go together, so the next piece starts on the rest
        // line at Y 0 without leftover speed. X is kept.
        if (!Moveables.Remove(socket, out var body) || !body.Exists()) return;
        body.LocalPosition = new Vector2(body.LocalPosition.X, 0f);
        body.LocalVelocity = Vector2.Zero;
    }

    // ---- tests ----

    public Moveable? GetMoveable(Socket? socket) => socket != null && Moveables.TryGetValue(socket, out var body) && body.Exists() ? body : null;

    /// <summary>
    /// An unmarked socket gives 0, which cannot exceed the delay.
    /// </summary>
    public float GetTimeSinceAttached(Socket socket) => SinkingSockets.TryGetValue(socket, out var at) ? Clock.FixedTime - at : 0f;

    /// <summary>
    /// Sinking needs a mark, more than the delay and a float below its rest line. With a delay of
    /// 0.5 and arrival at 10, it cannot begin at 10.5, and at 10.6 it waits if the float is bobbing
    /// above 0.
    /// </summary>
    public bool IsSinking(Socket socket)
        => SinkingSockets.ContainsKey(socket) && GetTimeSinceAttached(socket) > m_SinkDelay && GetMoveable(socket) is { } body && body.LocalPosition.Y < 0f;

    /// <summary>
    /// Both depth tests use the height of the piece's own socket, so a piece without one is neither
    /// submerged nor sunk. With the submerged socket at -2 and a depth of 3, it is submerged from
    /// -2 down and sunk from -5 down.
    /// </summary>
    public bool IsSubmerged(IPiece? piece) => TopY(piece) is { } y && SubmergedSocket is { } under && y <= under.Transform.Position.Y;

    public bool IsSunk(IPiece? piece) => TopY(piece) is { } y && SubmergedSocket is { } under && y <= under.Transform.Position.Y - m_SubmergedDepth;

    static float? TopY(IPiece? piece) => SocketUtil.GetSocket(piece)?.Transform.Position.Y;

    // ---- pushes (vertical only) ----

    public void PushMoveable(Moveable body, Vector2 force) => body.Velocity += new Vector2(0f, force.Y) / Mass;

    public void ApplyDamping(Moveable body, float damping) => body.Velocity *= 1f - damping;

    public void ApplyGravity(Moveable body, float mass, float limit)
    {
        var force = new Vector2(0f, -m_Gravity * mass);
        // Caps the weight, and a limit of 0 means no cap. Gravity 0.02 on mass 10 gives 0.2, which
        // a limit of 0.05 cuts to 0.05, so beyond some mass pieces no longer ride lower or sink
        // faster.
        if (limit > 0f && force.Length() > limit) force = force.Normalized() * limit;
        PushMoveable(body, force);
    }

    /// <summary>
    /// Pulls towards local Y 0. A weight of 0.05 against a stiffness of 0.5 comes to rest at -0.1.
    /// </summary>
    public void ApplySpringForce(Moveable body) => PushMoveable(body, -m_FloatStiffness * body.LocalPosition);

    // ---- the tick ----

    public void UpdateSockets()
    {
        // Sunken pieces go before the floats, so a piece handed down in this tick takes its first
        // step under water in the next one.
        if (SubmergedSocket is { } under)
        {
            under.GetContents(m_Sunken);
            foreach (var item in m_Sunken)
            {
                if (item is not IPiece piece || MoveableUtil.GetMoveable(piece) is not { } body) continue;
                // Damping before weight gives a steady sinking speed of push over damping: 0.01
                // against 0.1 settles at 0.1 per tick.
                ApplyDamping(body, m_SinkDamping);
                ApplyGravity(body, piece.Mass, m_SinkWeightLimit);
                body.ApplyVelocity();
                if (!IsSunk(piece)) continue;
                Stash(piece, under);
                // Undoes the switching off at the handover below; without it a stashed piece would
                // come back with its point still disabled.
                if (SocketProximityPoint.FindInstance(SocketUtil.GetSocket(piece)) is { } point) point.Enabled = true;
            }
            m_Sunken.Clear();
        }

        m_Walk.Clear();
        m_Walk.AddRange(Moveables.Keys);
        foreach (var socket in m_Walk)
        {
            // An earlier step of this walk may have destroyed or unregistered the socket, so the
            // copied key is checked again.
            if (!socket.Exists() || GetMoveable(socket) is not { } body) continue;
            if (IsSinking(socket))
            {
                // No spring acts here, so weight carries the float down until its piece is
                // submerged.
                ApplyDamping(body, m_SinkDamping);
                ApplyGravity(body, socket.NestedChildMass, m_SinkWeightLimit);
                body.ApplyVelocity();
                if (socket.GetFirstContent() is IPiece first && IsSubmerged(first) && SubmergedSocket is { } bottom)
                {
                    if (SocketProximityPoint.FindInstance(SocketUtil.GetSocket(first)) is { } point) point.Enabled = false;
                    // The float did the moving so far; passing its speed on lets the piece sink on
                    // without a halt.
                    if (MoveableUtil.GetMoveable(first) is { } firstBody) firstBody.Velocity = body.Velocity;
                    // The rider is noted before the piece moves to the submerged socket and seated
                    // after it, when this socket is free again.
                    var nested = PieceUtil.GetChild(first);
                    bottom.Attach(first);
                    ReattachNestedPiece(socket, nested);
                }
            }
            else
            {
                ApplyDamping(body, m_FloatDamping);
                ApplyGravity(body, socket.NestedChildMass, m_FloatWeightLimit);
                ApplySpringForce(body);
                body.ApplyVelocity();
            }
        }
        m_Walk.Clear();
    }

    void Stash(IPiece piece, Socket under)
    {
        if (PieceManager.Instance is { } manager && manager.StashPiece(piece)) return;
        if (!m_WarnedStash)
        {
            m_WarnedStash = true;
            Log.Warning("PondSocketDriver: the piece manager could not take a sunk piece back; it is hidden instead.", this);
        }
        // Leaving the submerged socket also ends the piece's steps there; otherwise it would be
        // found sunk again on the next tick.
        under.Detach(piece);
        if (SocketableUtil.GetSocketable(piece) is { } s) s.SceneObject.SetActive(false);
    }

    /// <summary>Keeps a piece that rode on a sinking one afloat in the same socket.</summary>
    public void ReattachNestedPiece(Socket socket, IPiece? piece)
    {
        if (piece == null) return;
        var anchor = AlignableUtil.GetAnchor(piece, SocketSnapper.FindInstance(socket)?.AnchorType);
        // The float has gone down with the sunk piece. Raising or lowering it to the rider's
        // anchor first keeps the rider from jumping when it is attached.
        if (anchor != null && GetMoveable(socket) is { } body) body.Position = new Vector2(body.Position.X, anchor.Position.Y);
        socket.Attach(piece);
    }

    // ---- thrown pieces ----

    /// <summary>Catches a piece that fell into the water in a float of its own, made where it fell.</summary>
    public Socket? TemporarilySocketPiece(IPiece? piece)
    {
        // Null tells the caller that nothing was caught, either for want of a piece or of
        // something to clone.
        if (piece == null || !m_ClonablePondSocket.Exists()) return null;
        var clone = Instantiate(m_ClonablePondSocket!);
        var socket = clone.GetComponentInChildren<Socket>(includeInactive: true);
        if (socket == null)
        {
            Destroy(clone);
            return null;
        }
        m_Temporary[socket] = clone;
        // Hooked before Attach, because it is the arrival notice that registers the new float for
        // the tick.
        socket.OnDidAttach += HandleArrival;
        socket.OnDidDetach += HandleTemporaryDeparture;
        var pieceBody = MoveableUtil.GetMoveable(piece);
        var x = pieceBody?.Position.X ?? Transform.Position.X;
        clone.Transform.Position = new Vector3(x, Transform.Position.Y, 0f);
        // Read before the piece is attached, so it is the speed of the fall whatever seating does
        // to the body.
        var speed = m_ImpartVelocityOnAttach && pieceBody != null ? pieceBody.Velocity : Vector2.Zero;
        var ownLayer = GetComponent<Layer>();
        var cloneLayer = clone.GetComponent<Layer>();
        if (ownLayer != null && cloneLayer != null) ownLayer.Add(cloneLayer);
        clone.SetActive(true);
        socket.Attach(piece);
        if (m_ImpartVelocityOnAttach && socket.GetComponentInChildren<Moveable>() is { } float_)
        {
            // Shortens the speed but keeps its direction: (0.3, -0.4) has length 0.5 and becomes
            // (0.15, -0.2) under a limit of 0.25.
            if (speed.Length() > m_VelocityLimit) speed = speed.Normalized() * m_VelocityLimit;
            // Added directly, so unlike PushMoveable it keeps the sideways part and ignores the
            // mass.
            float_.Velocity += speed;
        }
        return socket;
    }

    /// <summary>Removes a caught piece's float a frame after it emptied, unless a piece is about to be re-seated in it.</summary>
    public void DestroyTemporarySocket(Socket socket, ISocketable socketable)
    {
        var piece = socketable as IPiece;
        // HandleDeparture has run by now and may have cleared the sinking mark for a rider that is
        // not trashable, so the submerged test is needed too. With a rider the float stays and
        // keeps its handlers.
        if ((IsSinking(socket) || IsSubmerged(piece)) && PieceUtil.GetChild(piece) != null) return;
        socket.OnDidAttach -= HandleArrival;
        socket.OnDidDetach -= HandleTemporaryDeparture;
        StartRoutine(DestroyNextFrame(socket));
    }

    IEnumerator DestroyNextFrame(Socket socket)
    {
        // Waiting a frame keeps the socket alive while the detach notice that led here is still
        // being handled.
        yield return null;
        Moveables.Remove(socket);
        SinkingSockets.Remove(socket);
        // The clone made for it, never whatever happens to be the socket's parent.
        if (m_Temporary.Remove(socket, out var clone) && clone.Exists()) Destroy(clone);
    }
}

/// <summary>Watches a socket and puts pieces thrown from it into the pond the moment they reach the water.</summary>
public class AttachToPond : Behaviour
{
    [Serialized] Socket? m_Socket;
    [Serialized] Socket? m_PassThroughSocket;
    [Serialized] PondDriver? m_PondDriver;
    Socket? m_Subscribed;
    /// <summary>
    /// Pieces that arrived in the socket and whose leaving is awaited.
    /// </summary>
    readonly HashSet<Socketable> m_Followed = new();
    /// <summary>
    /// Pieces that have left, keyed by the body whose moves are checked against the water. An entry
    /// ends when the piece attaches to a socket other than the pass-through one.
    /// </summary>
    readonly Dictionary<Moveable, Socketable> m_Watched = new();

    public Socket? Socket
    {
        get => m_Socket.Exists() ? m_Socket : m_Socket = GetComponentInParent<Socket>();
        set => m_Socket = value;
    }

    public void Configure(Socket? passThroughSocket, PondDriver? pond)
    {
        m_PassThroughSocket = passThroughSocket;
        m_PondDriver = pond;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        m_Subscribed = Socket;
        if (m_Subscribed != null) m_Subscribed.OnDidAttach += HandleArrival;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        foreach (var s in m_Followed)
            if (s.Exists()) s.OnWillDetach -= HandleWillDetach;
        m_Followed.Clear();
        // EndWatch only takes off handlers and leaves the map alone, so it can be called while
        // walking it.
        foreach (var (body, s) in m_Watched) EndWatch(body, s);
        m_Watched.Clear();
    }

    void Unsubscribe()
    {
        if (m_Subscribed.Exists()) m_Subscribed!.OnDidAttach -= HandleArrival;
        m_Subscribed = null;
    }

    void HandleArrival(Socket socket, ISocketable piece)
    {
        if (SocketableUtil.GetSocketable(piece) is not { } s) return;
        // Removed before it is added, so a piece arriving twice still has one handler.
        s.OnWillDetach -= HandleWillDetach;
        s.OnWillDetach += HandleWillDetach;
        m_Followed.Add(s);
    }

    void HandleWillDetach(Socket socket, Socketable s)
    {
        // The piece passes from followed to watched; a later arrival in the socket hooks this
        // handler anew.
        s.OnWillDetach -= HandleWillDetach;
        m_Followed.Remove(s);
        // A piece without a Moveable reports no moves, so it is let go here.
        if (MoveableUtil.GetMoveable(s.GetComponent<IPiece>() ?? (object)s) is not { } body) return;
        body.OnDidMove -= HandleDidMove;
        body.OnDidMove += HandleDidMove;
        s.OnWillAttach -= HandleWillAttach;
        s.OnWillAttach += HandleWillAttach;
        m_Watched[body] = s;
    }

    void HandleWillAttach(Socket socket, Socketable s)
    {
        // Going through this socket does not count as landing, so the watch on the piece
        // continues.
        if (socket == m_PassThroughSocket) return;
        foreach (var (body, watched) in m_Watched)
        {
            if (watched != s) continue;
            EndWatch(body, s);
            m_Watched.Remove(body);
            // Leaving right after the removal means the enumeration is not continued on an edited
            // map.
            break;
        }
    }

    void EndWatch(Moveable body, Socketable s)
    {
        if (body.Exists()) body.OnDidMove -= HandleDidMove;
        if (s.Exists()) s.OnWillAttach -= HandleWillAttach;
    }

    void HandleDidMove(Moveable body, Vector2 delta)
    {
        if (m_PondDriver == null || !m_PondDriver.IsInWater(body)) return;
        // Unhooked first, because seating the piece in its float may move the body and would
        // otherwise catch it a second time.
        body.OnDidMove -= HandleDidMove;
        PutInPond(body);
    }

    public void PutInPond(Moveable body)
    {
        // The piece may sit on the body or on a parent of it. A missing piece is turned away by
        // TemporarilySocketPiece, and without a pond or socket driver nothing happens.
        var piece = body.GetComponentInParent<IPiece>();
        var driver = m_PondDriver.Exists() ? m_PondDriver!.GetComponentInChildren<PondSocketDriver>() : null;
        driver?.TemporarilySocketPiece(piece);
    }
}
