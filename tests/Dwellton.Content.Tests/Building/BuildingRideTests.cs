/*
 * Rides the baked elevator headless and checks what a player would see and hear. The tests start
 * the check scene, step the host until the building is ready and the welcome is over, then press
 * buttons or touch objects and step until a condition holds. BuildingRideTests stays in the
 * building, RoomRoadTests goes on into rooms and back, and GameLayerTableTests reads the layer
 * table without starting a scene. Elevator.EnterFloorIndex and Elevator.ExitedDwellton are static,
 * so they carry over while one scene replaces another.
 */
using Dwellton.Content.Shell;
using Dwellton.Puppet.Behaviours;
using Engine;
using WendleNavigation;
using WendleTouch;

namespace Dwellton.Content.Tests.Building;

/// <summary>The baked building, entered the way the game enters it, ridden headless.</summary>
public sealed class BuildingRideTests : BakedGame
{

    /// <summary>
    /// Tests the condition before the first step and again after each one, so a condition that
    /// records values also sees the starting state. The limit counts wall-clock seconds, not game
    /// time, and a failure names what was awaited.
    /// </summary>
    void StepUntil(Func<bool> condition, string what, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"Never reached: {what}");
            m_Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns as soon as navigation is ready, when the welcome may still be running with the door
    /// open. Tests that need a resting car wait for idle and a closed door themselves.
    /// </summary>
    Elevator EnterBuilding()
    {
        m_Host.Start(CheckScene.Path);
        StepUntil(() => SceneNavigator.Instance?.CurrentSceneController is MainSceneController && SceneNavigator.Instance.IsReady, "the building");
        return EngineObject.FindFirst<Elevator>()!;
    }

    /// <summary>
    /// Hands touch down and touch up straight to the button's controller in the same frame, so
    /// neither the camera nor the position on screen plays a part.
    /// </summary>
    static void Tap(ElevatorFloorButton button)
    {
        var area = button.GetComponent<TouchArea>()!;
        var controller = button.GetComponent<Dwellton.Utils.TouchController>()!;
        var touch = new Touch { Identifier = 1, Timestamp = Clock.Time };
        controller.OnTouchDown(area, touch);
        controller.OnTouchUp(area, touch);
    }

    [Fact]
    public void Calling_floor_4_from_the_ground_rides_up_counting_the_floors_rings_and_opens_the_window_there()
    {
        var elevator = EnterBuilding();
        Assert.Equal(0, elevator.AtFloor);
        Assert.Equal(8, elevator.Floors.Count);
        Assert.Equal(8, elevator.FloorButtons.Count);
        StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen, "the door closed after the welcome");
        // The ground floor is skipped; the windows of the floors above must be hidden before the
        // ride, or a window seen later would prove nothing.
        Assert.All(elevator.Floors.Skip(1), f => Assert.False(f.FloorAnimation!.SceneObject.ActiveSelf));

        Tap(elevator.FloorButtons[4]);
        // Two frames let the car leave idle, so the states recorded below begin with Moving.
        m_Host.Step(2);
        Assert.True(elevator.FloorButtons[4].On);
        Assert.True(elevator.AutoEnterFloorActive);

