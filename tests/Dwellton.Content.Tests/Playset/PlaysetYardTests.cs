/*
 * Runs the baked yard headlessly and checks how its pieces, sockets, toys and opening view respond
 * to simulated touches. The constructor loads the scene and steps it twice, and each test then
 * works on that fresh host. Tests that touch something first aim the view with YardView.LookAt,
 * then read positions, and pass scene points to Mouse, which projects them to pixels and steps the
 * host. A drag is a press, a run of small moves, often a hold, and a release. The name of the
 * socket holding a piece, such as Hand, Air or FlatGrass, tells where it stands at each stage.
 */
using System.Numerics;
using Dwellton.Content.Playset;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Stagings;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The yard as baked: its props answer taps with a push and a boing, and its ball is held, dragged and dropped.</summary>
public sealed class PlaysetYardTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public PlaysetYardTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        // Created ahead of Start so that warnings from loading the scene are caught too.
        m_Problems = new(LogLevel.Warning);
        m_Host.Start(PlaysetYard.Path);
        // The window size must be known before a scene point can be turned into pixels, so it is
        // set before the first steps and touches.
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>Screen pixels (origin bottom left) of a scene point seen by the main camera.</summary>
    static Vector2 Pixel(Vector2 scene)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point is projected once, before stepping, so with several frames the finger holds one
    /// pixel throughout. A press and a move differ only in whether the button was already down.
    /// </summary>
    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        m_Host.NextInput.MousePosition = Pixel(scene);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    [Fact]
    public void The_ball_follows_the_finger_at_its_grab_point_and_falls_back_to_the_grass_when_let_go()
    {
        YardView.LookAt(m_Host, 0f);
        var ball = SceneObject.Find("Ball")!.GetComponent<Moveable>()!;
        var grab = ball.GetComponent<Grabbable>()!;
        var start = ball.Position;
        // Grabbing off the centre is what gives the test a grab offset to check; a touch on the
        // centre would hide a jump of the ball to the finger.
        var offset = new Vector2(0.2f, 0.1f);

        var piece = ball.GetComponent<Piece>()!;
        Assert.Equal("FlatGrass", piece.Socketable!.Socket!.Name);

        Mouse(start + offset, true);
        Assert.True(grab.IsGrabbed);
        var lift = new Vector2(1f, 3f);
        for (int i = 1; i <= 30; i++) Mouse(start + offset + lift * (i / 30f), true);
        Assert.Equal("Hand", piece.Socketable.Socket!.Name);
        // The ball trails the finger, so it gets 40 frames at rest to catch up before the distance
        // is measured.
        Mouse(start + offset + lift, true, 40);
        // The grabbed point (the ball plus its decayed offset) is under the finger.
        Assert.True(Vector2.Distance(start + offset + lift, ball.Position + grab.GrabOffset) < 0.01f,
            $"ball at {ball.Position}, offset {grab.GrabOffset}");

        // Ten frames are short enough to find the ball still in the air and already moving down.
        // The 150 that follow let it land and come to rest.
        Mouse(start + offset + lift, false, 10);
        Assert.False(grab.IsGrabbed);
        Assert.Equal("Air", piece.Socketable.Socket!.Name);
        Assert.True(ball.Velocity.Y < 0f, "falling");
        m_Host.Step(150);
        Assert.Equal("FlatGrass", piece.Socketable.Socket!.Name);
        // Only the height is compared, because the drag carried the ball 1 unit sideways.
        Assert.Equal(start.Y, ball.Position.Y, 3);
        Assert.True(ball.Velocity.Length() < 1e-3f);
        m_Problems.AssertNone();
    }

    [Fact]
    public void A_block_dragged_off_the_shelf_snaps_into_the_free_seat_and_the_shelf_bounces()
    {
        YardView.LookAt(m_Host, 0f);
        var block = SceneObject.Find("Block1")!.GetComponent<Piece>()!;
        var seat2 = SceneObject.Find("Seat2")!.GetComponent<Socket>()!;
        var shelf = SceneObject.Find("Shelf")!.GetComponent<Rotatable>()!;
        Assert.Equal("Seat1", block.Socketable!.Socket!.Name);
        var from = block.Moveable!.Position;

        Mouse(from, true);
        // Lifts the block 1.2 straight up before moving it across, so it leaves Seat1 and is in
        // the hand before it nears the other seat.
        for (int i = 1; i <= 20; i++) Mouse(from + new Vector2(0f, 1.2f * i / 20f), true);
        Assert.Equal("Hand", block.Socketable.Socket!.Name);
        var over = seat2.Position + new Vector2(0f, 0.9f);
        for (int i = 1; i <= 20; i++) Mouse(Vector2.Lerp(from + new Vector2(0f, 1.2f), over, i / 20f), true);
        Mouse(over, true, 30);
        Mouse(over, false);

        // Checked one frame after the release: the block goes straight from the hand into the
        // seat, though it was let go with the finger 0.9 above it.
        Assert.Same(seat2, block.Socketable.Socket);
        Assert.Equal(seat2.Position.Y, block.Alignable!.GetAnchor<FootAnchor>()!.Position.Y, 2);
        // Read right after the snap, while the shelf is still swinging from it; after a longer
        // wait it could be at rest.
        Assert.NotEqual(0f, shelf.AngularVelocity);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_starting_stack_lifted_by_its_bottom_block_lands_whole_and_a_ball_thrown_after_lands_too()
    {
        YardView.LookAt(m_Host, PlaysetYard.BlockStackX);
        var bottom = SceneObject.Find("Block3")!.GetComponent<Piece>()!;
        var top = SceneObject.Find("Block2")!.GetComponent<Piece>()!;
        // Two sockets are in play: bottom.Socket is the one the block itself carries for things on
        // top, while Socketable.Socket is the one a piece sits in. The stack is whole while the
        // top block sits in the bottom block's own socket.
        Assert.Same(bottom.Socket, top.Socketable!.Socket);
        var from = bottom.Moveable!.Position;
        var over = from + new Vector2(1.5f, 2f);
        Mouse(from, true);
        for (int i = 1; i <= 20; i++) Mouse(Vector2.Lerp(from, over, i / 20f), true);
        Mouse(over, true, 10);
        Mouse(over, false, 150);

        Assert.Equal("FlatGrass", bottom.Socketable!.Socket!.Name);
        // The foot anchor is the piece's underside, so this puts the bottom of the block, not its
        // centre, at grass height.
        Assert.Equal(PlaysetYard.GrassHeight, bottom.Alignable!.GetAnchor<FootAnchor>()!.Position.Y, 3);
        Assert.Same(bottom.Socket, top.Socketable.Socket);

        var ball = SceneObject.Find("Ball")!.GetComponent<Piece>()!;
        YardView.LookAt(m_Host, ball.Moveable!.Position.X);
        // Read after the view is aimed, as both the touch and the expected landing height rest on
        // it.
        var start = ball.Moveable.Position;
        Mouse(start, true);
        // Five moves of 0.6 raise the ball 3 units in five frames, so it is let go while moving
        // fast, without a hold.
        for (int i = 1; i <= 5; i++) Mouse(start + new Vector2(0f, 0.6f * i), true);
        Mouse(start + new Vector2(0f, 3f), false, 240);
        Assert.Equal("FlatGrass", ball.Socketable!.Socket!.Name);
        Assert.Equal(start.Y, ball.Moveable.Position.Y, 3);
        m_Problems.AssertNone();
    }

    [Theory]
    [InlineData(1f, 0f)] // along the grass, fast onto the rising slope
    [InlineData(1f, -1f)] // down into the grass and on up the slope
    [InlineData(-1f, 0f)] // to the gate's end of the yard
    [InlineData(1f, 1f)] // high over the top of the view
    public void A_fast_flick_never_throws_the_ball_out_of_the_yard(float dx, float dy)
    {
        YardView.LookAt(m_Host, 0f);
        var ball = SceneObject.Find("Ball")!.GetComponent<Piece>()!;
        var ground = SceneObject.Find("Ground")!.GetComponent<YardGround>()!;
        var start = Pixel(ball.Moveable!.Position);
        // The flick is worked out in pixels from this one start, so its speed does not depend on
        // later projections.
        m_Host.NextInput.MousePosition = start;
        m_Host.NextInput.MouseButtons[0] = true;
        m_Host.Step();
        for (int i = 1; i <= 3; i++)
        {
            // 250 pixels a frame for three frames makes 750, more than the window's height of 720,
            // so the flicks with a vertical part end outside the window.
            m_Host.NextInput.MousePosition = start + new Vector2(dx, dy) * 250f * i;
            m_Host.NextInput.MouseButtons[0] = true;
            m_Host.Step();
        }
        m_Host.NextInput.MouseButtons[0] = false;
        m_Host.Step(400);

        // The foot is compared with the floor, since the floor's height is where the ball's
        // underside rests.
        var foot = ball.Alignable!.GetAnchor<FootAnchor>()!.Position;
        Assert.InRange(foot.X, PlaysetYard.YardLeft, PlaysetYard.YardRight);
        // The floor is asked for at the foot's own x, because on the slope the height changes
        // along the yard.
        Assert.Equal(ground.GetFloorAt(foot.X).Position.Y, foot.Y, 3);
        Assert.Contains(ball.Socketable!.Socket!.Name, new[] { "GateGrass", "Sandbox", "FlatGrass", "SlopedGrass", "Hilltop" });
        m_Problems.AssertNone();
    }

    /// <summary>A staged piece of a kind lying in the named socket.</summary>
    static Piece Staged<T>(string socket) where T : PieceSKU
        => SceneObject.Find(socket)!.GetComponent<Socket>()!.GetContents().OfType<Piece>().First(p => p.SKU == PlaysetYard.SkuOf<T>());

    [Fact]
    public void An_acorn_dropped_back_into_the_sandbox_wriggles_into_the_sand_and_stays_on_it()
    {
        YardView.LookAt(m_Host, -16f);
        var acorn = Staged<AcornSKU>("Sandbox");
        var wiggle = acorn.GetComponent<SandWiggle>()!;
        // Lets any wriggle from the scene's opening end first, so the one seen later must come
        // from the drop.
        m_Host.Step(60);
        Assert.False(wiggle.IsWiggling);
        var start = acorn.Moveable!.Position;
        var over = start + new Vector2(0.8f, 3f);
        Mouse(start, true);
        for (int i = 1; i <= 40; i++) Mouse(Vector2.Lerp(start, over, i / 40f), true);
        Mouse(over, true, 40);
        Mouse(over, false);
        // The release is 3 units up, so the acorn has to fall into the sand by itself instead of
        // snapping there.
        Assert.Equal("Air", acorn.Socketable!.Socket!.Name);

        bool wiggled = false;
        // Steps one frame at a time and stops at the first visible rocking. A single look after a
        // fixed wait could miss it, either between landing and wriggle or as the angle crosses
        // zero.
        for (int i = 0; i < 150 && !wiggled; i++)
        {
            m_Host.Step();
            wiggled = wiggle.IsWiggling && MathF.Abs(MathUtilAngle(acorn.SceneObject)) > 1f;
        }
        Assert.True(wiggled, $"the acorn rocks once it lands in the sand (it is in {acorn.Socketable.Socket?.Name})");
        Assert.Equal("Sandbox", acorn.Socketable.Socket!.Name);
        m_Host.Step(60);
        Assert.False(wiggle.IsWiggling);
        // The wriggle must leave no tilt behind, and the foot must be back at the height of the
        // surrounding grass.
        Assert.Equal(0f, MathUtilAngle(acorn.SceneObject), 3);
        Assert.True(WendlePlayset.Flooring.FloorableUtil.IsFloored(acorn));
        Assert.Equal(PlaysetYard.GrassHeight, acorn.Alignable!.GetAnchor<FootAnchor>()!.Position.Y, 3);
        m_Problems.AssertNone();
    }

    [Fact]
    public void Nothing_snaps_into_the_seat_behind_the_bush()
    {
        YardView.LookAt(m_Host, 0f);
        var block = SceneObject.Find("Block1")!.GetComponent<Piece>()!;
        var hidden = SceneObject.Find("Seat3")!.GetComponent<Socket>()!;
        var from = block.Moveable!.Position;
        // The drop point is only 0.6 above the seat, nearer than the 0.9 at which Seat2 takes the
        // same block, so distance cannot be what keeps the block out.
        var over = hidden.Position + new Vector2(0f, 0.6f);
        Mouse(from, true);
        for (int i = 1; i <= 20; i++) Mouse(from + new Vector2(0f, 1.2f * i / 20f), true);
        for (int i = 1; i <= 20; i++) Mouse(Vector2.Lerp(from + new Vector2(0f, 1.2f), over, i / 20f), true);
        Mouse(over, true, 30);
        Mouse(over, false);

        // One frame after the release an accepted block would already be in the seat; Air shows it
        // was refused.
        Assert.Equal("Air", block.Socketable!.Socket!.Name);
        m_Host.Step(150);
        Assert.True(hidden.IsEmpty);
        // The landing spot is near the foot of the slope, so either kind of grass is accepted.
        Assert.Contains(block.Socketable.Socket!.Name, new[] { "FlatGrass", "SlopedGrass" });
        m_Problems.AssertNone();
    }

    [Fact]
    public void A_berry_picked_off_the_bush_grows_back_as_the_next_kind_and_the_press_makes_it_jam()
    {
        YardView.LookAt(m_Host, 19.5f);
        var stem = SceneObject.Find("Stem")!.GetComponent<Socket>()!;
        // Gives the berry time to grow: the stem's scale has to reach 1 before the berry is
        // picked.
        m_Host.Step(150);
        var berry = (Piece)stem.GetFirstContent()!;
        Assert.Equal(YardPieces.SkuOf(typeof(BerrySKU)), berry.SKU);
        Assert.Equal(1f, stem.Scale, 2);

        var funnel = SceneObject.Find("Funnel")!.GetComponent<Socket>()!;
        var from = berry.Moveable!.Position;
        var over = funnel.Position + new Vector2(0f, 0.3f);
        Mouse(from, true);
        for (int i = 1; i <= 30; i++) Mouse(Vector2.Lerp(from, over, i / 30f), true);
        Assert.Equal("Hand", berry.Socketable!.Socket!.Name);
        Mouse(over, true, 30);
        Mouse(over, false);
        // The berry is in the funnel on the very frame of its release, which starts the press; the
        // jam is looked for only after the wait below.
        Assert.Same(funnel, berry.Socketable.Socket);

        // The bush regrows the next kind (a leaf), and the press gives jam for the berry.
        m_Host.Step(120);
        Assert.Equal(YardPieces.SkuOf(typeof(LeafSKU)), ((IPiece)stem.GetFirstContent()!).SKU);
        Assert.Equal(YardPieces.SkuOf(typeof(JamJarSKU)), ((IPiece)funnel.GetFirstContent()!).SKU);
        m_Problems.AssertNone();
    }

    [Fact]
    public void Bees_bob_and_flowers_sway_on_their_own()
    {
        var bee = SceneObject.Find("Bee1")!.Transform;
        var flower = SceneObject.Find("Flower1")!.Transform;
        // The extremes start reversed, so the first frame's height replaces both low and high.
        float low = float.MaxValue, high = float.MinValue, sway = 0f;
        for (int i = 0; i < 120; i++)
        {
            m_Host.Step();
            low = MathF.Min(low, bee.Position.Y);
            high = MathF.Max(high, bee.Position.Y);
            sway = MathF.Max(sway, MathF.Abs(MathUtilAngle(flower.SceneObject)));
        }
        // This is the full travel from lowest to highest point, so a bob of 0.2 to 0.23 either
        // side of the middle passes. The sway is the largest tilt to one side, in degrees, with
        // 0.01 of room above 7.
        Assert.InRange(high - low, 0.4f, 0.46f);
        Assert.InRange(sway, 5f, 7.01f);
    }

    [Theory]
    [InlineData("JellyBox")]
    [InlineData("Balloon")]
    [InlineData("TyreSwing")]
    [InlineData("Sunflower")]
    public void A_tap_on_a_prop_kicks_it_with_a_boing(string name)
    {
        var prop = SceneObject.Find(name)!;
        // LookAt takes an x in the yard's own layout, while the prop's position in the scene
        // includes Shift, so Shift is taken off.
        YardView.LookAt(m_Host, prop.Transform.Position.X - YardView.Shift);
        var before = (prop.Transform.LocalScale, prop.Transform.LocalEulerAngles.Z);
        m_Host.Step(30);
        // The baseline is taken after 30 frames, because a prop may still be moving when the view
        // arrives. The earlier reading serves only the failure message.
        var settled = (prop.Transform.LocalScale, Angle: MathUtilAngle(prop));
        var centre = prop.GetComponent<WendleTouch.TouchArea>()!.Bounds.Center;

        Mouse(new Vector2(centre.X, centre.Y), true);
        // Sources are checked on the frame of the press, while the short sound must still be
        // playing.
        bool boing = EngineObject.FindAll<AudioSource>().Any(s => s.IsPlaying && s.Clip?.Name == "Boing");
        Mouse(new Vector2(centre.X, centre.Y), false, 12);

        Assert.True(boing, "a boing plays");
        var after = (prop.Transform.LocalScale, Angle: MathUtilAngle(prop));
        // Either sign of a kick will do, since some props squash and others tilt: a scale change
        // over 0.02 or a turn of more than 1 degree.
        Assert.True(Vector3.Distance(after.LocalScale, settled.LocalScale) > 0.02f || MathF.Abs(after.Angle - settled.Angle) > 1f,
            $"{name} did not move: {settled} then {after} (at first {before})");
    }

    [Fact]
    public void A_tap_puts_sunglasses_on_the_sun_a_block_on_the_hook_lights_the_lamp_and_a_swipe_spins_the_pinwheel()
    {
        // False both for an object that is not found and for one that is inactive, so it can be
        // asked about either face of a pair.
        static bool Showing(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true };
        YardView.LookAt(m_Host, -19f);
        m_Host.Step(60);
        var tune = SceneObject.Find("YardTune")!.GetComponent<WendlePlayset.Audio.MusicOnEnable>()!;
        Assert.True(tune.AudioPlayer is { IsPlaying: true }, "the yard's tune loops");
        Assert.True(Showing("SunSmile"));
        var sun = SceneObject.Find("Sun")!.Transform.Position;
        Mouse(new Vector2(sun.X, sun.Y), true, 2);
        Mouse(new Vector2(sun.X, sun.Y), false, 2);
        Assert.True(Showing("SunCool"));
        Assert.False(Showing("SunSmile"));

        Assert.True(Showing("LanternOff"));
        var hook = SceneObject.Find("LampHook")!.GetComponent<Socket>()!;
        var block = Staged<WoodenBlockSKU>("Sandbox");
        var from = block.Moveable!.Position;
        // Lets go 0.5 above the hook, so the block has to be taken by the socket and not merely
        // left at its position.
        var to = new Vector2(hook.Transform.Position.X, hook.Transform.Position.Y + 0.5f);
        Mouse(from, true);
        for (int i = 1; i <= 30; i++) Mouse(Vector2.Lerp(from, to, i / 30f), true);
        Mouse(to, true, 30);
        Mouse(to, false, 20);
        Assert.True(hook.Contains(block), $"block at {block.Moveable.Position}, hook at {hook.Transform.Position}");
        Assert.True(Showing("LanternOn"));

        YardView.LookAt(m_Host, YardToys.PinwheelX);
        var blades = SceneObject.Find("PinwheelBlades")!.GetComponent<Rotatable>()!;
        var hub = new Vector2(YardToys.PinwheelX + YardView.Shift, YardToys.PinwheelHeadY);
        Mouse(hub + new Vector2(0.6f, 0f), true);
        for (int i = 1; i <= 6; i++)
        {
            // Six steps of 0.25 radians carry the finger to 1.5, about 86 degrees,
            // counter-clockwise on a circle of 0.6 around the hub. That is why the spin must be
            // positive.
            float a = i * 0.25f;
            Mouse(hub + 0.6f * new Vector2(MathF.Cos(a), MathF.Sin(a)), true);
        }
        // Measured with the finger still down, so it shows the blades being driven by the swipe
        // itself.
        Assert.True(blades.AngularVelocity > 0.01f, $"spin {blades.AngularVelocity}");
        Mouse(hub, false, 2);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_gate_slides_along_its_rail_only_and_stops_dead_at_its_post()
    {
        YardView.LookAt(m_Host, -16f);
        var gate = SceneObject.Find("Gate")!.GetComponent<WendlePlayset.Spots.Common.SlidingPanel>()!;
        var start = gate.Moveable.Position;
        var grip = start + new Vector2(0f, 0.4f);
        Mouse(grip, true);
        // Pulls 2 units right and 1 up. The upward part is there to show that the gate ignores it
        // and keeps its height.
        for (int i = 1; i <= 20; i++) Mouse(grip + new Vector2(0.1f * i, 0.05f * i), true);
        Mouse(grip + new Vector2(2f, 1f), true, 30);
        Assert.Equal(start.Y, gate.Moveable.Position.Y, 4);
        // The gate's stop is its layout x plus its travel, moved by Shift into the scene. The
        // finger is held there for 30 frames and the gate must not creep past.
        Assert.Equal(YardToys.GateX + YardToys.GateTravel + YardView.Shift, gate.Moveable.Position.X, 3);
        Assert.True(gate.IsStopped);
        Mouse(grip + new Vector2(2f, 1f), false, 2);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_yard_opens_on_one_of_its_three_stagings_all_laid_out_and_glides_to_it()
    {
        // Single throws unless there is exactly one controller, so a second one fails the test
        // here.
        var controller = EngineObject.FindAll<StagingController>().Single();
        Assert.True(controller.IsInitialized && controller.DidPresent);
        Assert.Equal(3, controller.Stagings.Length);
        var chosen = controller.SelectedStaging!;
        var projector = SceneObject.Find("Pan")!.GetComponent<WendlePlayset.Parallax.ParallaxProjector>()!;
        // The glide begins PanDistance to the left of the chosen staging. The view is not aimed by
        // hand in this test, as that would disturb the movement being measured.
        float start = chosen.ProjectorX - YardStagings.PanDistance;
        Assert.InRange(projector.ParallaxPosition.X, start - 1e-3f, start + 0.5f);
        m_Host.Step(18);
        // After 18 more frames the view must be truly under way: at least 0.5 past the start and
        // still 0.3 short of the goal. A view that jumped or stood still fails.
        Assert.InRange(projector.ParallaxPosition.X, start + 0.5f, chosen.ProjectorX - 0.3f);
        m_Host.Step(160);
        Assert.Equal(chosen.ProjectorX, projector.ParallaxPosition.X, 2);

        // Every staging is laid out, shown or not: the sand play, a little block on top of the shelf's block, the picnic.
        static IEnumerable<string> Kinds(string socket) => SceneObject.Find(socket)!.GetComponent<Socket>()!.GetContents().OfType<Piece>().Select(p => p.SKU ?? "");
        // The comparison depends on order: two blocks, then an acorn, then a seed. Balls are
        // filtered out, so one lying in the sandbox does not matter.
        Assert.Equal(new[] { PlaysetYard.SkuOf<WoodenBlockSKU>(), PlaysetYard.SkuOf<WoodenBlockSKU>(), PlaysetYard.SkuOf<AcornSKU>(), PlaysetYard.SkuOf<SeedSKU>() },
            Kinds("Sandbox").Where(k => k != PlaysetYard.SkuOf<BallSKU>()));
        var block1 = SceneObject.Find("Block1")!.GetComponent<Piece>()!;
        // block1.Socket is the block's own socket, so its first content is the little block
        // standing on it.
        Assert.Equal(PlaysetYard.SkuOf<WoodenBlockSKU>(), ((Piece)block1.Socket!.GetFirstContent()!).SKU);
        var picnic = Kinds("Hilltop").ToList();
        Assert.Equal(2, picnic.Count(k => k == PlaysetYard.SkuOf<AcornCookieSKU>()));
        Assert.Contains(PlaysetYard.SkuOf<JamJarSKU>(), picnic);
        var puff = EngineObject.FindAll<Piece>().First(p => p.Name == "Puff");
        Assert.Equal("Hilltop", puff.Socketable!.Socket!.Name);
        // The reactor must refer to the very piece lying on the hilltop, not to another of the
        // same kind.
        Assert.Same(puff, EngineObject.FindAll<StagedPieceFaceReactor>().Single().Piece);
        m_Problems.AssertNone();
    }

    [Fact]
    public void A_ball_carried_to_the_edge_of_the_view_draws_the_view_after_it_and_an_open_drag_pans()
    {
        YardView.LookAt(m_Host, 0f);
        var projector = SceneObject.Find("Pan")!.GetComponent<WendlePlayset.Parallax.ParallaxProjector>()!;
        var ball = SceneObject.Find("Ball")!.GetComponent<Moveable>()!;
        var start = ball.Position;
        var edge = new Vector2(8.3f, 0f);
        Mouse(start, true);
        for (int i = 1; i <= 30; i++) Mouse(Vector2.Lerp(start, edge, i / 30f), true);
        // The finger stays put at the window's edge; the view keeps moving toward the yard's right.
        var pixel = Pixel(edge);
        // The same pixel is fed in on each of the 60 frames, so the finger gives no movement of
        // its own and whatever the view travels comes from the ball being held at the edge.
        for (int i = 0; i < 60; i++)
        {
            m_Host.NextInput.MousePosition = pixel;
            m_Host.NextInput.MouseButtons[0] = true;
            m_Host.Step();
        }
        float followed = projector.ParallaxPosition.X;
        Assert.True(followed > 1f, $"the view stayed at {followed}");
        m_Host.NextInput.MouseButtons[0] = false;
        // Lets the view and the ball settle, so that the pan measured next starts from rest.
        m_Host.Step(120);

        // A drag across the open sky moves the view the other way, by about as far as the finger went.
        float before = projector.ParallaxPosition.X;
        var sky = new Vector2(-4f, 4.4f);
        Mouse(sky, true);
        for (int i = 1; i <= 20; i++) Mouse(sky + new Vector2(0.2f * i, 0f), true);
        Mouse(sky + new Vector2(4f, 0f), false, 120);
        // The finger goes 4 units right and the projector's x falls. The wide range leaves room
        // for the view to glide on after the release.
        Assert.InRange(before - projector.ParallaxPosition.X, 3f, 8f);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_duck_ride_leans_toward_a_pulling_finger_only_so_far_and_springs_back_when_let_go()
    {
        YardView.LookAt(m_Host, YardToys.DuckRideX);
        var rock = SceneObject.Find("DuckRide")!;
        var duck = SceneObject.Find("Duck")!.GetComponent<Grabbable>()!;
        // Touches the duck 1.3 above the ride's pivot, so that a sideways pull has an arm to turn
        // it by.
        var seat = new Vector2(rock.Transform.Position.X, rock.Transform.Position.Y + 1.3f);
        Mouse(seat, true);
        Assert.True(duck.IsGrabbed);
        for (int i = 1; i <= 20; i++) Mouse(seat + new Vector2(0.1f * i, 0f), true);
        Mouse(seat + new Vector2(2f, 0f), true, 40);
        float lean = MathUtilAngle(rock);
        // A pull to the right turns the ride clockwise, which reads as a negative angle in
        // degrees.
        Assert.InRange(lean, -20f, -3f);
        Mouse(seat + new Vector2(4f, 0f), true, 40);
        // With the finger twice as far out, the lean must be the same to the nearest degree, which
        // shows it was already at its limit.
        Assert.Equal(lean, MathUtilAngle(rock), 0);
        Mouse(seat + new Vector2(4f, 0f), false, 300);
        // The spring is given 300 frames to die down, and up to 1 degree of remaining sway is
        // accepted.
        Assert.InRange(MathUtilAngle(rock), -1f, 1f);
        m_Problems.AssertNone();
    }

    /// <summary>
    /// Wraps the angle to a signed one, so that a small clockwise tilt reads as, say, -5 and not
    /// 355. The tests that compare with limits or take the absolute value rely on this.
    /// </summary>
    static float MathUtilAngle(SceneObject obj) => WendleUtils.MathUtil.WrappedAngle(obj.Transform.LocalEulerAngles.Z);
}
