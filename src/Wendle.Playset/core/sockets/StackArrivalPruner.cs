using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Sockets;

/// <summary>
/// Watches a stack base; when a piece lands somewhere in the stack, the first level above it that may not go on is
/// cut, and what sits there is thrown back by the arrival's jump with its earlier velocity.
/// </summary>
public abstract class StackArrivalPruner : Behaviour
{
    [Serialized] Socket? m_Destination;
    Socket? m_Subscribed;
    readonly List<ISocketable> m_Cut = new();

    public Vector2 PreviousPiecePosition { get; private set; }
    public Vector2 PreviousPieceVelocity { get; private set; }

    public Socket? Destination
    {
        get => m_Destination.Exists() ? m_Destination : null;
        set => m_Destination = value;
    }

    public abstract Socket? StackBase { get; set; }

    /// <summary>Whether the stack may not continue in this socket.</summary>
    protected abstract bool IsCut(Socket socket);

    protected override void OnEnable()
    {
        Unsubscribe();
        var stackBase = StackBase;
        if (stackBase == null) return;
        stackBase.OnWillAttachInChildren += HandleWillAttach;
        stackBase.OnDidAttachInChildren += HandleDidAttach;
        m_Subscribed = stackBase;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnWillAttachInChildren -= HandleWillAttach;
            m_Subscribed.OnDidAttachInChildren -= HandleDidAttach;
        }
        m_Subscribed = null;
    }

    void HandleWillAttach(Socket socket, ISocketable piece)
    {
        var body = MoveableUtil.GetMoveable(piece);
        PreviousPiecePosition = body?.Position ?? Vector2.Zero;
        PreviousPieceVelocity = body?.Velocity ?? Vector2.Zero;
    }

    void HandleDidAttach(Socket socket, ISocketable piece)
    {
        var body = MoveableUtil.GetMoveable(piece);
        var delta = (body?.Position ?? PreviousPiecePosition) - PreviousPiecePosition;
        var current = socket;
        // The guard only ends a walk through a stack that loops, which attaching refuses to build.
        for (int guard = 0; guard < 1000 && !current.IsEmpty; guard++)
        {
            var next = SocketUtil.GetSocket(current.GetFirstContent());
            if (next == null) return;
            if (IsCut(next))
            {
                Cut(next, delta);
                return;
            }
            current = next;
        }
    }

    void Cut(Socket socket, Vector2 delta)
    {
        m_Cut.Clear();
        socket.GetContents(m_Cut);
        var destination = Destination;
        var velocity = PreviousPieceVelocity;
        foreach (var piece in m_Cut)
        {
            var body = MoveableUtil.GetMoveable(piece);
            if (body != null)
            {
                body.Move(-delta);
                body.Velocity = velocity;
            }
            if (destination != null) destination.Attach(piece);
            else DetacherUtil.Detach(socket, piece);
        }
        m_Cut.Clear();
    }
}
