using Engine;
using WendlePlayset.Sockets;

namespace WendlePlayset.Tests;

public class SocketManagerTests : SocketTest
{
    /// <summary>
    /// Notes the question before giving its answer, so an acceptor that answers null still shows up
    /// as asked.
    /// </summary>
    sealed class Acceptor : IPieceAcceptor
    {
        public int AcceptorPriority { get; init; }
        public Func<Socket?> Answer { get; init; } = () => null;
        public List<string>? Asked { get; init; }
        public Socket? GetAcceptingSocket(ISocketable piece)
        {
            Asked?.Add($"asked {AcceptorPriority}");
            return Answer();
        }
    }

    sealed class Driver : ISocketDriver
    {
        public int DriverPriority { get; init; }
        /// <summary>
        /// Settable, unlike the other members, so that a callback can clear itself while it runs.
        /// </summary>
        public Action? During { get; set; }
        public List<string>? Ran { get; init; }
        public void UpdateDriver()
        {
            Ran?.Add($"driver {DriverPriority}");
            During?.Invoke();
        }
    }

    static SocketManager Manager() => Make("Sockets").AddComponent<SocketManager>();

    [Fact]
    public void Acceptors_are_asked_highest_first_and_a_dead_answer_counts_as_none()
    {
        var manager = Manager();
        var asked = new List<string>();
        var dead = MakeSocket("Dead");
        var target = MakeSocket("Target");
        // The reference held by the test is still not null after this; the manager has to notice
        // that the socket behind it is destroyed.
        EngineObject.DestroyImmediate(dead.SceneObject);
        manager.AddAcceptor(new Acceptor { AcceptorPriority = 0, Asked = asked, Answer = () => target });
        manager.AddAcceptor(new Acceptor { AcceptorPriority = 10, Asked = asked, Answer = () => dead });
        var piece = MakePiece("P");

        Assert.Same(target, manager.FindAcceptingSocket(piece));
        // The acceptor of priority 10 is asked first although it was added last, and its dead
        // answer sends the search on to priority 0.
        Assert.Equal(new[] { "asked 10", "asked 0" }, asked);
    }

    [Theory]
    [InlineData(true, "Home")]
    [InlineData(false, null)]
    public void Detaching_re_homes_the_piece_or_leaves_it_loose(bool accepting, string? home)
    {
        var manager = Manager();
        var socket = MakeSocket("Seat");
        var homeSocket = MakeSocket("Home");
        manager.AddAcceptor(new Acceptor { Answer = () => accepting ? homeSocket : null });
        var piece = MakePiece("P");
        socket.Attach(piece);

        DetacherUtil.Detach(socket, piece);

        Assert.Equal(home, piece.Socketable!.Socket?.Name);
        // Loose means more than having no socket: the piece must not stay a child of the seat it
        // left.
        if (home == null) Assert.Null(piece.Transform.Parent);
        Assert.Same(manager, SocketManager.Instance);
    }

    [Fact]
    public void Detaching_without_a_socket_manager_warns_and_leaves_the_piece_loose()
    {
        // No manager is made in this test, so there is nobody to ask for a new home; the detach
        // itself must still go through.
        var socket = MakeSocket("Seat");
        var piece = MakePiece("P");
        socket.Attach(piece);

        DetacherUtil.Detach(socket, piece);

        Assert.Null(piece.Socketable!.Socket);
        Assert.Contains(Warnings, w => w.Contains("No SocketManager") && w.Contains("P"));
    }

    [Fact]
    public void Drivers_run_highest_first_then_the_delayed_calls_and_changes_made_mid_pass_wait_for_its_end()
    {
        var manager = Manager();
        var ran = new List<string>();
        var low = new Driver { DriverPriority = 1, Ran = ran };
        var late = new Driver { DriverPriority = 7, Ran = ran };
        var high = new Driver { DriverPriority = 5, Ran = ran };
        high.During = () =>
        {
            manager.DelayCall += () =>
            {
                ran.Add("delayed");
                // Queued while the delayed calls run: kept for the next pass, not dropped.
                manager.DelayCall += () => ran.Add("recoil");
            };
            // Both changes come while the pass is running: low still gets its turn in this pass,
            // and late, despite the highest priority, waits for the next.
            manager.RemoveDriver(low);
            manager.AddDriver(late);
            // Cleared so that the second pass neither queues the calls again nor repeats the
            // changes.
            high.During = null;
        };
        manager.AddDriver(low);
        manager.AddDriver(high);

        manager.UpdateDrivers();
        Assert.Equal(new[] { "driver 5", "driver 1", "delayed" }, ran);

        ran.Clear();
        manager.UpdateDrivers();
        // The changes are now in force: 7 leads and 1 is gone. The call queued during the first
        // pass's delayed calls runs here, after the drivers.
        Assert.Equal(new[] { "driver 7", "driver 5", "recoil" }, ran);

        ran.Clear();
        // The queue is emptied as it runs, so a further call finds nothing and "recoil" is not
        // repeated.
        manager.EnvokeDelayCall();
        Assert.Empty(ran);
    }

    [Fact]
    public void The_instance_is_the_live_manager_and_a_later_one_leaves_it_alone_when_destroyed()
    {
        var first = Manager();
        var second = Manager();
        Assert.Same(second, SocketManager.Instance);
        // Destroying the older manager must not clear the instance, which by now belongs to the
        // second; only the current holder's end sets it to null.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, SocketManager.Instance);
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(SocketManager.Instance);
    }
}
