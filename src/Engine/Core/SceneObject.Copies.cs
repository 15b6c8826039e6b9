using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

public sealed partial class SceneObject
{
    // Objects made by the serializer and Instantiate start inactive in the hierarchy, so no hook runs until
    // the whole copy exists; the caller then sets the active flags and activates the root.
    SceneObject(string name, Scene scene, Transform? parent, int components, Transform transform, bool activeSelf)
    {
        Name = name;
        m_Components = new(components);
        m_ActiveSelf = activeSelf;
        m_Scene = parent != null ? parent.m_Object.m_Scene : scene;
        m_Transform = transform;
        transform.m_Object = this;
        AddToComponents(transform);
        PlaceUnder(parent);
    }

    // Through a span: a list's own store into its Component[] checks the element type each time.
    void AddToComponents(Component c)
    {
        int count = m_Components.Count;
        CollectionsMarshal.SetCount(m_Components, count + 1);
        CollectionsMarshal.AsSpan(m_Components)[count] = c;
    }

    internal static SceneObject CreateInactive(string name, Scene scene, Transform? parent)
        => new(name, scene, parent, 4, new Transform(), false);

    // A copy of another object, still inactive: its name, tag, layer and own active flag, and for a plain
    // transform its local values, taken as the object is made; a transform of another type is swapped in and
    // filled by the cloner. Its lists are sized for what the source holds.
    internal static SceneObject CopyInactive(SceneObject source, Scene scene, Transform? parent)
    {
        var from = source.m_Transform;
        var transform = from.GetType() == typeof(Transform) ? new Transform(from) : new Transform(from.ChildCount);
        var copy = new SceneObject(source.Name, scene, parent, source.m_Components.Count, transform, source.m_ActiveSelf)
        {
            m_Tag = source.m_Tag,
        };
        if (source.m_Layer != 0)
        {
            copy.m_Layer = source.m_Layer;
            Physics2DSystem.BumpRecheck();
        }
        return copy;
    }

    /// <summary>Adds a component made by the serializer to an object that is not active in the hierarchy (no hooks).</summary>
    internal void AttachInactive(Component c, bool physicsHandler)
    {
        c.m_Object = this;
        AddToComponents(c);
        m_ComponentsVersion++;
        if (physicsHandler) PhysicsHandlers2D.ComponentChanged(c);
        if (c.m_Kind != ComponentKind.Behaviour || (Unsafe.As<Behaviour>(c).OverriddenHooks & HookMask.Engine) != 0) c.OnAttached();
    }

    /// <summary>
    /// A component of exactly this type that another one added for itself while being attached (a graphic's
    /// canvas renderer), not yet matched to a stored one: the serializer fills it instead of adding a second.
    /// </summary>
    internal Component? UntakenCompanion(Type type, List<Component> taken)
    {
        foreach (var c in m_Components)
            if (c.GetType() == type && c is not Engine.Transform && !c.m_IsDestroyed && !taken.Contains(c)) return c;
        return null;
    }
}
