using System.Numerics;
using Dwellton.Content.Build;
using Dwellton.Content.Characters;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Rooms;

/// <summary>
/// Friends standing behind a room's counter: one floor segment, one look map on the room, touched through its
/// camera, each with a behaviour set keyed to the room: the default set's states under the room's own switcher.
/// </summary>
internal static class CounterFriends
{
    /// <summary>The friends, nearest first at <paramref name="nearestZ"/>, each a little farther back than the one before, with their room switchers.</summary>
    public static List<(SceneObject Friend, TSwitcher Switcher)> Place<TSwitcher>(BakeContext ctx, SceneObject root, Camera camera, float floorY, float nearestZ,
        Type sceneKey, params (CharacterTraits Traits, float X)[] cast) where TSwitcher : EatingRoomBehaviourSwitcher, new()
    {
        var floors = Child(root, "Floors", Vector3.Zero);
        floors.AddComponent<FloorManager>();
        var segment = Child(floors, "BehindCounter", Vector3.Zero);
        var floor = segment.AddComponent<FloorSegment>();
        floor.LeftTransform = Child(segment, "Left", new Vector3(-10f, floorY, 0f)).Transform;
        floor.RightTransform = Child(segment, "Right", new Vector3(10f, floorY, 0f)).Transform;

        var friends = Child(root, "Friends", Vector3.Zero);
        friends.AddComponent<BehaviourKey>().SceneKeyName = SubclassAttribute.GetSerializedName(sceneKey);
        // On the room itself, so the food on the counter and the friends find the same map.
        root.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        var placed = new List<(SceneObject, TSwitcher)>(cast.Length);
        for (int i = 0; i < cast.Length; i++)
        {
            var (traits, x) = cast[i];
            var friend = EngineObject.Instantiate(ctx.Get<ObjectTemplate>(traits.TemplatePath));
            friend.Name = traits.Name;
            friend.Transform.SetParent(friends.Transform, false);
            friend.Transform.Position = new Vector3(x, floorY, nearestZ - i * 0.5f);
            var area = friend.GetComponent<TouchArea>()!;
            area.Camera = camera;
            area.Priority = 5 + i;
            placed.Add((friend, RoomSet<TSwitcher>(friend, sceneKey)));
        }
        return placed;
    }

    /// <summary>A copy of the friend's default set, keyed to the room, its generic switcher swapped for the room's with the same states.</summary>
    static TSwitcher RoomSet<TSwitcher>(SceneObject friend, Type sceneKey) where TSwitcher : EatingRoomBehaviourSwitcher, new()
    {
        var behaviours = friend.Transform.Find("Behaviours")!;
        var set = EngineObject.Instantiate(behaviours.Find("Default")!.SceneObject, behaviours);
        set.Name = sceneKey.Name;
        set.GetComponent<BehaviourKey>()!.SceneKeyName = SubclassAttribute.GetSerializedName(sceneKey);
        var main = set.Transform.Find("Main")!.SceneObject;
        var generic = main.GetComponent<RigBehaviourSwitcher>()!;
        var room = main.AddComponent<TSwitcher>();
        room.IdleState = generic.IdleState;
        room.LookState = generic.LookState;
        room.ReactionAfterLookChance = 0.3f;
        room.FaceReactionState = generic.FaceReactionState;
        room.EatReactionState = generic.EatReactionState;
        // With no state of its own after a meal, a friend shows a happy face.
        room.PostEatChance = 0f;
        EngineObject.DestroyImmediate(generic);
        // Waiting at the counter to be fed: the mouth stays open whatever the friend is doing, so food held to it is
        // eaten even while it pulls a face or looks elsewhere.
        if (main.GetComponent<Dwellton.Puppet.Food.EatingMouthActivator>() is { } mouth) mouth.DoNotDeactivateMouth = true;
        return room;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }
}
