/*
 * Checks how a creature's pose and a socket's arm react when pieces are attached and detached:
 * legs tilt, lock or hide, a tail rises, a snap jolts the piece, and a loaded arm grows. Creature
 * builds a piece with two sprung legs, and Seat makes a socket whose snapper names the kind of
 * anchor it takes, which separates sitting from standing. Most tests attach, look at springs and
 * components, then detach and look again, so the undoing is tested as well. The closing tests
 * cover the proximity map, the rigged socket's turn and the bird that flaps in a spot.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Bird;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Rigs;

public class PoseTests : SocketTest
{
    /// <summary>
    /// The snapper takes its anchor type as text, so these have to match the full type names;
    /// renaming a type does not change them.
    /// </summary>
    const string Butt = "WendlePlayset.Core.ButtAnchor";
    const string Foot = "WendlePlayset.Core.FootAnchor";

    static Socket Seat(string name, string? anchor)
    {
        // All seats stand at x = 4.
        var socket = MakeSocket(name, null, 4f, 0f);
        if (anchor != null) socket.SceneObject.AddComponent<SocketSnapper>().AnchorTypeName = anchor;
        return socket;
    }

    /// <summary>A creature piece with legs at x ∓ 0.3 of its body, each a sprung arm with a motion reactor and a mesh.</summary>
    static (StackPiece Piece, RotationSpring Left, RotationSpring Right) Creature(string name = "Newt")
    {
        var piece = MakePiece(name);
        // The sign of x makes a leg left or right: the tilt test expects −20° for the leg at −0.3
        // and +20° for the one at 0.3.
        RotationSpring Leg(string side, float x)
        {
            var leg = Make($"{name} {side} leg", piece.SceneObject, x, -0.2f);
            var arm = leg.AddComponent<Rotatable>();
            arm.LocalEndPoint = new Vector2(0f, -0.4f);
            var spring = leg.AddComponent<RotationSpring>();
            spring.RotationLimit = 60f;
            leg.AddComponent<RotatingMotionReactor>();
            leg.AddComponent<MeshFilter>();
            leg.AddComponent<MeshRenderer>();
            return spring;
        }
        var left = Leg("left", -0.3f);
        var right = Leg("right", 0.3f);
        return (piece, left, right);
    }

    [Theory]
    [InlineData(Butt, -20f, 20f)]
    [InlineData(Foot, 0f, 0f)]     // standing, not seated
    [InlineData(null, 0f, 0f)]     // no snapper: no seat
    public void A_seated_creature_tilts_its_legs_outward_and_back_to_zero_when_taken_out(string? anchor, float left, float right)
    {
        var (piece, l, r) = Creature();
        var tilt = piece.SceneObject.AddComponent<TiltSittingLegs>();
        tilt.TiltAngle = 20f;
        // A starting angle that is neither 0 nor a tilt shows that tilting replaces the rest angle
        // (−20, not −15) and that detaching sets it to 0, in the rows without a seat as well.
        l.RestAngle = 5f;
        r.RestAngle = 5f;
        var seat = Seat("Stump", anchor);

        seat.Attach(piece);
        if (anchor == Butt)
        {
            Assert.Equal(left, l.RestAngle);
            Assert.Equal(right, r.RestAngle);
        }
        seat.Detach(piece);

        Assert.Equal(0f, l.RestAngle); // untilt writes 0, not the angle before
        Assert.Equal(0f, r.RestAngle);
    }

    [Fact]
    public void A_basket_locks_and_hides_the_legs_of_the_piece_put_in_but_not_of_one_on_top()
    {
        var basket = MakeSocket("Basket");
        // HideLegsToo adds the renderers to what is switched off; the motion reactors go off with
        // the lock.
        basket.SceneObject.AddComponent<LockAttachedLegs>().HideLegsToo = true;
        var (newt, l, _) = Creature();
        newt.SceneObject.AddComponent<TiltSittingLegs>();
        var (beetle, bl, _) = Creature("Beetle");
        beetle.SceneObject.AddComponent<TiltSittingLegs>();
        // The arm starts away from its rest angle, so the lock can be seen to bring it from 25° to
        // the rest of 3°.
        l.Rotatable!.Degrees = 25f;
        l.RestAngle = 3f;

        basket.Attach(newt);
        // The beetle sits in the newt's own socket, not in the basket, so its legs are left
        // visible.
        newt.Socket!.Attach(beetle);

        Assert.Equal(3f, l.Rotatable.Degrees, 3);
        Assert.False(l.GetComponent<RotatingMotionReactor>()!.Enabled);
        Assert.False(l.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(bl.GetComponent<MeshRenderer>()!.Enabled);

        basket.Detach(newt);
        Assert.True(l.GetComponent<RotatingMotionReactor>()!.Enabled);
        Assert.True(l.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Standing_on_a_foot_socket_locks_the_legs_and_takes_their_drivers_out()
    {
        var (piece, l, _) = Creature();
        // A part driver would go on stepping the leg's spring during the rig pass, so the lock has
        // to switch it off too and bring it back on detaching.
        var driver = l.SceneObject.AddComponent<PartDriver>();
        piece.SceneObject.AddComponent<LockStandingLegs>();
        var ledge = Seat("Ledge", Foot);

        ledge.Attach(piece);
        Assert.False(driver.Enabled);
        Assert.False(l.GetComponent<RotatingMotionReactor>()!.Enabled);

        ledge.Detach(piece);
        Assert.True(driver.Enabled);
    }

    [Fact]
    public void A_seated_tail_rises_and_narrows_then_comes_back()
    {
        var piece = MakePiece("Newt");
        var tailObj = Make("Tail", piece.SceneObject);
        tailObj.AddComponent<Rotatable>();
        var spring = tailObj.AddComponent<RotationSpring>();
        spring.RestAngle = 10f;
        spring.RotationLimit = 40f;
        var tail = tailObj.AddComponent<RaiseSittingTail>();
        tail.RaiseAngle = 30f;
        tail.RangeScale = 0.5f;
        var seat = Seat("Stump", Butt);

        seat.Attach(piece);
        // 10° + 30° gives the rest angle, and 40° × 0.5 the limit.
        Assert.Equal((40f, 20f), (spring.RestAngle, spring.RotationLimit));
        // A second raise on top of the first would give 70° and 10°, and the lowering would then
        // not get back to the start.
        tail.Raise(); // already raised: nothing
        Assert.Equal((40f, 20f), (spring.RestAngle, spring.RotationLimit));
        seat.Detach(piece);
        Assert.Equal((10f, 40f), (spring.RestAngle, spring.RotationLimit));

        // A limit scaled by 0 is 0, and no division brings 40 back from that, so the value from
        // before the raise has to be remembered.
        tail.RangeScale = 0f; // cannot be divided back out: the saved limit comes back
        seat.Attach(piece);
        Assert.Equal(0f, spring.RotationLimit);
        seat.Detach(piece);
        Assert.Equal(40f, spring.RotationLimit);
    }

    [Theory]
    [InlineData(-0.5f, 0.1f)]   // snapped half a unit left: a jolt of 0.2 × 0.5 to the right
    [InlineData(0f, 0f)]        // did not move: no jolt
    public void A_snap_jolts_the_stack_root_after_the_socket_drivers(float snap, float jolt)
    {
        var manager = Make("Sockets").AddComponent<SocketManager>();
        // The piece starts off the seat by the opposite of the snap, so for −0.5 it stands at 4.5
        // and is moved to 4 on attaching.
        var piece = MakePiece("Newt", x: 4f - snap);
        piece.SceneObject.AddComponent<RecoilOnAttach>();
        var heard = new List<Vector2>();
        piece.Moveable!.OnDidAccelerate += (_, a) => heard.Add(a);
        var seat = MakeSocket("Seat", null, 4f, 0f);
        seat.OnContentAdded += (_, p) => p.Moveable!.Position = new Vector2(4f, 0f); // what a snapper does

        // Attaching moves the piece, but the recoil is raised by the manager's UpdateDrivers, when
        // the move is complete. For −0.5 it is 0.2 × 0.5 = 0.1, against the direction of the move.
        seat.Attach(piece);
        Assert.Empty(heard); // not yet: the jolt waits for the socket step
        manager.UpdateDrivers();

        if (jolt == 0f) Assert.Empty(heard);
        else Assert.Equal(jolt, Assert.Single(heard).X, 4);
    }

    /// <summary>
    /// From one piece up, the lengths follow 2 − 1/n³: 1, then 2 − 1/8 = 15/8, then 2 − 1/27,
    /// coming close to double but not reaching it. The mass goes up by 2 with each piece.
    /// </summary>
    [Theory]
    // pieces stacked: arm length and mass for an unloaded arm of length 1 and mass 2
    [InlineData(0, 1f, 2f)]
    [InlineData(1, 1f, 4f)]
    [InlineData(2, 15f / 8f, 6f)]
    [InlineData(3, 2f - 1f / 27f, 8f)]
    public void A_rigged_socket_grows_longer_and_heavier_with_its_stack(int pieces, float length, float mass)
    {
        var back = Make("Back");
        var arm = back.AddComponent<Rotatable>();
        arm.LocalEndPoint = new Vector2(0f, 1f);
        arm.Mass = 2f;
        var socket = MakeSocket("Back socket", back, 0f, 1f);
        var rigged = socket.SceneObject.AddComponent<RiggedSocket>();
        rigged.Rotatable = arm;
        // The component was added before it had an arm, so it is switched off and on again to run
        // its enabling with the arm set.
        rigged.Enabled = false;
        rigged.Enabled = true;

        var on = socket;
        var stacked = new List<StackPiece>();
        // At least two pieces go on, each in the socket of the one below, and the surplus is taken
        // off from the top. The rows for 0 and 1 thereby check that the arm shrinks back, while
        // those for 2 and 3 check growth alone.
        for (int i = 0; i < Math.Max(pieces, 2); i++)
        {
            var p = MakePiece($"Block {i}");
            on.Attach(p);
            stacked.Add(p);
            on = p.Socket!;
        }
        for (int i = stacked.Count - 1; i >= pieces; i--) stacked[i].Socketable!.Socket!.Detach(stacked[i]);

        Assert.Equal(length, arm.LocalLength, 4);
        Assert.Equal(mass, arm.Mass, 4);
    }

    [Fact]
    public void A_socket_carried_by_a_piece_is_found_in_the_pieces_map_while_the_piece_sits_in_a_socket()
    {
        var floor = MakeSocket("Floor");
        var newt = MakePiece("Newt", x: 3f);
        var map = newt.SceneObject.AddComponent<SocketProximityMap>();
        var back = newt.Socket!;
        back.SceneObject.AddComponent<SocketProximityPoint>();
        floor.Attach(newt);

        // The area spans x from 2 to 4 around the newt at x = 3. The newt is already in the
        // floor's socket, so the map must still know its own back socket then.
        var found = map.GetPoints(new Vector2(2f, 0f), new Vector2(4f, 2f));

        Assert.Equal(back, Assert.Single(found).Socket);
    }

    [Fact]
    public void A_rigged_socket_turns_with_the_dock_of_its_anchor()
    {
        var dock = Make("Torso").AddComponent<MoveableDock>();
        var socket = MakeSocket("Back socket");
        socket.SceneObject.AddComponent<Moveable>();
        var anchor = socket.SceneObject.AddComponent<MoveableAnchor>();
        anchor.Dock = dock;
        // Added last, when the anchor and its dock are already in place.
        socket.SceneObject.AddComponent<RiggedSocket>();

        dock.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        dock.UpdateDock();

        // The rotations are equal after a single update, so the socket takes the whole turn at
        // once instead of easing into it.
        Assert.Equal(dock.Transform.Rotation, socket.Transform.Rotation);
    }

    [Fact]
    public void A_bird_flaps_while_it_sits_in_a_spot()
    {
        var wing = Make("Wing");
        wing.AddComponent<Rotatable>();
        var flapper = wing.AddComponent<BirdWingFlapper>();
        var flap = Make("Bird").AddComponent<FlapWhileAttached>();
        flap.Flappers = new[] { flapper };
        var nest = Make("Nest").AddComponent<Spot>();

        flap.ReceiveMessage(new AttachedMessage(nest));
        // The messages set just the target; the flapper's own amount eases toward it in
        // UpdateAmount.
        Assert.Equal(1f, flapper.TargetAmount);
        flap.ReceiveMessage(new DetachedMessage(nest));
        Assert.Equal(0f, flapper.TargetAmount);
    }
}
