/*
 * Plays longer stretches of the game headless and judges them from what was recorded. The road
 * test runs the shared GameRoad script once, stores a Frame for every frame, and then checks the
 * record by the labels the script has marked. The round-trip test drives the elevator itself,
 * visits two rooms in turn and measures memory, root objects, state machines and scenes before
 * each visit. Both compare later counts with earlier ones from the same run, so nothing left
 * behind by a scene goes unnoticed in those counts.
 */
using Dwellton.Content.Shell;
using Dwellton.FSM;
using Dwellton.Puppet.Behaviours;
using Dwellton.TestSupport;
using Engine;
using WendleApp.Project;
using WendleNavigation;

namespace Dwellton.Content.Tests.Building;

/// <summary>The game played headless by the shared road script, every frame recorded.</summary>
public sealed class PlayThroughTests : BakedGame
{

    /// <summary>One frame of the road.</summary>
    sealed record Frame(int Number, string Scene, ElevatorState? Car, int AtFloor, int EnterFloorIndex, bool Exited,
        float RoomMusic, int Machines, string[] Roots, bool NameCall, bool ExitWindow, bool Waving);

    /// <summary>
    /// Takes a snapshot that stays valid after its scene is gone, since it keeps names and numbers
    /// instead of objects. Where there is no car the floor is -1, and outside a room with music the
    /// volume is -1, so neither can be mistaken for floor 0 or silence.
    /// </summary>
    static Frame Record()
    {
        var current = GameRoad.Current;
        var car = EngineObject.FindFirst<Elevator>();
        var roots = new List<string>();
        for (int i = 0; i < SceneManager.SceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).GetRootObjects())
                if (root.ActiveSelf) roots.Add(root.Name);
        bool nameCall = car != null && car.Floors.Any(f => f.Audio_CharacterName is { } call && call.SceneObject.ActiveSelf && call.IsPlaying);
        // The exit window counts only while it is visible and shows the first Exit animation, so
        // every visible window needs at least one entry in that combo.
        bool exitWindow = car != null && car.Floors.Any(f => f.FloorAnimation is { } w && w.SceneObject.ActiveInHierarchy
            && w.GetComponent<WendleMesh.MeshAnimationSource>()?.Animation == w.AnimationCombo_Exit![0].MeshAnimation);
        // The riders wave through the car's own switcher.
        bool waving = EngineObject.FindAll<ElevatorBehaviourSwitcher>().Any(s => s.WaveState != null && ReferenceEquals(s.BehaviourDriver?.Behaviour, s.WaveState));
        return new Frame(Clock.FrameCount, current?.Name ?? "-", car?.State, car?.AtFloor ?? -1, Elevator.EnterFloorIndex, Elevator.ExitedDwellton,
            current is DwelltonSceneController { Music: { } music } ? music.Volume : -1f,
            FiniteStateMachineManager.Instance?.FiniteStateMachines.Count ?? 0, roots.ToArray(), nameCall, exitWindow, waving);
    }

    [Fact]
    public void The_road_from_the_title_through_two_rooms_and_home_plays_as_a_player_sees_it()
    {
        m_Host.Start(BootScenes.BootstrapPath);
        var script = GameRoad.Script();
        var frames = new List<Frame>();
        // The whole road is played before anything is checked, so a failed check below never cuts
        // the recording short.
        try { script.Play(m_Host, () => frames.Add(Record())); }
        catch (TimeoutException e)
        {
            var f = frames[^1];
            // Thrown again with the state of the last frame and the marks reached, where a plus
            // stands for a mark that waited longer, so the place where the road stuck can be read
            // from the message.
            throw new TimeoutException($"{e.Message} Last frame: {f.Scene}, car {f.Car} at {f.AtFloor}, exited {f.Exited}, home {EngineObject.FindFirst<WendleApp.HomeButton>()?.State}, door {EngineObject.FindFirst<Elevator>()?.Door?.IsOpen}; marks {string.Join(", ", script.Marks.Select(m => $"{m.Label}@{m.LastFrame}{(m.WaitedLonger ? "+" : "")}"))}");
        }
        // Gives the last frame recorded up to the mark. Single requires the label to occur exactly
        // once in the script.
        Frame At(string label) => frames.Last(f => f.Number <= script.Marks.Single(m => m.Label == label).LastFrame);
        // The start mark's own frame is left out and the end mark's is included: marks at frames
        // 100 and 160 give frames 101 to 160.
        IEnumerable<Frame> During(string from, string to)
        {
            int a = script.Marks.Single(m => m.Label == from).LastFrame, b = script.Marks.Single(m => m.Label == to).LastFrame;
            return frames.Where(f => f.Number > a && f.Number <= b);
        }

        // 1. Start leads into the building at the ground floor.
        var building = At("building");
        Assert.Equal(0, building.AtFloor);
        Assert.Equal(0, building.EnterFloorIndex);
        Assert.False(building.Exited);
        // The baseline for the machine count, taken with the building at rest; both later returns
        // must match it.
        int buildingMachines = At("welcome over").Machines;

        // 2. The ride to floor 3, then the rider dragged onto its doorway.
        var ride = During("floor 3", "open at floor 3").Select(f => f.Car).Distinct().ToList();
        Assert.Contains(ElevatorState.Moving, ride);
        Assert.Equal(3, At("open at floor 3").AtFloor);

        // 3. The garden: its host called its name on the way in, and its music rises over 1.3 s.
        Assert.Contains(During("open at floor 3", "garden"), f => f.NameCall);
        // From the room's first frame: its music rises while the room fades in from black.
        var garden = During("open at floor 3", "garden music").SkipWhile(f => f.Scene != "GardenRoom").ToList();
        Assert.Equal(3, garden[0].EnterFloorIndex);
        Assert.True(garden[0].RoomMusic < 0.1f, $"the music starts low: {garden[0].RoomMusic}");
        // At 60 frames a second, frame 38 is about 0.63 s into a rise of 1.3 s, which is close to
        // half volume. Frame 90 is at 1.5 s, past the end, so the volume is exactly 1.
        Assert.InRange(garden[38].RoomMusic, 0.4f, 0.6f);
        Assert.Equal(1f, garden[90].RoomMusic);
        Assert.All(garden, f => Assert.DoesNotContain("Building", f.Roots));

        // 4. Back at floor 3 with the door open: the window waves its Exit combo and the riders wave.
        var back = During("garden exit", "door closed at floor 3").Where(f => f.Scene == "Building").ToList();
        Assert.True(At("back at floor 3").Exited);
        // Only frames with the flag still set are held to floor 3.
        Assert.All(During("back at floor 3", "door closed at floor 3").Where(f => f.Exited), f => Assert.Equal(3, f.AtFloor));
        Assert.Contains(back, f => f.Exited && f.ExitWindow);
        Assert.Contains(back, f => f.Waving);
        Assert.False(At("door closed at floor 3").Exited);
        Assert.All(back, f => Assert.DoesNotContain("GardenRoom", f.Roots));
        // The same count as before the visit shows that neither the room nor the old building left
        // a machine registered.
        Assert.Equal(buildingMachines, At("door closed at floor 3").Machines);

        // 5. Floor 5: the car enters by itself after its dwell, and the exit door leads back.
        Assert.Equal(5, At("puzzles").EnterFloorIndex);
        var back5 = At("back at floor 5");
        Assert.Equal(5, back5.AtFloor);
        Assert.True(back5.Exited);

        // 6. Home twice leads to the title; 7. Start again opens at the ground floor.
        Assert.Equal("Title", At("title again").Scene);
        var again = At("building again");
        Assert.Equal(0, again.AtFloor);
        Assert.Equal(0, again.EnterFloorIndex);
        Assert.Equal(buildingMachines, again.Machines);
        // Sorted on both sides, since only the set of active roots has to agree, not their order.
        Assert.Equal(At("welcome over").Roots.Order(), again.Roots.Order());

        // Each press takes two entries in the argument list, so half their number must equal the
        // presses.
        Assert.Equal(script.Presses.Count, script.PressArguments().Count() / 2);
        AssertNoErrors();
    }

    /// <summary>
    /// Sizes are taken at the start of each round, so entry k describes the building after k trips.
    /// </summary>
    [Fact]
    public void Ten_round_trips_into_rooms_and_back_keep_memory_objects_and_machines_flat()
    {
        m_Host.Start(CheckScene.Path);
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
        StepUntil(() => GameRoad.Current is MainSceneController && SceneNavigator.Instance!.IsReady, "the building");
        var sizes = new List<(long memory, int objects, int machines, int scenes)>();
        for (int round = 0; round < 10; round++)
        {
            var car = EngineObject.FindFirst<Elevator>()!;
            // The door must be shut and also no longer moving, so each measurement is made with
            // the car in the same resting state.
            StepUntil(() => car.State == ElevatorState.Idle && car.Door is { IsOpen: false, Operating: false }, "the door closed");
            // Objects freed by finalizers go only in a later collection, which
            // GetTotalMemory(true) then allows for; the figure is meant to hold live memory, not
            // garbage.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int count = 0;
            for (int i = 0; i < SceneManager.SceneCount; i++) count += SceneManager.GetSceneAt(i).RootCount;
            sizes.Add((GC.GetTotalMemory(true), count, FiniteStateMachineManager.Instance!.FiniteStateMachines.Count, SceneManager.SceneCount));

            // Two rooms in turn, so every visit after the first two finds its room's assets seen before.
            int floor = round % 2 == 0 ? 2 : 3;
            // Lit and sent, so the car enters the room by itself without a drag.
            car.FloorButtons[floor].TurnOn();
            car.GoToFloor(car.FloorButtons[floor]);
            StepUntil(() => GameRoad.Current is DwelltonSceneController && SceneNavigator.Instance!.IsReady, $"room {floor}");
            m_Host.Step(30);
            ((DwelltonSceneController)GameRoad.Current!).ReturnToElevator();
            StepUntil(() => GameRoad.Current is MainSceneController && SceneNavigator.Instance!.IsReady, "the building again");
        }
        // Entry 2 is the first one taken after both rooms have been visited once, so first-time
        // loading is already behind it.
        var (_, objects, machines, scenes) = sizes[2];
        // Entry 4 is compared with entry 2, both after a return from floor 3, and entry 5 with
        // entry 3, both after floor 2.
        for (int k = 4; k < sizes.Count; k++)
        {
            Assert.Equal(objects, sizes[k].objects);
            Assert.Equal(machines, sizes[k].machines);
            // Compared with the visit two before, which came back from the same room.
            long grown = sizes[k].memory - sizes[k - 2].memory;
            Assert.True(grown < 2_000_000, $"memory grew by {grown / 1024} KiB between two returns from the same room ({string.Join(", ", sizes.Select(x => x.memory / 1024))} KiB)");
        }
        // The number of scenes may fall below the baseline but must not rise above it.
        Assert.True(sizes[^1].scenes - scenes <= 0, $"engine scenes: {string.Join(", ", sizes.Select(s => s.scenes))}");
        AssertNoErrors();
    }
}
