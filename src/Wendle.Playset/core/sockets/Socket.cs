using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleUtils.Depth;

namespace WendlePlayset.Sockets;

/// <summary>
/// Holds pieces as child objects and files their depth layers under its own, so it decides where they are drawn and
/// touched. Pieces may carry sockets, so pieces stack; every change is told to the socket, the piece and every socket
/// further down the stack.
/// </summary>
public class Socket : Behaviour
{
    public const float MIN_SCALE = 0.01f;

    public event Action<Socket, ISocketable>? OnWillAttach;
    public event Action<Socket, ISocketable>? OnContentAdded;
    public event Action<Socket, ISocketable>? OnDidAttach;
    public event Action<Socket, ISocketable>? OnWillDetach;
    public event Action<Socket, ISocketable>? OnDidDetach;
    public event Action<Socket, ISocketable>? OnWillAttachInChildren;
    public event Action<Socket, ISocketable>? OnDidAttachInChildren;
    public event Action<Socket, ISocketable>? OnWillDetachInChildren;
    public event Action<Socket, ISocketable>? OnDidDetachInChildren;

    List<ISocketable>? m_Contents;
    Layer? m_Layer;
    int m_NestedChildCount;
    float m_NestedChildMass;
    ISocket? m_Owner;
    Socket? m_ParentSocket;
    Socketable? m_Subscribed;

    List<ISocketable> Contents => m_Contents ??= new List<ISocketable>();

    public int Count => m_Contents?.Count ?? 0;

    public bool IsEmpty => Count == 0;

    public int NestedChildCount => m_NestedChildCount;

    public float NestedChildMass => m_NestedChildMass;

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    /// <summary>The item carrying this socket: the nearest socket carrier above, if this is its socket.</summary>
    public ISocket? Owner
    {
        get
        {
            if (m_Owner is EngineObject o && o.Exists()) return m_Owner;
            var found = GetComponentInParent<ISocket>();
            m_Owner = found != null && found.Socket == this ? found : null;
            return m_Owner;
        }
    }

    public Socketable? Socketable => SocketableUtil.GetSocketable(Owner);

    /// <summary>The next socket down the stack: the one holding the piece that carries this socket.</summary>
    public Socket? ParentSocket => m_ParentSocket;

