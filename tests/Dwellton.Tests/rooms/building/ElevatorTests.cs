/*
 * Provides BuildingFixture, the small building shared by the elevator tests, and checks how the
 * car picks floors, works its door and enters rooms. The usual path is to set the static start
 * floor, build the fixture, call StartOperating and step frames; a press is made by lighting a
 * button and then passing it to GoToFloor. The car moves through its states inside a routine that
 * advances with the frames, so tests wait for a state and the door together before they act.
 */
using System.Numerics;
using Dwellton.Utils;
using Clock = Engine.Clock;
using Engine;
using WendleTouch;

namespace Dwellton.Tests;

/// <summary>A car riding past five floors 3 units apart, with a two-leaf door and one button per floor.</summary>
public sealed class BuildingFixture
{
    public const float FloorHeight = 3f;
    public readonly Elevator Elevator;
    public readonly ElevatorDoor Door;
    public readonly List<Floor> Floors = new();
    /// <summary>
    /// A button's place in this list is its floor number, in step with Floors, so both must be
    /// filled in the same order and to the same length.
    /// </summary>
    public readonly List<ElevatorFloorButton> Buttons = new();

    public readonly List<FloorAnimation> Windows = new();

    public BuildingFixture(int floors = 5, bool windows = false)
    {
        var building = new SceneObject("Building");
        for (int i = 0; i < floors; i++)
        {
            var f = new SceneObject("Floor" + i);
            f.Transform.SetParent(building.Transform, false);
            f.Transform.Position = new Vector3(0f, i * FloorHeight, 0f);
            var area = f.AddComponent<TouchArea>();
            // The areas start disabled, so one found enabled later was switched on by the elevator
            // opening at that floor.
            area.Enabled = false;
            if (windows)
            {
                var w = new SceneObject("Window");
                w.Transform.SetParent(f.Transform, false);
                var window = w.AddComponent<FloorAnimation>();
                window.MeshAnimator = w.AddComponent<WendleMesh.MeshAnimator>();
                Windows.Add(window);
            }
            // Floor is added last, once its touch area and window exist. The fixture never hands
            // them over, and tests rely on Floor.TouchArea being set.
            Floors.Add(f.AddComponent<Floor>());
        }
        var car = new SceneObject("Car");
        var mover = car.AddComponent<Mover>();
        // These two values set how quickly the car travels, and the frame limits used in the tests
        // have to leave room for the trip.
        mover.Acceleration = 30f;
        mover.Damper = 11f;
        Elevator = car.AddComponent<Elevator>();
        for (int i = 0; i < floors; i++)
        {
            var b = new SceneObject("Button" + i);
            // The buttons ride with the car, as does the door below.
            b.Transform.SetParent(car.Transform, false);
            Buttons.Add(b.AddComponent<ElevatorFloorButton>());
        }
        Elevator.Floors = Floors;
        Elevator.FloorButtons = Buttons;

        var doorObject = new SceneObject("Door");
        doorObject.Transform.SetParent(car.Transform, false);
        Door = doorObject.AddComponent<ElevatorDoor>();
        Door.DoorCenter = Child(doorObject, "Center", 0f);
        // The closed places lie 0.05 either side of the centre and the open ones 1 unit out, so
        // each leaf slides 0.95 units.
        Door.Door_Left = Leaf(doorObject, "Left", -0.05f, -1f);
        Door.Door_Right = Leaf(doorObject, "Right", 0.05f, 1f);
    }

    static Transform Child(SceneObject parent, string name, float x)
    {
        var obj = new SceneObject(name);
        // Passing false keeps the local values unchanged when the parent is set, and the next line
        // then places the object relative to that parent.
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return obj.Transform;
    }

    static Door Leaf(SceneObject door, string name, float closedX, float openX)
    {
        var leaf = Child(door, name, closedX);
        var mover = leaf.SceneObject.AddComponent<Mover>();
        // The leaves move in their parent's space, so the car's ride up and down does not count as
        // door movement.
        mover.MoveSpace = MoverSpace.Self;
        mover.Acceleration = 120f;
        mover.Damper = 22f;
        // The two goal markers are siblings of the leaf, not its children; otherwise they would
        // move along with it and it could never reach them.
        return new Door { Mover = mover, ClosedPosition = Child(door, name + "Closed", closedX), OpenPosition = Child(door, name + "Open", openX) };
    }
}

