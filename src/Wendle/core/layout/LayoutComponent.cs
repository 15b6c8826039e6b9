using Engine;

namespace WendleLayout;

/// <summary>
/// The base of the layout components: each applies itself when created, before its first frame or every frame,
/// as its flags say; other code calls <see cref="Apply"/> after changing what the layout depends on.
/// </summary>
public class LayoutComponent : Behaviour
{
    /// <summary>Apply when the component is created, if it is enabled.</summary>
    public bool ApplyOnAwake = true;

    /// <summary>Apply before the component's first frame.</summary>
    public bool ApplyOnStart;

    /// <summary>Apply once per frame.</summary>
    public bool ApplyOnUpdate;

    /// <summary>Authoring display only; no effect while the game runs.</summary>
    public bool ShowOptionsInEditor;

    Transform? m_Transform;

    /// <summary>The component's own transform, cached.</summary>
    protected Transform OwnTransform => m_Transform ??= Transform;

    public virtual void Apply() { }

    protected override void OnCreate()
    {
        if (Enabled && ApplyOnAwake) Apply();
    }

    protected override void OnStart()
    {
        if (ApplyOnStart) Apply();
    }

    protected override void OnUpdate()
    {
        if (ApplyOnUpdate) Apply();
    }
}
