namespace Engine;

/// <summary>An object in a scene's hierarchy: a transform plus components in the order they were added.</summary>
public sealed partial class SceneObject : EngineObject
{
    internal readonly List<Component> m_Components;
    /// <summary>Bumped whenever a component is added, removed or swapped, so caches over the list know to rebuild.</summary>
    internal int m_ComponentsVersion;
    internal PhysicsHandlers2D? m_Handlers2D;
    internal Transform m_Transform;
    internal Scene m_Scene;
    internal bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;
    string m_Tag = "Untagged";
    byte m_Layer;
    /// <summary>Its place in the copy being made of it (see HierarchyCloner); stale values are harmless.</summary>
    internal int m_CopySlot;
    /// <summary>The plans of its components' types, kept for copies of it (see HierarchyCloner).</summary>
    internal KeptPlans? m_CopyPlans;

    internal sealed class KeptPlans(int version, TypePlan[] plans)
    {
        public readonly int Version = version;
        public readonly TypePlan[] Plans = plans;
    }

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, typeof(Transform), null) { }

    public SceneObject(string name, params Type[] components) : this(name, typeof(Transform), components) { }

    internal SceneObject(string name, Type transformType, Type[]? components, Transform? parent = null, bool active = true)
    {
        Name = name;
        m_Components = new(4);
        m_ActiveSelf = active;
        m_Scene = parent != null ? parent.SceneObject.m_Scene : AssetAuthoring.CurrentScene ?? World.Current.SceneForNewObjects();
        m_Transform = transformType == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(transformType)!;
        m_Transform.m_Object = this;
        m_Components.Add(m_Transform);
        PlaceUnder(parent);
        m_ActiveInHierarchy = m_ActiveSelf && (parent == null ? m_Scene.IsLoaded : parent.SceneObject.m_ActiveInHierarchy);
        if (components != null)
            foreach (var t in components)
                if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
                else if (t != m_Transform.GetType()) ReplaceTransform(t);
    }

    // Under its parent, or last among its scene's roots.
    void PlaceUnder(Transform? parent)
    {
        if (parent != null)
        {
            m_Transform.m_Parent = parent;
            parent.AddChild(m_Transform);
        }
        else m_Scene.m_Roots.Add(this);
    }

    public Transform Transform => m_Transform;
    public Scene Scene => m_Scene;
    public bool ActiveSelf => m_ActiveSelf;
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public string Tag
    {
        get => m_Tag;
        set => m_Tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => m_Tag == tag;

    /// <summary>Render and physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            if (m_Layer == value) return;
            m_Layer = (byte)value;
            Physics2DSystem.BumpRecheck();
        }
    }

    public int ComponentCount => m_Components.Count;
    public Component GetComponentAt(int index) => m_Components[index];

    public void SetActive(bool value)
    {
        if (m_IsDestroyed || m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        var parent = m_Transform.m_Parent;
        // Roots of scenes that are not loaded (templates, scenes being authored) never become active.
        bool parentActive = parent == null ? m_Scene.IsLoaded : parent.SceneObject.m_ActiveInHierarchy;
        if (parentActive) Lifecycle.SetHierarchyActive(this, value);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return (T)(Component)ReplaceTransform(typeof(T));
        return (T)Attach(new T());
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    Component Attach(Component c)
    {
        if (m_IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        c.m_Object = this;
        m_Components.Add(c);
        m_ComponentsVersion++;
        PhysicsHandlers2D.ComponentChanged(c);
        c.OnAttached();
        if (m_ActiveInHierarchy) Lifecycle.Activate(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a subclass (a rect transform), keeping placement and children.</summary>
    Transform ReplaceTransform(Type type)
    {
        var old = m_Transform;
        if (old.GetType() == type) return old;
        var t = (Transform)Activator.CreateInstance(type)!;
        t.m_Object = this;
        t.CopyFrom(old);
        m_Components[m_Components.IndexOf(old)] = t;
        m_ComponentsVersion++;
        m_Transform = t;
        if (t.m_Parent?.m_Children is { } siblings) siblings[siblings.IndexOf(old)] = t;
        if (t.m_Children != null)
            foreach (var child in t.m_Children) child.m_Parent = t;
        old.m_IsDestroyed = true;
        t.OnAttached();
        if (m_ActiveInHierarchy) Lifecycle.Activate(t);
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.m_IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in m_Components)
            if (c is T t && !c.m_IsDestroyed) results.Add(t);
    }

    /// <summary>On this object, then each child subtree depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Search.InChildren<T>(this, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Search.AllInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Search.AllInChildren(this, includeInactive, results);
    }

    /// <summary>
    /// Components of the objects from this one down whose own active switch is on, whatever their parents' state
    /// (between the active-in-hierarchy search and the one that includes every object), in hierarchy order.
    /// </summary>
    public T[] GetComponentsInChildrenActiveSelf<T>() where T : class
    {
        var list = new List<T>();
        Search.AllActiveSelfInChildren(this, list);
        return list.ToArray();
    }

    public void GetComponentsInChildrenActiveSelf<T>(List<T> results) where T : class
    {
        results.Clear();
        Search.AllActiveSelfInChildren(this, results);
    }

    /// <summary>Level by level: this object, its children, their children, ...</summary>
    public T? GetComponentInChildrenBreadthFirst<T>(bool includeInactive = false) where T : class
        => Search.BreadthFirst<T>(this, includeInactive);

    /// <summary>Nearest first, starting with this object unless <paramref name="includeSelf"/> is false.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false, bool includeSelf = true) where T : class
        => Search.InParents<T>(this, includeInactive, includeSelf);

    public T[] GetComponentsInParent<T>(bool includeInactive = false, bool includeSelf = true) where T : class
    {
        var list = new List<T>();
        Search.AllInParents(this, includeInactive, includeSelf, list);
        return list.ToArray();
    }

    // ---- scene-wide finds ----

    /// <summary>The first active object with this name across loaded scenes; a path "a/b/c" walks children.</summary>
    public static SceneObject? Find(string name) => World.Current.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    internal override void DestroyNow() => Lifecycle.DestroyObject(this);
}
