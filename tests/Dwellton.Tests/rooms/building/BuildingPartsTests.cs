/*
 * Checks the smaller parts around the elevator: the choice of number signs, the arrival flag, the
 * button actions, the floor filter, the floor windows and the link that reports door events. Most
 * tests build the five-floor BuildingFixture, call StartOperating if the car must run, then step
 * frames until a state is reached. The floor to start at and the returned-from-a-room mark are
 * static on Elevator, so a start floor is set before the building is made, and Dispose resets what
 * the tests changed.
 */
using System.Numerics;
using Engine;
using WendleMesh;

namespace Dwellton.Tests;

public class BuildingPartsTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// The static values outlive the host, so without the resets the next test would start at this
    /// one's floor.
    /// </summary>
    public void Dispose()
    {
        Elevator.EnterFloorIndex = 0;
        Elevator.ExitedDwellton = false;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The rows cover region and script suffixes, a code too short to hold two letters, and null,
    /// which has to give false and not throw.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", true)]
    [InlineData("zh-Hans", true)]
    [InlineData("zh", true)]
    [InlineData("en-US", false)]
    [InlineData("j", false)]
    [InlineData(null, false)]
    [InlineData("jav", true)] // only the first two letters count
    public void The_second_number_signs_are_for_ja_and_zh_locales(string? identifier, bool superstition)
    {
        Assert.Equal(superstition, FloorNumberUpdater.UsesSuperstitionNumbers(identifier));
    }

    [Theory]
    [InlineData(false, 0, true, "fresh arrival at the ground floor")]
    [InlineData(true, 0, false, "back from a room, door not yet closed")]
    [InlineData(false, 2, false, "away from the ground floor")]
    public void A_fresh_arrival_is_the_ground_floor_without_a_return(bool exited, int floor, bool fresh, string why)
    {
        Elevator.EnterFloorIndex = floor;
        var b = new BuildingFixture();
        Host.Step();
        // This is set after the first frame, so nothing done while the building starts can change
        // it before the flag reads it.
        Elevator.ExitedDwellton = exited;
        var flag = b.Elevator.SceneObject.AddComponent<SF_FirstEnterElevator>();
        flag.TrueWhenAtFirstFloor = true;
        Assert.True(fresh == flag.IsActive, why);
        // The same situation is read again with the option off, where the answer must be the exact
        // opposite.
        flag.TrueWhenAtFirstFloor = false;
        Assert.True(fresh != flag.IsActive, why);
    }

    [Fact]
    public void A_random_call_lights_one_unlit_button_and_none_when_all_are_lit_and_pressing_makes_the_car_enter_by_itself()
    {
        var b = new BuildingFixture();
        Host.Step();
        var random = b.Elevator.SceneObject.AddComponent<SA_GoToRandomFloor>();
        random.ElevatorButtons = b.Buttons.ToArray();
        // Lighting all but the first button leaves the random choice a single candidate, so the
        // result is certain.
        foreach (var button in b.Buttons.Skip(1)) button.TurnOn();
        random.Run();
        Assert.True(b.Buttons[0].On);
        Assert.False(b.Elevator.AutoEnterFloorActive);
        // No unlit button is left, so the action has to return without picking one.
        random.Run();
        Assert.All(b.Buttons, button => Assert.True(button.On));

        var press = b.Buttons[2].SceneObject.AddComponent<SA_GoToFloor>();
        // The loop above lit this button too; it is put out so that the press can be seen to light
        // it.
        b.Buttons[2].TurnOff();
        press.Run();
        Assert.True(b.Buttons[2].On);
        // This is the difference between the two actions: a press arms automatic entry, while the
        // random call left it off.
        Assert.True(b.Elevator.AutoEnterFloorActive);
    }

    [Fact]
    public void The_floor_filter_accepts_colliders_under_a_floor_marker_only()
    {
        var floor = new SceneObject("Shelf");
        floor.AddComponent<FloorCollision>();
        var below = new SceneObject("Plank");
        // The collider's own object carries no marker, so the filter has to look up through its
        // parents to accept it.
        below.Transform.SetParent(floor.Transform, false);
        var onFloor = below.AddComponent<BoxCollider2D>();
        var other = new SceneObject("Ball").AddComponent<BoxCollider2D>();
        var filter = new SceneObject("Filter").AddComponent<TriggerCheckCondition_Floor>();
        Assert.True(filter.CheckTrigger(onFloor));
        Assert.False(filter.CheckTrigger(other));
    }

    [Fact]
    public void Windows_start_when_the_door_opens_at_their_floor_not_when_the_car_passes_and_go_off_after_it_leaves()
    {
        Elevator.EnterFloorIndex = 1;
        var b = new BuildingFixture(windows: true);
        var windows = b.Windows;
        // Building the floors must leave their windows hidden before the car operates.
        Assert.All(windows, w => Assert.False(w.SceneObject.ActiveSelf));
        b.Elevator.StartOperating();
        Host.Step(3);
        Assert.True(windows[1].SceneObject.ActiveSelf);
        // The trip is called only once the car rests with its door shut, so the door opening seen
        // next belongs to floor 4.
        Assert.True(Host.StepUntil(() => b.Elevator.State == ElevatorState.Idle && !b.Door.IsOpen, 600));
        b.Buttons[4].TurnOn();
        b.Elevator.GoToFloor(b.Buttons[4]);
        bool passedShown = false;
        // The condition runs once per stepped frame and also collects evidence: floors 2 and 3 lie
        // between the start and the goal, and a window shown for even one frame is remembered.
        Assert.True(Host.StepUntil(() =>
        {
            passedShown |= windows[2].SceneObject.ActiveSelf || windows[3].SceneObject.ActiveSelf;
            return b.Elevator.State == ElevatorState.OpenDoor;
        }, 900));
        Assert.False(passedShown);
        Assert.False(windows[1].SceneObject.ActiveSelf);
        // The window at the goal is awaited separately, since it may appear some frames after the
        // car enters its door-opening state.
        Assert.True(Host.StepUntil(() => windows[4].SceneObject.ActiveSelf, 120));
    }
}