        var indicator = EngineObject.FindFirst<FloorNumberUpdater>()!;
        var shown = new List<int>();
        var ticked = new List<bool>();
        var states = new List<ElevatorState>();
        bool dinged = false, passedWindowShown = false, wavedBeforeOpen = false;
        // The condition doubles as a recorder: it runs once per frame, and what it notes is
        // compared after the ride.
        StepUntil(() =>
        {
            // A number is added only when it differs from the last one, so a long stay at one
            // floor gives one entry. The tick is read in the same pass, which keeps both lists
            // aligned by index.
            if (shown.Count == 0 || shown[^1] != indicator.CurrentFloorIndex)
            {
                shown.Add(indicator.CurrentFloorIndex);
                ticked.Add(indicator.Audio_PassFloor!.IsPlaying);
            }
            if (states.Count == 0 || states[^1] != elevator.State) states.Add(elevator.State);
            // Gathered over the whole ride, because the sound may have ended by the time the car
            // is idle.
            dinged |= elevator.Audio_ArrivedAtFloor!.IsPlaying;
            // Floor 2 stands for the floors passed without a stop, whose window must not appear.
            passedWindowShown |= elevator.Floors[2].FloorAnimation!.SceneObject.ActiveSelf;
            wavedBeforeOpen |= elevator.State != ElevatorState.Idle && RidersWave();
            return elevator.State == ElevatorState.Idle && elevator.AtFloor == 4;
        }, "the car served floor 4");

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, shown);
        // A tick at every change of the number (the first entry is the ground floor before the ride).
        Assert.Equal(new[] { false, true, true, true, true }, ticked);
        Assert.Equal(new[] { ElevatorState.Moving, ElevatorState.OpenDoor, ElevatorState.Idle }, states);
        Assert.True(dinged);
        Assert.False(passedWindowShown);
        // The riders wave once the door has stood open, as the car turns idle.
        Assert.False(wavedBeforeOpen);
        m_Host.Step(2);
        Assert.True(RidersWave());
        Assert.True(elevator.Floors[4].FloorAnimation!.SceneObject.ActiveSelf);
        Assert.True(elevator.Floors[4].TouchArea!.Enabled);
        Assert.False(elevator.FloorButtons[4].On);
        AssertNoErrors();
    }

    /// <summary>
    /// A rider waves when its driver's current behaviour is the very object held as its wave state.
    /// The null test matters: with neither set, two nulls would compare as equal and count as
    /// waving.
    /// </summary>
    static bool RidersWave()
        => EngineObject.FindAll<ElevatorBehaviourSwitcher>().Any(s => s.WaveState != null && ReferenceEquals(s.BehaviourDriver?.Behaviour, s.WaveState));

    /// <summary>
    /// Both rows press 4 first and 2 during the ride. Pressed near floor 1, the stops are 2 then 4;
    /// pressed near floor 3, they are 4 then 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 4 }, "still below floor 2: the car stops there first, then goes on to 4")]
    [InlineData(3, new[] { 4, 2 }, "already past floor 2: on to 4, and floor 2 on the way down")]
    public void Pressing_floor_2_on_the_way_to_floor_4_stops_there_only_if_the_car_has_not_passed_it(int pressNear, int[] stops, string why)
    {
        var elevator = EnterBuilding();
        StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen, "the door closed after the welcome");
        Tap(elevator.FloorButtons[4]);
        // AtFloor follows the car while it moves, so this catches it in passing rather than at a
        // stop.
        StepUntil(() => elevator.State == ElevatorState.Moving && elevator.AtFloor == pressNear, $"the car near floor {pressNear}");
        Tap(elevator.FloorButtons[2]);
        m_Host.Step();
        Assert.True(elevator.FloorButtons[2].On && elevator.FloorButtons[4].On, "both buttons stay lit until served");

        var served = new List<int>();
        var before = elevator.State;
        StepUntil(() =>
        {
            // A stop is the change from Moving to OpenDoor between two frames. The previous state
            // is updated only after this test; the other way round no change would ever be seen.
            if (before == ElevatorState.Moving && elevator.State == ElevatorState.OpenDoor) served.Add(elevator.AtFloor);
            before = elevator.State;
            return served.Count == 2;
        }, "two stops", seconds: 60);
        // The order counts as well as the floors, and the row's reason opens the failure message.
        Assert.True(stops.SequenceEqual(served), $"{why}: stopped at {string.Join(", ", served)}");
        AssertNoErrors();
    }

    [Fact]
    public void The_jukebox_starts_its_first_tune_at_once_and_a_tap_on_the_radio_pops_the_speakers_bursts_notes_and_changes_the_tune()
    {
        EnterBuilding();
        var jukebox = EngineObject.FindFirst<MusicJukebox>()!;
        Assert.Equal(3, jukebox.Music.Length);
        Assert.All(jukebox.Music, clip => Assert.InRange(clip.Length, 18f, 22f));
        Assert.False(jukebox.MusicPlayer!.Loop);
        // The music must be playing within five frames, though its volume is still rising; full
        // volume is checked only after the transition.
        m_Host.Step(5);
        Assert.True(jukebox.MusicPlayer.IsPlaying);
        StepUntil(() => !jukebox.Transitioning, "the first tune faded in");
        Assert.Equal(1f, jukebox.MusicPlayer.Volume);
        var first = jukebox.MusicPlayer.Clip;

        // The touch parts sit two levels above a speaker, so this path depends on how the radio is
        // nested in the baked building.
        var radio = EngineObject.FindFirst<ElevatorRadioSpeakerUpdate>()!.Transform.Parent!.Parent!;
        var area = radio.SceneObject.GetComponent<TouchArea>()!;
        var controller = radio.SceneObject.GetComponent<Dwellton.Utils.TouchController>()!;
        var touch = new Touch { Identifier = 1, Timestamp = Clock.Time };
        controller.OnTouchDown(area, touch);
        controller.OnTouchUp(area, touch);
        m_Host.Step(2);

        var speakers = EngineObject.FindAll<ElevatorRadioSpeakerUpdate>();
        Assert.Equal(2, speakers.Count);
        Assert.All(speakers, s => Assert.Equal(System.Numerics.Vector3.One, s.GetComponent<Dwellton.Utils.BounceScale>()!.GoToScale));
        var burst = radio.SceneObject.GetComponentInChildren<ElevatorRadioParticleSystem>()!;
        Assert.NotNull(burst);
        Assert.Equal(5, burst.SceneObject.GetComponentsInChildren<ElevatorRadioParticle>().Length);
        // The tap must have started a transition by now; otherwise the wait below would end at
        // once and the old clip would still be there.
        Assert.True(jukebox.Transitioning);
        StepUntil(() => !jukebox.Transitioning, "the next tune faded in");
        Assert.NotSame(first, jukebox.MusicPlayer.Clip);
        // The variable keeps its reference after the burst is gone, so Exists() is asked instead
        // of a comparison with null.
        Assert.False(burst.Exists());
        AssertNoErrors();
    }


    [Fact]
    public void The_riders_use_the_buildings_set_stepping_aside_while_the_door_is_open_and_pulling_a_face_when_tapped()
    {
        var elevator = EnterBuilding();
        // The lists of switchers and hips are made from this one in the same order, so one index
        // means the same rider in all three.
        var riders = EngineObject.FindAll<Dwellton.Puppet.PuppetMaster>();
        Assert.Equal(3, riders.Count);
        var switchers = riders.Select(r => r.GetComponentInChildren<Dwellton.Puppet.Behaviours.ElevatorBehaviourSwitcher>()).ToList();
        // Only the building's set is switched on: no generic switcher answers the riders' messages.
        Assert.All(switchers, s => Assert.NotNull(s));
        Assert.All(riders, r => Assert.Null(r.GetComponentInChildren<Dwellton.Puppet.Behaviours.RigBehaviourSwitcher>()));
        StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen, "the door closed after the welcome");
        m_Host.Step(60);
        var hips = riders.Select(r => r.Poser!.GetPoseable<Dwellton.Puppet.HipsHorizontal>()!).ToList();
        // Close to zero means standing in the middle; this is the resting position the riders must
        // come back to.
        Assert.All(hips, h => Assert.InRange(h.Input, -0.1f, 0.1f));

        // Lit without a press, so the car stays instead of entering the room.
        elevator.FloorButtons[2].TurnOn();
        StepUntil(() => elevator.AtFloor == 2 && elevator.Door!.IsOpen, "the door open at floor 2");
        // The riders need some frames to move aside after the door has opened.
        m_Host.Step(40);
        // Aside: the rabbit and the cat to the left, the mouse to its own side.
        Assert.True(hips[0].Input < -0.25f && hips[1].Input < -0.5f && hips[2].Input > 0.3f, string.Join(", ", hips.Select(h => h.Input)));

        StepUntil(() => !elevator.Door!.IsOpen, "the door closing");
        // One frame after the door has closed the riders are already idle again, while their hips
        // get a further 60 frames to return to the middle.
        m_Host.Step(1);
        Assert.All(switchers, s => Assert.True(s!.IsIdle));
        m_Host.Step(60);
        Assert.All(hips, h => Assert.InRange(h.Input, -0.1f, 0.1f));

        // A tap on a resting rider: a short face, without leaving idle.
        var cat = riders.Single(r => r.Name == "Cat");
        var catSwitcher = switchers[riders.IndexOf(cat)]!;
        var expression = catSwitcher.ExpressionBehaviour!;
        // The cat has to be idle and without a face beforehand, or the checks after the tap could
        // pass without the tap doing anything.
        StepUntil(() => catSwitcher.IsIdle && !expression.IsReacting, "the cat resting");
        var touch = new Touch { Identifier = 1, Timestamp = Clock.Time };
        cat.TouchAreaObserver!.OnTouchDown(cat.TouchArea!, touch);
        cat.TouchAreaObserver.OnTouchUp(cat.TouchArea!, touch);
        m_Host.Step(2);
        Assert.True(expression.IsReacting);
        Assert.True(catSwitcher.IsIdle);
        AssertNoErrors();
    }

    /// <summary>
    /// In Japanese and Simplified Chinese the spoken number is one higher from floor 4 on, so floor
    /// 4 is called 5 and floor 6 is called 7. In the other rows the number spoken is the floor's
    /// own.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en", 4, 4, "four")]
    [InlineData("ja-JP", "ja", 4, 5, "the signs skip 4, and so does the voice")]
    [InlineData("zh-Hans-CN", "zh-Hans", 6, 7, "six shows 7")]
    [InlineData("de-DE", "de", 3, 3, "below 4 nothing is skipped")]
    [InlineData("pt-BR", "pt-BR", 7, 7, "the last floor")]
    public void The_car_says_the_floor_numbers_in_the_players_language(string locale, string language, int floor, int spoken, string why)
    {
        var before = WendleLocalization.Locale.Current;
        // Set before the building starts, so that the voices load for this language. The locale is
        // shared by the whole process, hence the restore in the finally block.
        WendleLocalization.Locale.Current = new WendleLocalization.Locale(locale, new[] { new WendleLocalization.Language(language) });
        try
        {
            EnterBuilding();
            var voice = EngineObject.FindFirst<ElevatorFloorNumber>()!;
            StepUntil(() => voice.DoneLoading, "the voices loaded");
            Assert.Equal(7, voice.AudioVOs.Count);
            Assert.All(voice.NumberVO!, reference => Assert.Equal(9, reference.Identifiers.Length));
            // There are seven clips for floors 1 to 7, so floor 4 is at index 3; in Japanese that
            // entry must be the clip for 5.
            Assert.Equal(Dwellton.Content.Building.NumberVoices.ClipPath(language, spoken), AssetIdentity.PathOf(voice.AudioVOs[floor - 1]));
        }
        finally
        {
            WendleLocalization.Locale.Current = before;
        }
        // The reason only labels the data row; the discard counts as a use of the parameter.
        _ = why;
    }

}

