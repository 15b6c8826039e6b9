using Engine;
using WendlePlayset.Panning;

namespace WendlePlayset.Sockets;

/// <summary>
/// What the three piece drivers share: the socket they move, the pan's confiner that keeps pieces in range, and
/// their registration with the socket manager while enabled. Each pass walks a copy of the contents, since a step
/// may hand a piece to another socket.
/// </summary>
public abstract class PieceDriver : SocketServant, ISocketDriver
{
    [Serialized] Confiner? m_Confiner;
    SocketManager? m_Registered;
    private protected readonly List<ISocketable> m_Pieces = new();
    readonly HashSet<ISocketable> m_Failed = new(ReferenceEqualityComparer.Instance);

    public Confiner? Confiner
    {
        get => m_Confiner.Exists() ? m_Confiner : null;
        set => m_Confiner = value;
    }

    public int DriverPriority => 0;

    public abstract void UpdateDriver();

    /// <summary>Whether an earlier pass of this driver failed on the piece; such a piece is left out from then on.</summary>
    private protected bool HasFailed(ISocketable piece) => m_Failed.Count > 0 && m_Failed.Contains(piece);

    /// <summary>Logs a piece's failure once and leaves it out of later passes, so one broken piece never stops the rest.</summary>
    private protected void Fail(ISocketable piece, Exception error)
    {
        m_Failed.RemoveWhere(static p => p is EngineObject o && !o.Exists());
        if (m_Failed.Add(piece)) Log.Exception(error, piece as EngineObject ?? this);
    }

    protected override void OnEnable()
    {
        m_Registered = SocketManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }
}
