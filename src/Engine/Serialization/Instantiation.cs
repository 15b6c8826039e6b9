using System.Numerics;

namespace Engine;

/// <summary>
/// Copies of live objects, templates and assets. A copy of an object has its whole subtree and components;
/// serialized fields are deep-copied, references into the copied subtree point at the copy and all others
/// are kept. The copy keeps the original's active flag and is named "&lt;name&gt; (Clone)". Its hooks run
/// only once the whole copy exists, and only if it is active in the hierarchy.
/// </summary>
public static class Instantiation
{
    enum Placement { Original, UnderParent, KeepScene, Given }

    // Overloads have exact arities (no optional parameters) so the template ones win over the generic ones.

    public static T Instantiate<T>(T original) where T : EngineObject
        => Copy(original, null, Placement.Original, default, default);

    /// <summary>Under <paramref name="parent"/>, with the original's local values.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Instantiate(original, parent, false);

    /// <summary>Under <paramref name="parent"/>: with the original's local values, or its scene placement when <paramref name="keepScenePlacement"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool keepScenePlacement) where T : EngineObject
        => Copy(original, parent, parent == null ? Placement.Original : keepScenePlacement ? Placement.KeepScene : Placement.UnderParent, default, default);

    /// <summary>At a scene position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject
        => Copy(original, null, Placement.Given, position, rotation);

    /// <summary>At a scene position and rotation, under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Copy(original, parent, Placement.Given, position, rotation);

    /// <summary>
    /// A copy whose own active flag is off whatever the original's, so no hook of it runs until the caller has
    /// placed it and calls <see cref="SceneObject.SetActive"/>.
    /// </summary>
    public static T InstantiateInactive<T>(T original) where T : EngineObject
        => Copy(original, null, Placement.Original, default, default, inactive: true);

    public static SceneObject Instantiate(ObjectTemplate template) => Instantiate(RootOf(template));

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent) => Instantiate(RootOf(template), parent, false);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent, bool keepScenePlacement)
        => Instantiate(RootOf(template), parent, keepScenePlacement);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
        => Instantiate(RootOf(template), position, rotation, null);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent)
        => Instantiate(RootOf(template), position, rotation, parent);

    static SceneObject RootOf(ObjectTemplate template)
    {
        var root = template.Exists() ? template.RootOrNull : null;
        if (!root.Exists()) throw new ArgumentException("The template you want to instantiate is missing.", nameof(template));
        return root;
    }

    static T Copy<T>(T original, Transform? parent, Placement placement, Vector3 position, Quaternion rotation, bool inactive = false) where T : EngineObject
    {
        if (!original.Exists()) throw new ArgumentException("The object you want to instantiate is missing.", nameof(original));
        if (parent != null && parent.m_IsDestroyed) throw new ArgumentException("The parent is missing.", nameof(parent));
        if (original is ObjectTemplate) throw new ArgumentException("Instantiate a template through its root: Instantiate(template) returns the object.", nameof(original));

        SceneObject source;
        if (original is SceneObject so) source = so;
        else if (original is Component comp) source = comp.SceneObject;
        else return (T)CopyAsset(original);

        var scene = parent?.m_Object.m_Scene ?? AssetAuthoring.CurrentScene ?? World.Current.SceneForNewObjects();
        var copy = HierarchyCloner.Copy(source, scene, parent, original, out var found);
        copy.Name = source.Name + " (Clone)";
        Place(copy.m_Transform, source.m_Transform, parent, placement, position, rotation);

        if (inactive) copy.m_ActiveSelf = false;
        bool parentActive = parent == null ? copy.m_Scene.IsLoaded : parent.m_Object.m_ActiveInHierarchy;
        if (copy.m_ActiveSelf && parentActive) Lifecycle.SetHierarchyActive(copy, true);
        return (T)found!;
    }

    static void Place(Transform copy, Transform source, Transform? parent, Placement placement, Vector3 position, Quaternion rotation)
    {
        switch (placement)
        {
            case Placement.Original:
                // A root copy sits where the original is in the scene.
                copy.SetLocalPositionAndRotation(source.Position, source.Rotation);
                break;
            case Placement.KeepScene:
                copy.SetPositionAndRotation(source.Position, source.Rotation);
                var ls = source.LossyScale;
                var ps = parent!.LossyScale;
                copy.LocalScale = new Vector3(Div(ls.X, ps.X), Div(ls.Y, ps.Y), Div(ls.Z, ps.Z));
                break;
            case Placement.Given:
                copy.SetPositionAndRotation(position, rotation);
                break;
        }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>An asset copy: a new instance whose serialized fields are copied (references to itself go to the copy).</summary>
    static EngineObject CopyAsset(EngineObject original)
    {
        var plan = TypePlan.For(original.GetType());
        var copy = (EngineObject?)plan.Create?.Invoke()
            ?? throw new ArgumentException($"{original.GetType().Name} cannot be copied: it has no parameterless constructor.", nameof(original));
        plan.CopyFields(original, copy, new SelfMap(original, copy));
        copy.Name = original.Name + " (Clone)";
        AfterLoad.Run(copy);
        return copy;
    }

    sealed class SelfMap(EngineObject original, EngineObject copy) : CloneContext
    {
        public override EngineObject? Remap(EngineObject? target) => target == original ? copy : target;
    }
}
