using Engine;
using WendlePlayset.Utils.Collections;
using AcceptorSet = WendlePlayset.Utils.Collections.SortedSet<WendlePlayset.Sockets.IPieceAcceptor>;

namespace WendlePlayset.Sockets;

/// <summary>
/// The scene's registry of piece acceptors and socket drivers, both in descending priority. It runs the drivers once
/// per frame and answers which socket takes a piece now.
/// </summary>
public class SocketManager : Behaviour
{
    static SocketManager? s_Instance;

    static SocketManager() => EngineHost.RegisterStaticReset(static () => s_Instance = null);

    Action? m_DelayCall;
    PieceAcceptorRegistry? m_AcceptorRegistry;
    SocketDriverRegistry? m_DriverRegistry;

    /// <summary>The stored manager, else the first one in the scene (stored, possibly none).</summary>
    public static SocketManager? Instance
    {
        get
        {
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = EngineObject.FindFirst<SocketManager>();
            return s_Instance;
        }
    }

    /// <summary>One-shot callbacks run at the end of the next driver pass.</summary>
    public event Action? DelayCall
    {
        add => m_DelayCall += value;
        remove => m_DelayCall -= value;
    }

    PieceAcceptorRegistry Acceptors => m_AcceptorRegistry ??= new PieceAcceptorRegistry();

    SocketDriverRegistry Drivers => m_DriverRegistry ??= new SocketDriverRegistry();

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    public void AddAcceptor(IPieceAcceptor acceptor) => Acceptors.Add(acceptor);

    public void RemoveAcceptor(IPieceAcceptor acceptor) => Acceptors.Remove(acceptor);

    public void AddDriver(ISocketDriver driver) => Drivers.Add(driver);

    public void RemoveDriver(ISocketDriver driver) => Drivers.Remove(driver);

    public Socket? FindAcceptingSocket(ISocketable piece) => Acceptors.FindAcceptingSocket(piece);

    /// <summary>Every driver in priority order, then the pending one-shot callbacks.</summary>
    public void UpdateDrivers()
    {
        Drivers.Update();
        EnvokeDelayCall();
    }

    /// <summary>
    /// Runs the pending callbacks and clears them. Callbacks subscribed while these run are kept for the next pass, so a
    /// recoil queued from inside one is not lost.
    /// </summary>
    public void EnvokeDelayCall()
    {
        var pending = m_DelayCall;
        m_DelayCall = null;
        pending?.Invoke();
    }

    /// <summary>The acceptors in descending <see cref="IPieceAcceptor.AcceptorPriority"/>.</summary>
    public sealed class PieceAcceptorRegistry
    {
        AcceptorSet? m_Acceptors;

        AcceptorSet Set => m_Acceptors ??= new AcceptorSet(Compare);

        public static int Compare(IPieceAcceptor x, IPieceAcceptor y) => PriorityOrder.Compare(x.AcceptorPriority, y.AcceptorPriority);

        public void Add(IPieceAcceptor acceptor) => Set.Add(acceptor);

        public void Remove(IPieceAcceptor acceptor) => Set.Remove(acceptor);

        public Socket? FindAcceptingSocket(ISocketable piece)
        {
            var list = Set.Contents;
            for (int i = 0; i < list.Count; i++)
            {
                var socket = list[i].GetAcceptingSocket(piece);
                if (socket.Exists()) return socket;
            }
            return null;
        }
    }

    /// <summary>
    /// The drivers in descending <see cref="ISocketDriver.DriverPriority"/>. A driver added or removed during the pass
    /// takes effect when the pass ends.
    /// </summary>
    public sealed class SocketDriverRegistry : DriverPass<ISocketDriver>
    {
        public SocketDriverRegistry() : base(Compare) { }

        public static int Compare(ISocketDriver x, ISocketDriver y) => PriorityOrder.Compare(x.DriverPriority, y.DriverPriority);

        protected override void Step(ISocketDriver driver) => driver.UpdateDriver();
    }
}
