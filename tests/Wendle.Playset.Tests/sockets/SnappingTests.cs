/*
 * Checks how loose pieces find a socket and settle on it. SnappingPieceAcceptor chooses from the
 * sockets in its proximity maps, SocketSnapper moves an arriving piece so that its named anchor
 * meets the socket, SnappingForce passes the arrival on as a push, and a hint renderer marks the
 * open sockets. Shelf supplies an acceptor with one map, and MapSocket hangs sockets under it. The
 * tests call GetAcceptingSocket or Attach directly, so no SocketManager takes part.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

/// <summary>
/// Deriving from ProximityTests gives access to its map helpers, but xUnit also runs the inherited
/// tests again under this class.
/// </summary>
public class SnappingTests : ProximityTests
{
    new static Socket MapSocket(SocketProximityMap map, string name, float x, float y = 0f)
        => ProximityTests.MapSocket(map, name, x, y);

    /// <summary>
    /// The snapper is given its anchor as text, the full name of a type. The default matches the
    /// foot that Block adds.
    /// </summary>
    static SocketSnapper Snapper(Socket socket, string anchor = "WendlePlayset.Core.FootAnchor")
    {
        var snapper = socket.SceneObject.AddComponent<SocketSnapper>();
        snapper.AnchorTypeName = anchor;
        return snapper;
    }

    /// <summary>A loose block whose foot is 0.5 below its middle.</summary>
    static Piece Block(string name, float x, float y)
    {
        var obj = Make(name, null, x, y);
        // Inactive until the foot and the top socket are in place, so that the piece becomes
        // active as a complete block.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Alignable>();
        obj.AddComponent<Grabbable>();
        Make("Foot", obj, 0f, -0.5f).AddComponent<FootAnchor>();
        // The socket on top is what other pieces could stack on; the piece exposes it as
        // block.Socket.
        var top = Make($"{name} top", obj, 0f, 0.5f);
        top.AddComponent<Layer>();
        top.AddComponent<Socket>();
        var piece = obj.AddComponent<Piece>();
        piece.SKU = "block";
        piece.Mass = 2f;
        obj.SetActive(true);
        return piece;
    }

    (SnappingPieceAcceptor Acceptor, SocketProximityMap Map) Shelf()
    {
        var map = Map("Shelf");
        var acceptor = Make("Snapping").AddComponent<SnappingPieceAcceptor>();
        // Reach is 1 unit and the greatest speed 0.2; the positions and velocities in the tests
        // below are chosen around these two limits.
        acceptor.DistanceLimit = 1f;
        acceptor.SpeedLimit = 0.2f;
        acceptor.ProximityMaps.Add(map);
        return (acceptor, map);
    }

    /// <summary>
    /// A block at height 0.5 has its foot at 0, level with the sockets. At x 0.2 Left is 0.2 away
    /// and Right 0.8, both in reach; at x 0.5 they tie. At height 2 even the foot, at 1.5, is
    /// beyond the limit of 1. The speed of 0.3 in "fast" is above the 0.2 allowed.
    /// </summary>
    [Theory]
    [InlineData("near", "Left")]
    [InlineData("held", null)]
    [InlineData("fast", null)]
    [InlineData("tie", "Left")] // equal distances: the earlier in the map wins
    [InlineData("no snapper", null)]
    [InlineData("occupied", "Right")]
    [InlineData("occupied, shared", "Left")]
    [InlineData("out of reach", null)]
    [InlineData("refused", null)]
    public void The_acceptor_offers_the_nearest_free_socket_that_fits(string kind, string? expected)
    {
        var (acceptor, map) = Shelf();
        var left = MapSocket(map, "Left", 0f);
        var right = MapSocket(map, "Right", 1f);
        if (kind != "no snapper") Snapper(left);
        Snapper(right);
        float x = kind == "tie" ? 0.5f : 0.2f;
        var block = Block("Block", x, kind == "out of reach" ? 2f : 0.5f);
        switch (kind)
        {
            case "held": block.Grabbable!.Grab(Camera, new Touch { Position = Pixel(x, 0.5f) }); break;
            case "fast": block.Moveable!.Velocity = new Vector2(0.3f, 0f); break;
            case "occupied": left.Attach(Block("Sitter", 0f, 0.5f)); break;
            case "occupied, shared":
                left.Attach(Block("Sitter", 0f, 0.5f));
                acceptor.AllowMultipleOccupancy = true;
                break;
            case "refused": acceptor.Validation = (s, p) => false; break;
        }
        // Replaces the null given in the row: a socket without a snapper is passed over, not
        // treated as the end of the search, so Right is offered.
        if (kind == "no snapper") expected = "Right";

        Assert.Equal(expected, acceptor.GetAcceptingSocket(block)?.Name);
    }

    [Fact]
    public void A_piece_never_snaps_onto_the_top_of_its_own_stack()
    {
        var (acceptor, map) = Shelf();
        var block = Block("Block", 0f, 0.5f);
        // Its own socket is in the map, a hair away: still never chosen.
        var ownPoint = block.Socket!.SceneObject.AddComponent<SocketProximityPoint>();
        // With a snapper on it the socket would otherwise qualify, so a null answer cannot be put
        // down to a missing one.
        Snapper(block.Socket);
        // The point is off while its socket changes parent, so that switching it on again makes it
        // join the map it now sits under.
        ownPoint.Enabled = false;
        block.Socket.Transform.SetParent(map.Transform, true);
        ownPoint.Enabled = true;
        // The block's own socket is the only point in the map, so leaving it out leaves nothing to
        // offer.
        Assert.Null(acceptor.GetAcceptingSocket(block));
    }

    [Fact]
    public void The_snapper_seats_the_piece_by_its_anchor_or_leaves_it_where_it_came_when_the_name_is_unknown()
    {
        var (_, map) = Shelf();
        var seat = MapSocket(map, "Seat", 3f, 1f);
        // Turning the seat by 0.3 radians checks the seating in a rotated frame too, where a plain
        // upright offset could go wrong.
        seat.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var snapper = Snapper(seat);
        var heard = new List<string>();
        snapper.OnWillSnap += (_, p) => heard.Add("will");
        snapper.OnDidSnap += (_, p) => heard.Add("did");
        var block = Block("Block", 2.5f, 2f);
        block.Moveable!.Velocity = new Vector2(0.1f, 0.1f);

        seat.Attach(block);
        // Both events have been heard without a step, so the snap happens inside Attach, with the
        // announcement ahead of the move.
        Assert.Equal(new[] { "will", "did" }, heard);
        // The foot, not the block's middle, must reach the seat: it goes from (2.5, 1.5) to (3,
        // 1).
        MoveableTests.AssertNear(new Vector2(3f, 1f), block.Alignable!.GetAnchor<FootAnchor>()!.Position, 1e-4f);
        MoveableTests.AssertNear(Vector2.Zero, block.Moveable.Velocity);

        var odd = MapSocket(map, "Odd", 6f, 1f);
        Snapper(odd, "NoSuchAnchor");
        var other = Block("Other", 5f, 3f);
        // Remembered in world units, because the attach changes the parent; with an unknown anchor
        // the piece must join the socket and still not shift.
        var before = other.Moveable!.Position;
        odd.Attach(other);
        MoveableTests.AssertNear(before, other.Moveable.Position, 1e-4f);
    }

    [Fact]
    public void Blockers_block_only_sockets_behind_them_even_when_they_let_mouths_through()
    {
        Layer.IsLayerRegistrationDisabled = true;
        var (acceptor, map) = Shelf();
        var root = Make("Root");
        root.AddComponent<Layer>();
        var blockerMap = root.AddComponent<SocketBlockerMap>();
        acceptor.BlockerMap = blockerMap;
        // The map goes under the same root as the bush, so that the seat and the blocker are
        // compared within one layer tree.
        map.Transform.SetParent(root.Transform, false);
        map.SceneObject.AddComponent<Layer>();
        var seat = MapSocket(map, "Seat", 0f);
        seat.Transform.LocalPosition = new Vector3(0f, 0f, -0.125f);
        Snapper(seat);
        var bush = Make("Bush", root);
        bush.SetActive(false);
        // Lower z is nearer the viewer: the bush at −0.5 stands in front of the seat at −0.125.
        bush.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        bush.AddComponent<Layer>();
        bush.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        // Allowing eating lets a mouth reach through the bush, but it must still stop pieces from
        // snapping; the next checks ask the two questions separately.
        bush.AddComponent<SocketBlocker>().AllowsEating = true;
        bush.SetActive(true);
        Assert.Equal(1, seat.Layer!.Rank);

        Assert.True(blockerMap.IsBlocked(seat));
        Assert.False(blockerMap.IsEaterBlocked(seat.Position, seat.Layer.Rank));
        Assert.Null(acceptor.GetAcceptingSocket(Block("Block", 0f, 0.5f)));

        // Moved behind the seat, the bush blocks nothing; its collider stays out of physics.
        bush.Transform.LocalPosition = Vector3.Zero;
        // Asked straight after the move with no step between, so the answer must follow the
        // current depth: 0 is behind −0.125.
        Assert.False(blockerMap.IsBlocked(seat));
        Assert.Equal("Seat", acceptor.GetAcceptingSocket(Block("Block 2", 0f, 0.5f))?.Name);
        Assert.False(bush.GetComponent<BoxCollider2D>()!.Enabled);
    }

    /// <summary>
    /// The block starts at height 3.5 with its foot at 3, and the socket is at 0, so the jump is 3
    /// and the push 3 × 2 = 6. The second row limits it to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)] // no clamp: the jump (3 units) times the mass held (2)
    [InlineData(4f, 4f)]
    public void An_arrival_pushes_what_carries_the_sockets_by_its_jump_times_the_mass_held(float clamp, float expected)
    {
        var shelf = Make("Shelf");
        var seat = Make("Seat", shelf, 0f, 0f);
        seat.AddComponent<Layer>();
        var socket = seat.AddComponent<Socket>();
        Snapper(socket);
        // The force collects its sockets once, when first enabled.
        var force = shelf.AddComponent<SnappingForce>();
        force.ForceClamp = clamp;
        var mount = Make("Mount").AddComponent<Moveable>();
        var applier = mount.SceneObject.AddComponent<MoveableForceApplier>();
        applier.Moveable = mount;
        // With a mass of 1 on the receiving side, the velocity gained equals the force, so the
        // expected values can be read straight from it.
        applier.Mass = 1f;
        var router = shelf.AddComponent<SnappingForceRouter>();
        // Switched off while its force and target are filled in, so that it is enabled with both
        // already set.
        router.Enabled = false;
        router.SnappingForce = force;
        router.Target = applier;
        router.Enabled = true;
        var heard = new List<Socket>();
        force.OnForceAtSocket += (_, s) => heard.Add(s);

        socket.Attach(Block("Block", 0f, 3.5f));

        Assert.Equal(expected, mount.Velocity.Length(), 4);
        // The length above says nothing of direction; the piece jumped down, so the push has to
        // point down as well.
        Assert.True(mount.Velocity.Y < 0f);
        Assert.Equal(new[] { socket }, heard);
    }
    [Fact]
    public void Hints_mark_only_free_unblocked_sockets_in_view()
    {
        Layer.IsLayerRegistrationDisabled = true;
        var (acceptor, map) = Shelf();
        var root = Make("Root");
        root.AddComponent<Layer>();
        var blockerMap = root.AddComponent<SocketBlockerMap>();
        acceptor.BlockerMap = blockerMap;
        map.Transform.SetParent(root.Transform, false);
        map.SceneObject.AddComponent<Layer>();
        // These sockets have no snapper, and the free one is still expected to get a hint. Each of
        // the others fails for one reason: a sitter, a bush in front, or x 12 being past the half
        // width of about 8.9.
        MapSocket(map, "Free", -2f, 1f);
        MapSocket(map, "Taken", 0f).Attach(Block("Sitter", 0f, 0.5f));
        MapSocket(map, "Behind bush", 2f);
        MapSocket(map, "Out of view", 12f);
        var bush = Make("Bush", root);
        bush.SetActive(false);
        bush.Transform.LocalPosition = new Vector3(2f, 0f, -0.5f);
        bush.AddComponent<Layer>();
        bush.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        bush.AddComponent<SocketBlocker>();
        bush.SetActive(true);
        var hints = Camera.SceneObject.AddComponent<SnappingSocketHintRenderer>();
        hints.SnappingPieceAcceptor = acceptor;
        hints.Material = new Material();
        // A square with corners at ±1, so at a scale of 0.25 each corner lies 0.25 from the centre
        // on both axes.
        var ring = new Mesh("ring")
        {
            Vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        hints.Mesh = ring;
        hints.MeshScale = 0.25f;

        Host.Step();

        var drawn = new List<Vector3[]>();
        var frame = Graphics.LastFrame!;
        for (int i = 0; i < frame.Count; i++)
        {
            var list = frame[i];
            // Lists tied to a camera are left out, so only what is drawn without one is counted.
            if (list.Camera != null) continue;
            foreach (var item in list.Items) drawn.Add(list.VerticesOf(item).ToArray().Select(v => v.Position).ToArray());
        }
        var hint = Assert.Single(drawn);
        // Seen through the camera (10 in front of it): the ring's corners a quarter unit from the free socket.
        Assert.Equal(new Vector3(-2.25f, 0.75f, 10f + Camera.Depth), hint[0]);
        // The opposite corner: −2 + 0.25 = −1.75 and 1 + 0.25 = 1.25. Checking two corners fixes
        // both the place and the size.
        Assert.Equal(new Vector3(-1.75f, 1.25f, 10f + Camera.Depth), hint[2]);
        Assert.Same(hints.Material, Graphics.PassMaterial);
    }
}
