/*
 * Decides which mouth, if any, eats a piece of food and carries the meal out. The acceptor
 * registers with the socket manager while enabled; GetAcceptingSocket gathers mouths from the
 * eater map, measures each one and stores the winner as Eater on the EdiblePieceSocket. That
 * assignment also subscribes to the socket's attach event, so the choice must come before the
 * attach. When the food is attached, OnAttach feeds the stored mouth, moves anything stacked on
 * the food to another socket and stashes the food.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Eating;
using WendlePlayset.Looking;
using WendlePlayset.Pieces;

namespace WendlePlayset.Sockets;

/// <summary>
/// Offers its edible socket for food let go slowly near an open mouth: the nearest mouth in reach whose way is not
/// blocked is the one that eats it.
/// </summary>
public class EdiblePieceAcceptor : Behaviour, IPieceAcceptor
{
    [Serialized] int m_AcceptorPriority;
    [Serialized] float m_DistanceLimit;
    [Serialized] float m_SpeedLimit;
    [Serialized] EdiblePieceSocket? m_EdiblePieceSocket;
    [Serialized] EaterMap? m_EaterMap;
    [Serialized] SocketBlockerMap? m_BlockerMap;
    SocketManager? m_Registered;
    /// <summary>
    /// Scratch list reused between calls to GetAcceptingSocket, emptied before and after use so
    /// that it holds on to no mouths.
    /// </summary>
    readonly List<IEater> m_Near = new();

    public int AcceptorPriority { get => m_AcceptorPriority; set => m_AcceptorPriority = Math.Clamp(value, -100, 100); }
    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = Math.Clamp(value, 0f, 1f); }
    public float SpeedLimit { get => m_SpeedLimit; set => m_SpeedLimit = Math.Clamp(value, 0f, 1f); }
    public float SqrDistanceLimit => m_DistanceLimit * m_DistanceLimit;
    public float SqrSpeedLimit => m_SpeedLimit * m_SpeedLimit;
    public EdiblePieceSocket? EdiblePieceSocket { get => m_EdiblePieceSocket; set => m_EdiblePieceSocket = value; }
    public EaterMap? EaterMap { get => m_EaterMap; set => m_EaterMap = value; }
    public SocketBlockerMap? BlockerMap { get => m_BlockerMap; set => m_BlockerMap = value; }

    /// <summary>
    /// Writes the outcome to the edible socket on every call, also when nothing was chosen. Food
    /// still in the hand, or a piece that is not edible, therefore clears the mouth left by an
    /// earlier call.
    /// </summary>
    public Socket? GetAcceptingSocket(ISocketable piece)
    {
        IEater? chosen = null;
        if (EdibleUtil.IsEdible(piece) && !GrabbableUtil.IsGrabbed(piece))
        {
            float best = float.PositiveInfinity;
            m_Near.Clear();
            GetEatersNear(piece, m_Near);
            for (int i = 0; i < m_Near.Count; i++)
            {
                float d = CalculateSqrDistance(m_Near[i], piece);
                // Starting from infinity with a strict comparison means a mouth rated infinite can
                // never be chosen. Of two equally near mouths the first in the list wins, which is
                // the one with the lower x.
                if (d < best)
                {
                    best = d;
                    chosen = m_Near[i];
                }
            }
            m_Near.Clear();
        }
        var socket = m_EdiblePieceSocket;
        if (!socket.Exists()) return null;
        socket!.Eater = chosen;
        // This is null when no mouth was chosen, because the socket hides itself while its Eater
        // is null.
        return socket.Socket;
    }

    public List<IEater> GetEatersNear(ISocketable piece)
    {
        var list = new List<IEater>();
        GetEatersNear(piece, list);
        return list;
    }

    public void GetEatersNear(ISocketable piece, List<IEater> results)
    {
        if (!m_EaterMap.Exists() || !EdibleUtil.IsEdible(piece)) return;
        var body = MoveableUtil.GetMoveable(piece);
        if (body == null) return;
        var p = body.Position;
        var d = new Vector2(m_DistanceLimit, m_DistanceLimit);
        // Only a coarse selection: a limit of 0.5 around a body at x 2 asks for mouths from 1.5 to
        // 2.5, whatever their y. CalculateSqrDistance does the exact test.
        m_EaterMap!.GetEaters(p - d, p + d, results);
    }

    /// <summary>Infinity for a mouth that cannot eat the piece: its own stack, a blocked mouth, out of reach, too fast.</summary>
    public float CalculateSqrDistance(IEater eater, ISocketable piece)
    {
        if (PieceContainsEater(piece, eater)) return float.PositiveInfinity;
        if (EaterIsBlocked(eater, m_BlockerMap)) return float.PositiveInfinity;
        var v = CalculateDisplacement(eater, piece);
        // Squares are compared, which saves the root. With a limit of 0.5, an offset of (0.3, 0.3)
        // gives 0.18 against 0.25 and passes, while (0.4, 0.4) gives 0.32 and fails although each
        // axis is within the limit.
        if (v.LengthSquared() > SqrDistanceLimit) return float.PositiveInfinity;
        var body = MoveableUtil.GetMoveable(piece);
        // Food moving at exactly the limit still passes, and a piece without a moveable skips the
        // speed test.
        if (body != null && body.Velocity.LengthSquared() > SqrSpeedLimit) return float.PositiveInfinity;
        return v.LengthSquared();
    }

    /// <summary>From the mouth to the piece's look target, the point that goes into the mouth; none means out of reach.</summary>
    public Vector2 CalculateDisplacement(IEater eater, ISocketable piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        var target = socketable?.GetComponentInChildren<ILookTarget>();
        // An infinite offset has an infinite squared length, so it fails the distance test of the
        // caller without a separate check.
        if (target == null) return new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        return target.Position - eater.Position;
    }

    public bool PieceContainsEater(ISocketable piece, IEater eater)
    {
        if (eater is not Component c || !c.Exists()) return false;
        var own = c.GetComponentInParent<Socketable>();
        // True when the mouth sits in a stack whose root is the piece itself, which keeps a
        // creature from eating the food it is standing on.
        return own != null && ReferenceEquals(own.Root, SocketableUtil.GetSocketable(piece));
    }

    public bool EaterIsBlocked(IEater eater, SocketBlockerMap? blockerMap)
    {
        if (!blockerMap.Exists()) return false;
        var layer = eater.MouthLayer;
        // A mouth without a layer is tested at rank 0; without a blocker map no mouth counts as
        // blocked.
        return blockerMap!.IsEaterBlocked(eater.Position, layer != null ? layer.Rank : 0);
    }

    protected override void OnEnable()
    {
        // The manager is remembered so that OnDisable removes the acceptor from the same one it
        // was added to, even if Instance has changed by then.
        m_Registered = SocketManager.Instance;
        m_Registered?.AddAcceptor(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveAcceptor(this);
        m_Registered = null;
    }
}

/// <summary>The socket food is put in to be eaten: the attach makes the chosen mouth eat, then the food goes back to the inventory.</summary>
public class EdiblePieceSocket : Behaviour
{
    [Serialized] Socket? m_DetachedPieceSocket;
    IEater? m_Eater;
    Socket? m_Socket;
    Socket? m_Subscribed;

    Socket? OwnSocket => m_Socket.Exists() ? m_Socket : m_Socket = GetComponent<Socket>();

    /// <summary>None while no mouth is chosen, so the acceptor hands it out only for a meal.</summary>
    public Socket? Socket => m_Eater != null ? OwnSocket : null;

    public IEater? Eater
    {
        get => m_Eater;
        set
        {
            m_Eater = value;
            // Subscribing again on every assignment arms the socket for one more meal. A null
            // mouth subscribes too, but OnAttach then stops before feeding anything.
            SubscribeToSocket(OwnSocket);
        }
    }

    public Socket? DetachedPieceSocket { get => m_DetachedPieceSocket; set => m_DetachedPieceSocket = value; }

    public void SetEater(IEater? eater)
    {
        // Unlike the property setter, this ignores null and so cannot clear the chosen mouth.
        if (eater != null) Eater = eater;
    }

    public void SubscribeToSocket(Socket? socket)
    {
        // Removing the handler first keeps it single however often the mouth is set; otherwise one
        // attach could feed several times.
        UnsubscribeFromSocket(socket);
        if (!socket.Exists()) return;
        socket!.OnDidAttach += OnAttach;
        m_Subscribed = socket;
    }

    public void UnsubscribeFromSocket(Socket? socket)
    {
        if (socket != null) socket.OnDidAttach -= OnAttach;
        if (ReferenceEquals(socket, m_Subscribed)) m_Subscribed = null;
    }

    /// <summary>One meal per subscription.</summary>
    public void OnAttach(Socket socket, ISocketable piece)
    {
        // Comes before the meal, so another attach feeds nobody until Eater is assigned again.
        UnsubscribeFromSocket(socket);
        var eater = m_Eater;
        if (eater == null) return;
        var edible = piece as IEdible;
        eater.Eat(edible);
        // Whatever was stacked on the food carries on with the food's speed.
        var own = (piece as ISocket)?.Socket;
        if (own.Exists() && own!.Count > 0 && m_DetachedPieceSocket.Exists())
        {
            var top = own.GetFirstContent();
            var topBody = MoveableUtil.GetMoveable(top);
            var foodBody = MoveableUtil.GetMoveable(piece);
            // The speed is handed over before the attach and before the food is stashed, while the
            // food's body still carries it.
            if (topBody != null && foodBody != null) topBody.Velocity = foodBody.Velocity;
            m_DetachedPieceSocket!.Attach(top);
        }
        // Last, because the steps above still read the food's content and velocity.
        if (piece is IPiece p) PieceManager.Instance?.StashPiece(p);
    }

    protected override void OnDisable() => UnsubscribeFromSocket(m_Subscribed);
}
