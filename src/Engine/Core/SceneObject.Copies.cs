using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

public sealed partial class SceneObject
{
    // Objects made by the serializer and Instantiate start inactive in the hierarchy, so no hook runs until
    // the whole copy exists; the caller then sets the active flags and activates the root.
    // Its lists are sized for what the source holds.
    SceneObject(string name, Scene scene, Transform? parent, int components, int children)
    {
        Name = name;
        m_Components = new(components);
        m_ActiveSelf = false;
        m_Scene = parent != null ? parent.m_Object.m_Scene : scene;
        m_Transform = new Transform(children) { m_Object = this };
        AddToComponents(m_Transform);
        if (parent != null)
        {
            m_Transform.m_Parent = parent;
            parent.AddChild(m_Transform);
        }
        else m_Scene.m_Roots.Add(this);
        m_ActiveInHierarchy = false;
    }

    // Through a span: a list's own store into its Component[] checks the element type each time.
    void AddToComponents(Component c)
    {
        int count = m_Components.Count;
        CollectionsMarshal.SetCount(m_Components, count + 1);
        CollectionsMarshal.AsSpan(m_Components)[count] = c;
    }

    internal static SceneObject CreateInactive(string name, Scene scene, Transform? parent, int components = 4, int children = 0)
        => new(name, scene, parent, Math.Max(components, 1), children);

    // A copy of another object, still inactive: its name, tag, layer and own active flag, and for a plain
    // transform its local values, taken as the object is made; a transform of another type is swapped in and
    // filled by the cloner.
    SceneObject(SceneObject source, Scene scene, Transform? parent)
    {
        Name = source.Name;
        m_Components = new(source.m_Components.Count);
        m_Scene = parent != null ? parent.m_Object.m_Scene : scene;
        var from = source.m_Transform;
        m_Transform = from.GetType() == typeof(Transform) ? new Transform(from) : new Transform(from.ChildCount);
        m_Transform.m_Object = this;
        AddToComponents(m_Transform);
        if (parent != null)
        {
            m_Transform.m_Parent = parent;
            parent.AddChild(m_Transform);
        }
        else m_Scene.m_Roots.Add(this);
        m_Tag = source.m_Tag;
        m_ActiveSelf = source.m_ActiveSelf;
        if (source.m_Layer != 0)
        {
            m_Layer = source.m_Layer;
            Physics2DSystem.BumpRecheck();
        }
    }

    internal static SceneObject CopyInactive(SceneObject source, Scene scene, Transform? parent) => new(source, scene, parent);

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
