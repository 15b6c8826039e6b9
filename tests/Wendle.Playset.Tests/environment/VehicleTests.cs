/*
 * Checks a draggable vehicle built from a mover, a sprung chassis with a seat, a dragger and a
 * driver that ties them together. Pulls on the handle or on seated pieces become velocity in the
 * mover, and the mass of the passengers presses on the suspension. The exhaust pipe and its cap
 * are built separately in their own tests, and the cap's landing feeds back into the suspension.
 * Tests call the update methods by hand, one call per tick.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Vehicles;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Tests.Environment;

public class VehicleTests : PlaysetTest
{
    readonly VehicleDriver m_Driver;
    readonly VehicleMover m_Mover;
    readonly VehicleDragger m_Dragger;
    readonly VehicleSuspension m_Suspension;
    readonly Socket m_Seat;
    readonly PanTargetTracker m_Tracker;

    public VehicleTests()
    {
        // Only times in seconds use this tick, such as the pop's audio delay; velocities here are
        // distances per tick.
        Clock.FixedDeltaTime = 0.25f;
        var tractor = Make("Tractor");
        tractor.AddComponent<Moveable>();
        tractor.AddComponent<Grabbable>();
        m_Mover = tractor.AddComponent<VehicleMover>();
        m_Mover.Configure(mass: 1f, friction: 0f, leftBound: -10f, rightBound: 10f);
        var chassis = Make("Chassis", tractor);
        chassis.AddComponent<Moveable>();
        m_Suspension = chassis.AddComponent<VehicleSuspension>();
        m_Suspension.Configure(upperLimit: 0.5f, lowerLimit: -0.5f, mass: 1f, stiffness: 0.1f, damping: 0.5f, gravity: 0.02f);
        var seat = Make("Seat", chassis, 0f, 1f);
        seat.AddComponent<Layer>();
        m_Seat = seat.AddComponent<Socket>();
        // Far more than the fingers below ever move, so a pull drags the vehicle instead of
        // plucking the piece from its seat.
        seat.AddComponent<DetachOnPluck>().Distance = 100f;
        chassis.AddComponent<SnappingForce>();
        m_Dragger = tractor.AddComponent<VehicleDragger>();
        m_Dragger.Response = 0.5f;
        m_Driver = tractor.AddComponent<VehicleDriver>();
        m_Tracker = Make("PanRig").AddComponent<PanTargetTracker>();
        m_Dragger.PanTargetTracker = m_Tracker;
        m_Dragger.PanTargets = new[] { Body("Front", tractor, 1f), Body("Back", tractor, -1f) };
    }

    Touch Finger(float x, float y) => new() { Position = Pixel(x, y), Timestamp = Clock.Time };

    /// <summary>
    /// The room is measured to the bound ahead. From 0 heading left it is 10, so -5 is cut to -2;
    /// from 9 heading right it is 1, so 5 becomes 0.2. At 12, outside the bounds, the way back is
    /// long and -1 passes unchanged.
    /// </summary>
    [Theory]
    // local x, wanted vx, given vx: at most a fifth of the room toward the bound it heads for, never vertical
    [InlineData(10f, 1f, 0f)]
    [InlineData(0f, -5f, -2f)]
    [InlineData(0f, -1f, -1f)]
    [InlineData(9f, 5f, 0.2f)]
    [InlineData(12f, -1f, -1f)]
    public void The_vehicle_eases_into_its_bounds_and_never_passes_them(float x, float vx, float expected)
    {
        Assert.Equal(new Vector2(expected, 0f), Bounded(x, vx));

        Vector2 Bounded(float at, float v)
        {
            m_Mover.Moveable!.LocalPosition = new Vector2(at, 0f);
            // The vertical 3 is there to be dropped; the result has to have y 0.
            return m_Mover.BoundVelocity(new Vector2(v, 3f));
        }
    }

    [Fact]
    public void One_finger_pulls_a_new_one_takes_over_and_only_the_handle_brings_the_view_along()
    {
        var piece = PieceTests.MakePiece("Farmer", "farmer");
        var hold = piece.SceneObject.AddComponent<Grabbable>();
        // Sitting in the seat is what makes the piece's grabbable pull the vehicle.
        m_Seat.Attach(piece);
        var first = Finger(0f, 1f);
        hold.Grab(Camera, first);
        Assert.Equal(new[] { hold }, m_Dragger.ActiveGrabbables.Keys);
        // A pull on a passenger moves the vehicle but leaves the view alone; only the vehicle's
        // own handle adds the two pan targets.
        Assert.Empty(m_Tracker.Targets);

        var handle = m_Mover.GetComponent<Grabbable>()!;
        var second = Finger(0f, 0f);
        handle.Grab(Camera, second);
        Assert.False(hold.IsGrabbed);
        Assert.Equal(new[] { handle }, m_Dragger.ActiveGrabbables.Keys);
        Assert.Equal(2, m_Tracker.Targets.Count);

        // The pull replaces the velocity: half the finger's lead.
        m_Mover.Moveable!.LocalVelocity = new Vector2(-3f, 0f);
        // The touch is moved in place, as the handle keeps following the same object. The lead is
        // 1 and the response 0.5, so the velocity becomes 0.5; adding to the old -3 would give
        // -2.5.
        second.Position = Pixel(1f, 0f);
        m_Dragger.UpdateDragger();
        Assert.Equal(0.5f, m_Mover.Velocity.X, 4);

        handle.Release(second);
        Assert.False(m_Dragger.IsGrabbed);
        Assert.Empty(m_Tracker.Targets);
    }

    [Fact]
    public void A_piece_plucked_out_of_its_seat_stops_pulling()
    {
        var piece = PieceTests.MakePiece("Farmer", "farmer");
        var hold = piece.SceneObject.AddComponent<Grabbable>();
        m_Seat.Attach(piece);
        hold.Grab(Camera, Finger(0f, 1f));
        Assert.True(m_Dragger.IsGrabbed);
        // The finger is still down, so leaving the seat is the only thing that can end the pull.
        m_Seat.Detach(piece);
        Assert.False(m_Dragger.IsGrabbed);
    }

    /// <summary>
    /// Each unit of mass lowers the chassis by 0.02 / 0.1 = 0.2. Masses 2 and 3 would give -1,
    /// which the lower limit holds at -0.5.
    /// </summary>
    [Theory]
    // passenger masses: the chassis settles at -load x gravity / stiffness, but never below its lower limit
    [InlineData(new[] { 1f }, -0.2f)]
    [InlineData(new[] { 1f, 1f }, -0.4f)]
    [InlineData(new[] { 2f, 3f }, -0.5f)]
    public void Passengers_lower_the_chassis_by_their_mass_down_to_its_limit(float[] masses, float y)
    {
        ISocket on = new SeatOnly(m_Seat);
        for (int i = 0; i < masses.Length; i++)
        {
            var p = PieceTests.MakePiece($"P{i}", "p", mass: masses[i]);
            SocketUtil.GetSocket(on)!.Attach(p);
            // The next piece goes on top of this one, so the load has to be summed over the whole
            // stack, not just the piece in the seat.
            on = p;
        }
        for (int i = 0; i < 300; i++) m_Driver.UpdateSuspension();
        Assert.Equal(y, m_Suspension.Body!.LocalPosition.Y, 3);
        // The force is used up by each update. Left in place, the same load would be added again
        // on every tick.
        Assert.Equal(Vector2.Zero, m_Suspension.ExternalForce);
    }

    /// <summary>
    /// Lets the loop above treat the bare seat like a piece with a socket, so the first passenger
    /// needs no special case.
    /// </summary>
    sealed class SeatOnly(Socket socket) : ISocket
    {
        public Socket? Socket => socket;
    }

    [Fact]
    public void A_massless_vehicle_counts_as_mass_one_and_wheels_turn_against_the_travel()
    {
        m_Mover.Configure(mass: 0f, friction: 0f, leftBound: -10f, rightBound: 10f);
        var wheel = Make("Wheel", m_Mover.SceneObject).AddComponent<Rotatable>();
        // The end point gives the wheel its radius of 0.5.
        wheel.LocalEndPoint = new Vector2(0.5f, 0f);
        m_Mover.Wheels = new[] { wheel };
        m_Mover.ApplyForce(new Vector2(1f, 0f));
        m_Mover.UpdateMover();
        // A force of 1 on a mass counted as 1 gives a speed of 1, which moves the vehicle by 1 in
        // a single update.
        Assert.Equal(1f, m_Mover.Moveable!.LocalPosition.X, 4);
        // Speed over radius with the sign turned: -(1 / 0.5) = -2.
        Assert.Equal(-2f, wheel.AngularVelocity, 4);
    }

    static SceneObject Pop()
    {
        var obj = Make("Pop");
        obj.AddComponent<AudioSource>().Clip = AudioClip.Create("pop", new float[4800], 1, 48000);
        return obj;
    }

    /// <summary>
    /// Counts the players under the audio manager, so a pop shows up only once its sound has
    /// started. Without a manager the count is 0.
    /// </summary>
    static int Pops() => AudioManager.Instance?.Transform.Children.Count(c => c.SceneObject.GetComponent<AudioPlayer>() != null) ?? 0;

    [Theory]
    // phase gained per tick, audio delay, ticks -> pops fired, sound heard yet: standing still never pops, a full
    // turn per tick pops every tick, a delay of 0 sounds in the wrap's own tick; the countdown starts in the
    // wrap's tick, so a delay of two ticks sounds on the next one
    [InlineData(0f, 0f, 10, 0, false)]
    [InlineData(4f, 0f, 3, 3, true)]
    [InlineData(0.5f, 0f, 2, 1, true)]
    [InlineData(0.5f, 0f, 4, 2, true)]
    [InlineData(4f, 0.5f, 1, 1, false)]
    [InlineData(0.5f, 0.5f, 2, 1, false)]
    [InlineData(0.5f, 0.5f, 3, 1, true)]
    public void The_pipe_winds_up_with_travel_and_pops_on_each_wrap(float speed, float delay, int ticks, int fired, bool heard)
    {
        var pipe = Make("Pipe").AddComponent<VehiclePipeDriver>();
        var spring = Make("Spout", pipe.SceneObject).AddComponent<StretchSpring>();
        pipe.Configure(Pop(), delay, freq: 0.5f, windupDist: 0.4f);
        int pops = 0;
        pipe.OnFired += _ => pops++;
        // The factor 2 cancels the frequency of 0.5, so the phase grows by the speed given in the
        // row. At 0.5 it wraps on ticks 2 and 4; with a delay of 0.5 s the first pop counts down
        // on ticks 2 and 3 and is heard on the third.
        for (int i = 0; i < ticks; i++) pipe.UpdatePipe(new Vector2(-speed * 2f, 0f));
        Assert.Equal(fired, pops);
        Assert.Equal(heard, Pops() > 0);
        // The phase has to be wrapped below 1 even when a single tick covers several turns.
        Assert.InRange(pipe.Phase, 0f, 0.9999f);
        Assert.True(spring.RestOffset <= 0f);
    }

    /// <summary>
    /// The smallest dock that can drive the cap: the cap moves when the event is raised, not by
    /// itself.
    /// </summary>
    sealed class Dock : Behaviour, IDock
    {
        public event Action<IDock>? OnDidUpdate;

        public void UpdateDock() => OnDidUpdate?.Invoke(this);
    }

    [Fact]
    public void The_cap_falls_onto_its_seat_follows_it_sideways_and_its_landing_recoils_the_chassis()
    {
        var dock = Make("Exhaust", x: 2f).AddComponent<Dock>();
        var cap = Make("Cap", x: 2f, y: 0f);
        cap.AddComponent<Moveable>();
        var anchor = cap.AddComponent<VehiclePipeSocketAnchor>();
        anchor.Configure(dock, gravity: 0.1f);
        // The cap starts right on the dock, so its offset from the dock is zero and the dock's
        // position is also its seat.
        Assert.Equal(Vector2.Zero, anchor.AnchorPoint);
        // Configured again only to turn on the recoil, through which a landing cap pushes the
        // chassis.
        m_Suspension.Configure(upperLimit: 0.5f, lowerLimit: -0.5f, mass: 1f, stiffness: 0.1f, damping: 0.5f, gravity: 0.02f, recoil: 1f);
        m_Suspension.PipeAnchor = anchor;
        int landings = 0;
        anchor.OnDidApplyAnchor += _ => landings++;

        anchor.Moveable!.Position = new Vector2(2f, 1f);
        dock.Transform.Position = new Vector3(2.5f, 0f, 0f);
        dock.UpdateDock();
        // One update takes the cap straight to the dock's new x, while y falls by gravity alone: 1
        // - 0.1 = 0.9.
        Assert.Equal(new Vector2(2.5f, 0.9f), anchor.Moveable.Position);
        Assert.Equal(0, landings);
        // Seven updates in all are enough for the drop of 1, as falls of 0.1, 0.2, 0.3 and 0.4
        // already add up to it.
        for (int i = 0; i < 6; i++) dock.UpdateDock();
        Assert.Equal(0f, anchor.Moveable.Position.Y, 4);
        Assert.True(landings >= 1);
        Assert.True(m_Suspension.ExternalForce.Y > 0f || landings > 1, "a resting cap pushes nothing further");
    }
}
