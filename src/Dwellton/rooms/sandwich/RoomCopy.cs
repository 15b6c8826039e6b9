using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>
/// Copies of a room's templates go under the owner's top object (the room), so they leave with the room and
/// nothing is left behind at the top of the scene.
/// </summary>
internal static class RoomCopy
{
    public static SceneObject Make(SceneObject template, Component owner)
    {
        var copy = EngineObject.Instantiate(template, owner.Transform.Root, true);
        return copy;
    }

    public static SceneObject Make(SceneObject template, Component owner, Vector3 position)
    {
        var copy = Make(template, owner);
        copy.Transform.Position = position;
        return copy;
    }

    public static float PlanarDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static T? Alive<T>(T? value) where T : EngineObject => value.Exists() ? value : null;
}