public class ElevatorTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// The statics are reset here as well as in Dispose, so a value left by some other test class
    /// cannot change where these cars start.
    /// </summary>
    public ElevatorTests()
    {
        Elevator.EnterFloorIndex = 0;
        Elevator.ExitedDwellton = false;
    }

    public void Dispose()
    {
        Elevator.EnterFloorIndex = 0;
        Elevator.ExitedDwellton = false;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(2, 2, "2", 2, "the current floor's own button first")]
    [InlineData(2, 1, "1 4", 4, "going up: keeps going up")]
    [InlineData(2, 3, "1 4", 1, "going down: keeps going down")]
    [InlineData(3, 4, "0 4", 4, "going down with only the ground lit below: the ground is never scanned, so it turns")]
    [InlineData(3, 1, "0", -1, "only the ground lit, from above: never served")]
    [InlineData(0, 0, "0", 0, "the ground is served while the car stands there")]
    [InlineData(1, 1, "", -1, "nothing lit")]
    [InlineData(2, 2, "3 1", 3, "a car that has not travelled looks up first")]
    public void The_next_floor_keeps_the_direction_then_turns(int current, int previous, string lit, int expected, string why)
    {
        var b = new BuildingFixture();
        b.Elevator.ToFloor = b.Floors[current];
        // The direction comes from comparing the two indexes. At floor 2 coming from 1 the car is
        // going up, so with 1 and 4 lit it picks 4; coming from 3 it picks 1. Equal indexes mean
        // no travel yet, and the search goes upwards first.
        b.Elevator.PreviousFloorIndex = previous;
        foreach (var i in lit.Split(' ', StringSplitOptions.RemoveEmptyEntries)) b.Buttons[int.Parse(i)].TurnOn();
        Assert.True(expected == b.Elevator.GetNextFloor(), why);
    }

    /// <summary>Steps until the car is idle with its door shut at a floor, calls floor 4 from floor 1 and presses floor 3 at a height.</summary>
    [Theory]
    [InlineData(6.5f, 3, "still below floor 3: retargets to it, floor 4 next")]
    [InlineData(9.5f, 4, "already past floor 3: goes on to floor 4 and serves 3 on the way down")]
    public void A_press_mid_trip_retargets_only_to_a_floor_ahead(float pressAtHeight, int firstStop, string why)
    {
        Elevator.EnterFloorIndex = 1;
        var b = new BuildingFixture();
        b.Elevator.StartOperating();
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.Idle && !b.Door.IsOpen, 600));
        b.Buttons[4].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[4]);
        // Floors are 3 units apart, so floor 3 is at height 9 and floor 4 at 12. The second press
        // comes at 6.5, with floor 3 still ahead, or at 9.5, just after passing it.
        Assert.True(Host.StepUntil(() => b.Elevator.CachedTransform.Position.Y >= pressAtHeight, 600));
        Assert.Equal(ElevatorState.Moving, b.Elevator.State);
        b.Buttons[3].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[3]);
        var stops = new List<int>();
        // A stop is counted where one step turns Moving into OpenDoor, so passing a floor adds
        // nothing. The limit of 2400 frames, 40 s, ends the loop if the car never stops twice.
        for (int frame = 0; frame < 2400 && stops.Count < 2; frame++)
        {
            var before = b.Elevator.State;
            Host.Step();
            if (before == ElevatorState.Moving && b.Elevator.State == ElevatorState.OpenDoor) stops.Add(b.Elevator.AtFloor);
        }
        Assert.True(firstStop == stops[0], why);
        Assert.Equal(firstStop == 3 ? 4 : 3, stops[1]);
        // Each stop has to put out its own button, or the car would be called to the same floor
        // again.
        Assert.False(b.Buttons[3].On || b.Buttons[4].On);
    }

    [Fact]
    public void The_door_reads_open_only_0_3_s_after_both_leaves_arrive_and_a_leaf_past_the_middle_bounces_back()
    {
        var b = new BuildingFixture();
        Host.Step();
        // Both leaves and the flag are forced to the closed state, so that Open has the whole
        // distance to cover and IsOpen has to change from false.
        b.Door.Door_Left.Mover!.ForcePosition(b.Door.Door_Left.ClosedPosition!.LocalPosition);
        b.Door.Door_Right.Mover!.ForcePosition(b.Door.Door_Right.ClosedPosition!.LocalPosition);
        b.Door.IsOpen = false;
        b.Door.Open();
        int frames = 0, arrived = -1;
        while (!b.Door.IsOpen && frames < 600)
        {
            Host.Step();
            frames++;
            // The first frame with the door no longer operating marks the arrival of the leaves;
            // IsOpen must still be false then and follow later.
            if (arrived < 0 && !b.Door.Operating) arrived = frames;
        }
        Assert.True(arrived > 1, "the leaves take time to slide");
        // 0.3 s is 18 frames at 60 a second, with a small margin for where the count begins.
        Assert.InRange(frames - arrived, 17, 20);

        b.Door.Close();
        // Closing has only been ordered and the leaves have not moved, so the door still counts as
        // open.
        Assert.True(b.Door.IsOpen);
        var left = b.Door.Door_Left.Mover!;
        // With its mover off, the leaf changes only through the door's own check. It is put 0.2
        // past the middle, moving right at 1, and comes back at 0 with its speed reversed and cut
        // to 0.9.
        left.Enabled = false;
        left.ForcePosition(new Vector3(0.2f, 0f, 0f));
        left.Velocity = new Vector3(1f, 0f, 0f);
        Host.Step();
        Assert.Equal(0f, left.Transform.LocalPosition.X);
        Assert.Equal(-0.9f, left.Velocity.X, 4);
    }

    [Fact]
    public void A_fresh_building_opens_at_the_ground_floor_closes_after_2_s_and_never_enters_a_room_by_itself()
    {
        var b = new BuildingFixture();
        b.Elevator.StartOperating();
        Host.Step(2);
        Assert.True(b.Door.IsOpen);
        Assert.True(b.Floors[0].TouchArea!.Enabled);
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.CloseDoor, 200));
        // The car opens at the very start of the run, so the clock itself measures the 2 s wait.
        Assert.InRange(Clock.Time, 1.95f, 2.2f);
        // Five more seconds is well past the automatic entry time, so a count started without a
        // press would show here.
        Host.Step(300);
        Assert.Equal(0, b.Elevator.AtFloor);
        Assert.False(b.Elevator.EnteringDwellton);
        Assert.False(b.Floors[0].TouchArea!.Enabled);
    }

    [Fact]
    public void Auto_enter_needs_a_press_and_counts_every_second_frame_and_a_refused_entry_does_not_lock_the_car()
    {
        Elevator.EnterFloorIndex = 2;
        var b = new BuildingFixture();
        b.Elevator.StartOperating();
        // Rest at floor 2 with the door open and nothing lit: no press yet, so no count.
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.Idle && !b.Door.IsOpen, 600));
        // A press for the floor where the car stands opens the door again and is what arms the
        // entry count.
        b.Buttons[2].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[2]);
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.Idle && b.Door.IsOpen, 600));
        Assert.True(Host.StepUntil(() => b.Elevator.AutoEnterFloorTimer > 0f, 200)); // after the 1.43 s pause
        int start = Clock.FrameCount;
        // The timer gains one frame time on every second frame, so 1.43 s takes about 172 frames;
        // counting on each frame would take about 86 and miss the range below.
        Assert.True(Host.StepUntil(() => b.Elevator.AutoEnterFloorTimer >= Elevator.AutoEnterSeconds, 600));
        Assert.InRange(Clock.FrameCount - start, 165, 178); // 1.43 s counted on every second frame
        // The floors lead nowhere the navigator accepts: the car is not marked as entering and still takes presses.
        Assert.False(b.Elevator.EnteringDwellton);
        // The refused entry must leave the start floor at 2, as this value decides where the next
        // building begins.
        Assert.Equal(2, Elevator.EnterFloorIndex);
        b.Buttons[3].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[3]);
        Assert.True(Host.StepUntil(() => b.Elevator.AtFloor == 3 && b.Elevator.State == ElevatorState.OpenDoor, 900));
    }

    [Fact]
    public void A_press_at_the_standing_floor_while_the_door_closes_reopens_it_within_two_frames()
    {
        Elevator.EnterFloorIndex = 1;
        var b = new BuildingFixture();
        b.Elevator.StartOperating();
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.CloseDoor, 600));
        // Three frames let the door begin to close, so the press has to turn it round in
        // mid-movement.
        Host.Step(3);
        b.Buttons[1].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[1]);
        // The car is already at this floor, so the press is served inside the call and the button
        // does not stay lit.
        Assert.False(b.Buttons[1].On);
        Assert.Equal(ElevatorState.OpenDoor, b.Elevator.State);
        var left = b.Door.Door_Left;
        Host.Step(3); // this press lands after the frame's routines; one made by a machine in the update is served two frames on
        // The leaf's goal is compared, not its position, because it still needs time to slide
        // back.
        Assert.Same(left.OpenPosition, left.Mover!.GoToTarget);
    }

    [Fact]
    public void Resuming_restarts_the_one_operating_routine_instead_of_adding_a_second()
    {
        Elevator.EnterFloorIndex = 1;
        var b = new BuildingFixture();
        b.Elevator.StartOperating();
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.Idle && !b.Door.IsOpen, 600));
        // Two further starts while the car is idle would leave three routines running if the old
        // one were not stopped.
        b.Elevator.StartOperating();
        b.Elevator.StartOperating();
        b.Buttons[2].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[2]);
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.OpenDoor, 600));
        Assert.True(Host.StepUntil(() => b.Door.IsOpen, 120));
        float before = b.Elevator.WaitTimer;
        Host.Step(10);
        // Ten frames add about 0.167 s to the timer with one routine; three would add about 0.5 s.
        Assert.InRange(b.Elevator.WaitTimer - before, 9f / 60f, 11f / 60f); // one routine: one frame time per frame
    }
}
