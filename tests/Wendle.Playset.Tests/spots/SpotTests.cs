/*
 * Checks how spots send messages to pieces in their sockets, and in what order the spot manager
 * runs its drivers. RoutedPiece gives a piece a router, a receiver that writes to the shared
 * m_Heard list, and one child object per route naming a spot type and a message type. Attaching
 * such a piece to the socket of a spot makes the spot send, the router choose the matching routes
 * and the receiver log the result. Pieces come from the base class of the socket tests.
 */
using Engine;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Spots.Air;
using WendlePlayset.Spots.Ground;

namespace WendlePlayset.Tests;

public class SpotTests : SocketTest
{
    readonly List<string> m_Heard = new();

    sealed class Receiver : Behaviour, ISpotMessageReceiver
    {
        /// <summary>
        /// While this is null, messages are dropped without an error.
        /// </summary>
        public List<string>? Heard;
        public void ReceiveMessage(SpotMessage message) => Heard?.Add($"{Name} {message.GetType().Name} from {message.Sender.Name}");
    }

    /// <summary>A piece whose router sends the given spot and message kinds to a receiver on the piece.</summary>
    StackPiece RoutedPiece(string name, params (string Spot, string Message)[] routes)
    {
        var piece = MakePiece(name);
        piece.SceneObject.AddComponent<SpotMessageRouter>();
        var receiver = piece.SceneObject.AddComponent<Receiver>();
        receiver.Heard = m_Heard;
        foreach (var (spot, message) in routes)
        {
            // Routes are added after the router, each on a child object of its own, and must be in
            // place before the piece is attached to a spot.
            var routing = Make($"{name} route", piece.SceneObject).AddComponent<SpotMessageRouting>();
            routing.SpotTypeName = spot;
            routing.MessageTypeName = message;
            routing.ReceiverComponent = receiver;
        }
        return piece;
    }

    static T MakeSpot<T>(string name, bool notify = true) where T : Spot, new()
    {
        var obj = Make(name);
        // The spot is added before the layer and the socket. Holding the object inactive makes it
        // start only once they are there.
        obj.SetActive(false);
        var spot = obj.AddComponent<T>();
        spot.NotifyAttachedDetached = notify;
        obj.AddComponent<WendleUtils.Depth.Layer>();
        obj.AddComponent<Socket>();
        obj.SetActive(true);
        return spot;
    }

    /// <summary>
    /// Routes name types by text, which the compiler does not check. Renaming one of these classes
    /// or its namespace means changing the text here as well.
    /// </summary>
    const string Air = "WendlePlayset.Spots.Air.AirSpot";
    const string Attached = "WendlePlayset.Spots.AttachedMessage";
    const string Detached = "WendlePlayset.Spots.DetachedMessage";

    [Fact]
    public void A_spot_tells_the_attached_piece_and_then_what_it_carries()
    {
        var air = MakeSpot<AirSpot>("Air");
        var bottom = RoutedPiece("Bottom", (Air, Attached), (Air, Detached));
        var top = RoutedPiece("Top", (Air, Attached), (Air, Detached));
        // Stacked before the bottom piece meets the spot, so a single attach and a single detach
        // must each reach both pieces, the carrier first.
        bottom.Socket!.Attach(top);

        air.GetComponent<Socket>()!.Attach(bottom);
        air.GetComponent<Socket>()!.Detach(bottom);

        Assert.Equal(new[]
        {
            "Bottom AttachedMessage from Air", "Top AttachedMessage from Air",
            "Bottom DetachedMessage from Air", "Top DetachedMessage from Air",
        }, m_Heard);
    }

    /// <summary>
    /// In the rows, kept means the router could resolve both names and holds the route, and heard
    /// means the route also fitted the sender. The Spot and GroundSpot rows are kept but stay
    /// silent, because the sender is an AirSpot. Socket exists but is neither a spot nor a message,
    /// so its routes are dropped.
    /// </summary>
    [Theory]
    // Routes match the sender's exact class; names resolve only to spots and messages.
    [InlineData("WendlePlayset.Spots.Spot", Attached, true, false)]
    [InlineData(Air, "WendlePlayset.Spots.NoSuchMessage", false, false)]
    [InlineData(Air, "WendlePlayset.Sockets.Socket", false, false)]
    [InlineData("WendlePlayset.Spots.Ground.GroundSpot", Attached, true, false)]
    [InlineData("AirSpot", "AttachedMessage", true, true)] // a bare name, among the base's subclasses only
    [InlineData("Socket", "AttachedMessage", false, false)]
    [InlineData(Air, Attached, true, true)]
    public void Routes_match_the_exact_sender_class_and_resolve_names_only_to_their_base(string spot, string message, bool kept, bool heard)
    {
        var air = MakeSpot<AirSpot>("Air");
        var piece = RoutedPiece("Piece", (spot, message));
        air.GetComponent<Socket>()!.Attach(piece);
        Assert.Equal(heard ? 1 : 0, m_Heard.Count);
        Assert.Equal(kept ? 1 : 0, piece.SpotMessageRouter!.Routings.Count);
    }

    [Fact]
    public void A_quiet_spot_sends_nothing_and_nested_sockets_of_one_spot_announce_twice()
    {
        var quiet = MakeSpot<GroundSpot>("Quiet", notify: false);
        // The first route fits this spot exactly, so the silence comes from notify being false and
        // not from a missing route.
        var piece = RoutedPiece("Piece", ("WendlePlayset.Spots.Ground.GroundSpot", Attached), (Air, Attached));
        quiet.GetComponent<Socket>()!.Attach(piece);
        Assert.Empty(m_Heard);

        // The spot collects its own socket and the one the shelf carries, both below it.
        var obj = Make("Air");
        obj.SetActive(false);
        var air = obj.AddComponent<AirSpot>();
        air.NotifyAttachedDetached = true;
        obj.AddComponent<WendleUtils.Depth.Layer>();
        var outer = obj.AddComponent<Socket>();
        var shelf = MakePiece("Shelf");
        outer.Attach(shelf);
        // Activated only after the shelf is seated, so both sockets are already below the spot
        // when it collects them.
        obj.SetActive(true);
        m_Heard.Clear();

        // The piece leaves the quiet spot without a Detach call. Both collected sockets report
        // this one attach, so the same message arrives twice.
        shelf.Socket!.Attach(piece);
        Assert.Equal(new[] { "Piece AttachedMessage from Air", "Piece AttachedMessage from Air" }, m_Heard);
    }

    sealed class Driver : ISpotDriver
    {
        public int DriverPriority { get; init; }
        public List<string>? Ran { get; init; }
        public void UpdateDriver() => Ran?.Add($"{DriverPriority}");
    }

    [Theory]
    [InlineData(5, -2)]
    [InlineData(-2, 5)]
    public void Spot_drivers_update_highest_first(int first, int second)
    {
        var manager = Make("Spots").AddComponent<SpotManager>();
        var ran = new List<string>();
        var a = new Driver { DriverPriority = first, Ran = ran };
        manager.AddDriver(a);
        manager.AddDriver(new Driver { DriverPriority = second, Ran = ran });
        // Adding the same driver again has no effect: it appears once in the list below. The two
        // rows swap the order of adding to show that priority alone decides.
        manager.AddDriver(a);
        manager.UpdateDrivers();
        Assert.Equal(new[] { "5", "-2" }, ran);
        Assert.Same(manager, SpotManager.Instance);
    }
}
