/*
 * Ties a part to its scene object through m_Object and forwards tag and component lookups there,
 * so the component keeps no copy that could go stale. The engine-side hooks are empty virtuals,
 * and for behaviours HookMaskCache detects overrides of them by declaring type. Destruction goes
 * through Lifecycle instead of only setting the flag as the base class does.
 */
namespace Engine;

/// <summary>A part of one scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until assigned after construction. Name copes with that, but Transform, Tag and the
    /// lookups dereference it directly and throw.
    /// </summary>
    internal SceneObject m_Object = null!;

    /// <summary>
    /// Stays Other, the enum's zero value, when the parameterless constructor runs.
    /// </summary>
    internal readonly ComponentKind m_Kind;

    protected Component() { }

    private protected Component(ComponentKind kind) => m_Kind = kind;

    /// <summary>
    /// While this is false, setting Behaviour.Enabled only stores the value and does not reach
    /// Lifecycle.SetLive.
    /// </summary>
    internal bool m_Created;

    public SceneObject SceneObject => m_Object;
    public Transform Transform => m_Object.m_Transform;

    public override string Name
    {
        get => m_Object?.Name ?? base.Name;
        // Renaming an attached component renames its scene object, so the other components on it
        // report the new name too.
        set { if (m_Object != null) m_Object.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => m_Object.Tag;
        set => m_Object.Tag = value;
    }

    public bool CompareTag(string tag) => m_Object.CompareTag(tag);

    public T? GetComponent<T>() where T : class => m_Object.GetComponent<T>();
    public Component? GetComponent(Type type) => m_Object.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => m_Object.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => m_Object.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => m_Object.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_Object.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_Object.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponentsInChildrenActiveSelf<T>() where T : class => m_Object.GetComponentsInChildrenActiveSelf<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false, bool includeSelf = true) where T : class => m_Object.GetComponentInParent<T>(includeInactive, includeSelf);
    public T[] GetComponentsInParent<T>(bool includeInactive = false, bool includeSelf = true) where T : class => m_Object.GetComponentsInParent<T>(includeInactive, includeSelf);

    /// <summary>Called once, right after the component joined its object (before any hook).</summary>
    internal virtual void OnAttached() { }

    // Engine-side lifecycle; Behaviour maps these onto the user hooks.
    internal virtual void EngineCreate() { }
    internal virtual void EngineActivated() { }
    internal virtual void EngineDeactivated() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Whether this component itself is switched on (behaviours, renderers, colliders can be switched off).</summary>
    internal virtual bool IsSwitchedOn => true;

    internal override void DestroyNow()
    {
        // Refuses only while the object is alive and this is its current transform; once the
        // object is marked destroyed, its transform passes through to Lifecycle like other
        // components.
        if (this is Transform && m_Object != null && !m_Object.m_IsDestroyed && m_Object.m_Transform == this)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy the object '{m_Object.Name}' instead.", this);
            return;
        }
        Lifecycle.DestroyComponent(this);
    }
}
