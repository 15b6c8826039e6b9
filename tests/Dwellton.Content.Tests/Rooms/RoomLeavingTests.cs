/*
 * Enters a room, takes hold of something in it, leaves with the button still down and checks that
 * the building holds none of the room's objects. Grab waits for an object the room is ready to
 * hand over, then presses and lifts it without releasing. The drag must still be live when the
 * exit action runs, so that is asserted first; otherwise the test could pass without trying the
 * case it is for.
 */
using System.Numerics;
using Dwellton.Content.Rooms.Garden;
using Dwellton.Content.Rooms.Vacuum;
using Dwellton.Content.Shell;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;
using WendleNavigation;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>A room entered from the building and left while the child still holds something leaves nothing behind.</summary>
public sealed class RoomLeavingTests() : BakedGame(seed: 2)
{

    static SceneController? Current => SceneNavigator.Instance?.CurrentSceneController;

    /// <summary>
    /// Tests the condition before each step and again for the assertion, so the condition may run
    /// once more after it first holds.
    /// </summary>
    void StepUntil(Func<bool> condition, string what, int maxFrames = 1800)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) m_Host.Step();
        Assert.True(condition(), "Never reached: " + what);
    }

    void Mouse(Vector3 scene, bool down, int frames = 1)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene.X, scene.Y, 0f));
        m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    void EnterRoom(int floor, Func<bool> inRoom) => BuildingEntry.EnterRoom(m_Host, floor, inRoom, "the room");

    /// <summary>Presses what <paramref name="held"/> finds and carries it up a little, without letting go.</summary>
    void Grab(Func<Transform?> held)
    {
        // The lambda below stores what it finds here, so after the wait this is the result of its
        // latest call.
        Transform? target = null;
        StepUntil(() => (target = held()) != null, "something to hold", 900);
        var from = target!.Position;
        // The press is held for 12 frames before moving. Ten steps then carry the pointer 0.5
        // right and 0.8 up.
        Mouse(from, true, 12);
        for (int i = 1; i <= 10; i++) Mouse(from + new Vector3(0.05f * i, 0.08f * i, 0f), true);
    }

    /// <summary>
    /// The test compares against "Garden" and treats any other name as the vacuum room, so a new
    /// name here needs its own branch there.
    /// </summary>
    public static TheoryData<string> Rooms => new() { "Garden", "Vacuum" };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Leaving_mid_drag_leaves_nothing_of_the_room_in_the_building(string room)
    {
        if (room == "Garden")
        {
            EnterRoom(GardenRoom.Floor, () => Current is SceneController_Garden);
            // A packet lifted off the bench.
            Grab(() => EngineObject.FindFirst<PlantManager>()?.CurrentPlantSeedPackets.FirstOrDefault(p => p.GetComponent<Mover>() is { AtPosition: true })?.Transform);
        }
        else
        {
            EnterRoom(VacuumRoom.Floor, () => Current is SceneController_Vacuum);
            // A piece taken off the floor while the can is still throwing the rest.
            Grab(() => EngineObject.FindFirst<TrashManager>()?.CurrentTrash.FirstOrDefault(t => t.FiniteStateMachine?.CurrentState?.Name == "Lying" && t.Mover!.AtPosition)?.Transform);
            Assert.Contains(EngineObject.FindAll<Trash>(), t => t.IsDragging);
        }
        // Proves that a touch is still attached to a drag at the moment of leaving.
        Assert.Contains(EngineObject.FindAll<SA_DragMover>(includeInactive: true), d => d.Touch != null);
        EngineObject.FindFirst<SA_ExitDwellton>(includeInactive: true)!.Run();
        BuildingEntry.StepUntilLoaded(m_Host, () => BuildingEntry.InBuilding, "the building again");
        // Releases the button in the building, so that a late reaction to the release shows up in
        // the checks below.
        Mouse(Vector3.Zero, false, 3);

        // Both rooms' types are checked in either case, inactive objects included; those of the
        // room not entered should be absent anyway.
        Assert.Empty(EngineObject.FindAll<PlantSeedPacket>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<PlantManager>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<WaterDrop>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<Trash>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<TrashManager>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<Dwellton.Vacuum>(includeInactive: true));
        Assert.Empty(EngineObject.FindAll<ThrowPath>(includeInactive: true));
        AssertNoErrors();
    }
}