/// <summary>
/// Covers both ways into a room, by the car itself after a press and by dragging a rider onto the
/// open door, and the way back.
/// </summary>
public sealed class RoomRoadTests : BakedGame
{

    void StepUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"Never reached: {what}");
            m_Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Null as long as there is no navigator or no current scene, so conditions can ask for a type
    /// without a null test.
    /// </summary>
    static SceneController? Current => SceneNavigator.Instance?.CurrentSceneController;

    [Fact]
    public void A_pressed_floor_is_entered_by_itself_and_its_exit_door_leads_back_to_the_open_car_there()
    {
        m_Host.Start(CheckScene.Path);
        StepUntil(() => Current is MainSceneController && SceneNavigator.Instance!.IsReady, "the building");
        var elevator = EngineObject.FindFirst<Elevator>()!;
        StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen, "the door closed after the welcome");
        var button = elevator.FloorButtons[3];
        // Lighting the button alone makes the car stop at the floor and stay there. Sending it
        // with GoToFloor as well is what makes it enter the room by itself.
        button.TurnOn();
        elevator.GoToFloor(button);

        StepUntil(() => Current is SceneController_Garden && SceneNavigator.Instance!.IsReady, "the garden room");
        Assert.Equal(3, Elevator.EnterFloorIndex);
        Assert.True(Elevator.ExitedDwellton);
        var room = (DwelltonSceneController)Current!;
        Assert.Equal(SceneType.Gardening, room.SceneType);
        m_Host.Step(30);
        Assert.InRange(room.Music!.Volume, 0.2f, 1f);
        Assert.True(room.Music.IsPlaying);

        // Runs the exit door's action directly; inactive objects are searched too, so the action
        // need not be on an active one.
        EngineObject.FindFirst<SA_ExitDwellton>(includeInactive: true)!.Run();
        // From its first frame the rebuilt building looks at the car at floor 3, also while it fades in.
        float farthest = 0f;
        // Looks the car up anew each time, as the building is being rebuilt, and skips frames in
        // which it is missing or not yet initialized. Otherwise it keeps the largest vertical
        // distance seen between the camera and its goal.
        void Look()
        {
            if (EngineObject.FindFirst<Elevator>() is not { IsInitialized: true } car) return;
            // The wanted camera is the one mover whose target lies within the car. Single also
            // fails the test if there is none or more than one.
            var view = EngineObject.FindAll<Dwellton.Utils.Mover>().Single(m => m.GetComponent<Camera>() != null && m.GoToTarget?.IsChildOf(car.CachedTransform) == true);
            farthest = MathF.Max(farthest, MathF.Abs(view.Transform.Position.Y - view.GoToPosition.Y));
        }
        StepUntil(() =>
        {
            // Measured before the ready test, so the frames of the fade count too and not just the
            // settled scene.
            Look();
            return Current is MainSceneController && SceneNavigator.Instance!.IsReady;
        }, "the building again");
        for (int i = 0; i < 30; i++)
        {
            m_Host.Step();
            Look();
        }
        Assert.True(farthest < 0.05f, $"The camera should open on the car, not {farthest:0.00} units from it.");
        // The earlier variable refers to the car of the building that was left, so the new one has
        // to be fetched.
        elevator = EngineObject.FindFirst<Elevator>()!;
        Assert.Equal(3, elevator.AtFloor);
        Assert.True(elevator.Door!.IsOpen);
        Assert.True(Elevator.ExitedDwellton);
        Assert.Null(EngineObject.FindFirst<SceneController_Garden>(includeInactive: true));
        StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door.IsOpen, "the door closed after the return");
        // The flag stays set while the door is open after the return and is cleared once it has
        // closed.
        Assert.False(Elevator.ExitedDwellton);
        AssertNoErrors();
    }

    [Fact]
    public void A_rider_dragged_out_of_itself_onto_the_open_door_enters_that_floor()
    {
        m_Host.Start(CheckScene.Path);
        StepUntil(() => Current is MainSceneController && SceneNavigator.Instance!.IsReady, "the building");
        var elevator = EngineObject.FindFirst<Elevator>()!;
        StepUntil(() => elevator.State == ElevatorState.Idle && !elevator.Door!.IsOpen, "the door closed after the welcome");
        elevator.FloorButtons[2].TurnOn();
        // Waits for the doorway's touch area as well as the floor, because the drag has to end on
        // a doorway that is open for entry.
        StepUntil(() => elevator.AtFloor == 2 && elevator.Floors[2].TouchArea!.Enabled, "the door open at floor 2");
        Assert.False(elevator.AutoEnterFloorActive); // lit without a press: the car would not enter by itself

        // Any rider leads to the parent they share, and from there the mouse is picked by name.
        var mouse = EngineObject.FindFirst<Dwellton.Puppet.PuppetMaster>(includeInactive: true) is { } first
            ? first.Transform.Parent!.GetComponentsInChildren<Dwellton.Puppet.PuppetMaster>(true).First(p => p.Name == "Mouse") : null;
        var enter = mouse!.GetComponentInChildren<Dwellton.Puppet.Behaviours.DragToEnterDwelltonBehaviour>(true)!;
        var area = mouse.TouchArea!;
        var camera = area.Camera!;
        var touch = new Touch { Identifier = 1, Timestamp = Clock.Time };
        // Aims 0.3 units above the rider's origin, so that the touch starts on its body.
        var start = camera.WorldToScreenPoint(mouse.Transform.Position + new System.Numerics.Vector3(0f, 0.3f, 0f));
        touch.Position = new System.Numerics.Vector2(start.X, start.Y);
        m_Host.Step(1);
        enter.OnTouchDown(area, touch);
        m_Host.Step(2);
        Assert.False(elevator.EnteringDwellton); // still on the rider itself
        var door = elevator.Floors[2].CachedTransform.Position + new System.Numerics.Vector3(-0.3f, 2.5f, 0f);
        var over = camera.WorldToScreenPoint(door);
        // The finger moves by a change of position on the touch already handed over; the steps
        // that follow pick it up.
        touch.Position = new System.Numerics.Vector2(over.X, over.Y);
        m_Host.Step(2);
        Assert.True(elevator.EnteringDwellton);
        Assert.Equal(2, Elevator.EnterFloorIndex);
        StepUntil(() => Current is SceneController_IceCream && SceneNavigator.Instance!.IsReady, "the ice cream room");
        AssertNoErrors();
    }
}

/// <summary>
/// Reads the layer table on a bare host. The field initializer creates the host before the
/// constructor body sets the content path, and the table is read only after both.
/// </summary>
public sealed class GameLayerTableTests : IDisposable
{
    readonly HeadlessHost m_Host = new(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });

    public GameLayerTableTests() => Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_game_layer_table_comes_from_its_content_description()
    {
        var map = LayerMask.Map;
        Assert.Equal(32, map.Length);
        int ui = LayerMask.NameToLayer("UI");
        // Layer 0 belongs to Default, so a named layer of the game must lie above it.
        Assert.True(ui > 0);
        Assert.Equal("UI", LayerMask.LayerToName(ui));
        // Default is layer 0 and gives 1 shifted by 0, which is 1; the unknown name adds no bit.
        Assert.Equal(1, LayerMask.GetMask("Default", "NoSuchLayer"));
    }
}
