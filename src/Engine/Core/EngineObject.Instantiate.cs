/*
 * Gives EngineObject, and by inheritance its subclasses, the static calls that copy an object or
 * build one from a template. Each overload hands its arguments unchanged to the Instantiation
 * method of the same name, keeping no state and checking nothing itself. The generic overloads
 * return the static type of the original, so callers need no cast.
 */
using System.Numerics;

namespace Engine;

public abstract partial class EngineObject
{
    // Forwards to Instantiation (see there); exact arities so the template overloads win over the generic ones.

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiation.Instantiate(original);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Instantiation.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Transform? parent, bool keepScenePlacement) where T : EngineObject
        => Instantiation.Instantiate(original, parent, keepScenePlacement);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Instantiation.Instantiate(original, position, rotation);

    /// <summary>
    /// The parent comes last here, but second in the overloads without a position.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Instantiation.Instantiate(original, position, rotation, parent);

    public static T InstantiateInactive<T>(T original) where T : EngineObject => Instantiation.InstantiateInactive(original);

    /// <summary>
    /// Where a generic and a non-generic overload match equally well, C# picks the non-generic one,
    /// so a template argument lands here and yields a SceneObject.
    /// </summary>
    public static SceneObject Instantiate(ObjectTemplate template) => Instantiation.Instantiate(template);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent) => Instantiation.Instantiate(template, parent);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent, bool keepScenePlacement)
        => Instantiation.Instantiate(template, parent, keepScenePlacement);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
        => Instantiation.Instantiate(template, position, rotation);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiation.Instantiate(template, position, rotation, parent);
}