    /// <summary>The socket holding the bottom piece of the stack.</summary>
    public Socket RootSocket
    {
        get
        {
            var s = this;
            for (int guard = 0; guard < 10000 && s.m_ParentSocket.Exists(); guard++) s = s.m_ParentSocket!;
            return s;
        }
    }

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float Scale
    {
        get => Transform.LocalScale.X;
        set
        {
            float s = MathF.Max(MIN_SCALE, value);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    public bool Contains(ISocketable? piece) => piece != null && m_Contents != null && m_Contents.Contains(piece);

    /// <summary>A copy of the direct contents in attach order.</summary>
    public ISocketable[] GetContents() => m_Contents?.ToArray() ?? Array.Empty<ISocketable>();

    /// <summary>Copies the direct contents into the caller's list (cleared first), for walks that must not allocate.</summary>
    public void GetContents(List<ISocketable> into)
    {
        into.Clear();
        if (m_Contents != null) into.AddRange(m_Contents);
    }

    public ISocketable? GetFirstContent() => m_Contents is { Count: > 0 } ? m_Contents[0] : null;

    public void Attach(ISocketable? piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        if (piece == null || socketable == null || Contains(piece)) return;
        if (WouldHoldItself(socketable))
        {
            // A stack that holds itself would send every walk down the chain round for ever.
            Log.Warning($"[Socket] {socketable.Name} carries {Name} below it and cannot be attached to it", this);
            return;
        }
        var old = socketable.Socket;
        if (old.Exists()) old!.Detach(piece);

        socketable.RaiseWillAttach(this);
        socketable.Socket = this;
        OnWillAttach?.Invoke(this, piece);
        RaiseDown(this, piece, static (s, at, p) => s.OnWillAttachInChildren?.Invoke(at, p));

        Contents.Add(piece);
        ChangeTotals(1 + SocketUtil.GetNestedChildCount(piece), piece.Mass + SocketUtil.GetNestedChildMass(piece));
        var body = piece.Moveable;
        if (body.Exists())
        {
            body!.SetParent(Transform);
            body.Transform.LocalScale = Vector3.One;
            body.Transform.LocalRotation = Quaternion.Identity;
        }
        var layer = Layer;
        var pieceLayer = socketable.Layer;
        if (layer != null && pieceLayer != null) layer.Add(pieceLayer);
        OnContentAdded?.Invoke(this, piece);

        socketable.Socket = this;
        socketable.RaiseDidAttach(this);
        OnDidAttach?.Invoke(this, piece);
        RaiseDown(this, piece, static (s, at, p) => s.OnDidAttachInChildren?.Invoke(at, p));
    }

    public void Detach(ISocketable? piece)
    {
        if (piece == null || !Contains(piece)) return;
        var socketable = SocketableUtil.GetSocketable(piece);

        socketable?.RaiseWillDetach(this);
        if (socketable != null) socketable.Socket = null;
        OnWillDetach?.Invoke(this, piece);
        RaiseDown(this, piece, static (s, at, p) => s.OnWillDetachInChildren?.Invoke(at, p));

        m_Contents!.Remove(piece);
        ChangeTotals(-(1 + SocketUtil.GetNestedChildCount(piece)), -(piece.Mass + SocketUtil.GetNestedChildMass(piece)));
        var body = piece.Moveable;
        if (body.Exists())
        {
            body!.SetParent(null);
            body.Transform.LocalScale = Vector3.One;
            body.Transform.LocalRotation = Quaternion.Identity;
        }
        var layer = Layer;
        var pieceLayer = socketable?.Layer;
        if (layer != null && pieceLayer != null) layer.Remove(pieceLayer);

        if (socketable != null)
        {
            socketable.Socket = null;
            socketable.RaiseDidDetach(this);
        }
        OnDidDetach?.Invoke(this, piece);
        RaiseDown(this, piece, static (s, at, p) => s.OnDidDetachInChildren?.Invoke(at, p));
    }

    /// <summary>Drops a destroyed piece from the contents and the totals down the stack, telling no one.</summary>
    internal void Forget(Socketable socketable)
    {
        if (m_Contents == null) return;
        for (int i = 0; i < m_Contents.Count; i++)
        {
            var piece = m_Contents[i];
            if (!ReferenceEquals(piece.Socketable, socketable)) continue;
            m_Contents.RemoveAt(i);
            ChangeTotals(-(1 + SocketUtil.GetNestedChildCount(piece)), -(piece.Mass + SocketUtil.GetNestedChildMass(piece)));
            return;
        }
    }

    bool WouldHoldItself(Socketable socketable)
    {
        var s = this;
        for (int guard = 0; guard < 10000 && s != null; guard++)
        {
            if (ReferenceEquals(s.Socketable, socketable)) return true;
            s = s.m_ParentSocket.Exists() ? s.m_ParentSocket : null;
        }
        return false;
    }

    void ChangeTotals(int count, float mass)
    {
        var s = this;
        for (int guard = 0; guard < 10000 && s != null; guard++)
        {
            s.m_NestedChildCount += count;
            s.m_NestedChildMass += mass;
            s = s.m_ParentSocket.Exists() ? s.m_ParentSocket : null;
        }
    }

    static void RaiseDown(Socket at, ISocketable piece, Action<Socket, Socket, ISocketable> raise)
    {
        var s = at;
        for (int guard = 0; guard < 10000 && s != null; guard++)
        {
            raise(s, at, piece);
            s = s.m_ParentSocket.Exists() ? s.m_ParentSocket : null;
        }
    }

    // ---- the chain down the stack ----

    protected override void OnEnable()
    {
        var socketable = Socketable;
        Unsubscribe();
        if (socketable == null) return;
        m_ParentSocket = socketable.Socket.Exists() ? socketable.Socket : null;
        socketable.OnWillAttach += HandleOwnerWillAttach;
        socketable.OnWillDetach += HandleOwnerWillDetach;
        m_Subscribed = socketable;
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>A socket destroyed with its stack leaves the chain first, so the pieces above it are not counted twice below.</summary>
    protected override void OnDestroy() => m_ParentSocket = null;

    void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.OnWillAttach -= HandleOwnerWillAttach;
            m_Subscribed.OnWillDetach -= HandleOwnerWillDetach;
        }
        m_Subscribed = null;
    }

    void HandleOwnerWillAttach(Socket socket, Socketable owner) => m_ParentSocket = socket;

    void HandleOwnerWillDetach(Socket socket, Socketable owner) => m_ParentSocket = null;
}