/// <summary>
/// Covers the rider's link to the elevator, which turns the door's state into open and close events
/// and tells whether a point lies over the doorway.
/// </summary>
public class ElevatorLinkTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Elevator.EnterFloorIndex = 0;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_link_reports_the_door_when_its_settled_state_flips_and_at_once_for_a_door_open_at_the_first_frame()
    {
        Elevator.EnterFloorIndex = 1;
        var b = new BuildingFixture();
        var link = new SceneObject("Rider").AddComponent<Dwellton.Puppet.PuppetElevatorManager>();
        link.Elevator = b.Elevator;
        link.ElevatorDoor = b.Door;
        var events = new List<string>();
        // The frame number is stored with the event, so a report that comes one frame late fails
        // the comparison with open@1.
        link.OnDoorOpenStart += () => events.Add("open@" + Engine.Clock.FrameCount);
        link.OnDoorCloseStart += () => events.Add("close");
        b.Elevator.StartOperating();
        Host.Step(1);
        Assert.Equal(new[] { "open@1" }, events);
        // Nothing is lit, so the door closes by itself after its wait and gives the second event.
        Assert.True(Host.StepUntil(() => events.Count == 2, 600));
        Assert.Equal("close", events[1]);
        Assert.False(b.Door.IsOpen);
        Assert.True(link.IsElevatorInitialized);

        // The door is shut by now and the area is off, so it is switched on by hand. The same
        // point then gives true or false depending only on whether the floor's touch area is
        // enabled.
        b.Floors[1].TouchArea!.Enabled = true;
        var doorway = b.Floors[1].CachedTransform.Position;
        Assert.True(link.IsOverElevatorDoor(new System.Numerics.Vector2(doorway.X, doorway.Y)));
        b.Floors[1].TouchArea!.Enabled = false;
        Assert.False(link.IsOverElevatorDoor(new System.Numerics.Vector2(doorway.X, doorway.Y)));
    }
}
