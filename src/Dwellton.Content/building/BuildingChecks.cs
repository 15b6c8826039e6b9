using Engine;
using WendleAudio;
using WendleTouch;

namespace Dwellton.Content.Building;

/// <summary>
/// Bake checks of the building and its rooms, so a floor without its parts or a room without its way back fails
/// the bake, naming the scene and the floor, instead of showing up as a silent or stuck floor in the game.
/// </summary>
public static class BuildingChecks
{
    /// <summary>Every floor has its button, sign, indicator number and icon, name call and window combos; every upper floor a room and a spoken number.</summary>
    public static void CheckFloors(string scenePath, Elevator elevator)
    {
        var updater = elevator.GetComponentInChildren<FloorNumberUpdater>(true);
        var voice = elevator.GetComponentInChildren<ElevatorFloorNumber>(true);
        for (int i = 0; i < elevator.Floors.Count; i++)
        {
            var floor = elevator.Floors[i];
            if (floor == null) Fail(scenePath, i, "is missing");
            if (i >= elevator.FloorButtons.Count || elevator.FloorButtons[i] == null) Fail(scenePath, i, "has no button");
            if (floor!.Transform.Find("Sign")?.GetComponent<MeshFilter>()?.SharedMesh == null) Fail(scenePath, i, "has no sign");
            if (updater?.Numbers == null || i >= updater.Numbers.Length || updater.Numbers[i] == null) Fail(scenePath, i, "has no number on the indicator");
            if (updater!.IconBounceScales == null || i >= updater.IconBounceScales.Length || updater.IconBounceScales[i] == null) Fail(scenePath, i, "has no icon on the indicator");
            if (floor.Audio_CharacterName?.GetComponent<AudioSetElement>()?.AudioClip == null) Fail(scenePath, i, "has no name call");
            var window = floor.GetComponentInChildren<FloorAnimation>(true);
            if (window == null) Fail(scenePath, i, "has no window");
            foreach (var (name, combos) in new[] { ("Enter", window!.AnimationCombo_Enter), ("Exit", window.AnimationCombo_Exit), ("Idle", window.AnimationCombo_Idle), ("Timeout", window.AnimationCombo_Timeout) })
                if (combos == null || combos.Length == 0 || combos.Any(c => c?.MeshAnimation == null)) Fail(scenePath, i, $"has a window without its {name} combo");
            bool hasRoom = !string.IsNullOrEmpty(floor.GameScene.Guid);
            if (i == 0)
            {
                if (hasRoom || floor.GetComponent<TouchArea>() != null) Fail(scenePath, i, "is the ground floor, which has neither a room nor a doorway");
                continue;
            }
            if (!hasRoom) Fail(scenePath, i, "leads to no room");
            if (voice?.NumberVO == null || i - 1 >= voice.NumberVO.Length || voice.NumberVO[i - 1] == null) Fail(scenePath, i, "has no spoken number");
        }
    }

    public const string RoomsFolder = "Assets/Dwellton/Scenes/Rooms/";

    /// <summary>Every room root of a room scene (one in <see cref="RoomsFolder"/>) leads back to the building.</summary>
    public static void CheckRoomReturns(string scenePath, IEnumerable<SceneObject> roots, string? buildingId)
    {
        if (!scenePath.StartsWith(RoomsFolder, StringComparison.Ordinal)) return;
        bool any = false;
        foreach (var root in roots)
            foreach (var room in root.GetComponentsInChildren<DwelltonSceneController>(true))
            {
                any = true;
                if (buildingId == null || room.ReturnToSceneReference.Guid != buildingId)
                    throw new InvalidOperationException($"Scene '{scenePath}': the room '{room.Name}' does not lead back to the building '{BuildingScene.Path}'.");
            }
        if (!any) throw new InvalidOperationException($"Scene '{scenePath}' has no room root to lead back to the building.");
    }

    static void Fail(string scenePath, int floor, string what)
        => throw new InvalidOperationException($"Scene '{scenePath}': floor {floor} ({BuildingArt.FloorNames[Math.Min(floor, BuildingArt.FloorNames.Length - 1)]}) {what}.");
}
