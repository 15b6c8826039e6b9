using System.Numerics;
using Dwellton.Content.Build;
using Dwellton.Content.Characters;
using Dwellton.Puppet.Flooring;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Rooms;

/// <summary>Friends standing behind a room's counter: one floor segment, one look map on the room, touched through its camera.</summary>
internal static class CounterFriends
{
    /// <summary>The friends, nearest first at <paramref name="nearestZ"/>, each a little farther back than the one before.</summary>
    public static List<SceneObject> Place(BakeContext ctx, SceneObject root, Camera camera, float floorY, float nearestZ,
        params (CharacterTraits Traits, float X)[] cast)
    {
        var floors = Child(root, "Floors", Vector3.Zero);
        floors.AddComponent<FloorManager>();
        var segment = Child(floors, "BehindCounter", Vector3.Zero);
        var floor = segment.AddComponent<FloorSegment>();
        floor.LeftTransform = Child(segment, "Left", new Vector3(-10f, floorY, 0f)).Transform;
        floor.RightTransform = Child(segment, "Right", new Vector3(10f, floorY, 0f)).Transform;

        var friends = Child(root, "Friends", Vector3.Zero);
        friends.AddComponent<Dwellton.Puppet.Behaviours.BehaviourKey>().SceneKeyName = "";
        // On the room itself, so the food on the counter and the friends find the same map.
        root.AddComponent<Dwellton.Puppet.Look.LookTargetMap>();
        var placed = new List<SceneObject>(cast.Length);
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
            placed.Add(friend);
        }
        return placed;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }
}
