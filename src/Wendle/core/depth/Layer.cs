using System.Numerics;
using Engine;

namespace WendleUtils.Depth;

/// <summary>
/// A node of a depth-layer tree built from the object hierarchy (stacking in <see cref="LayerStack{TLayer}"/>),
/// with an app-wide switch for joining parents and a rebuild of a whole tree from the hierarchy. Also an
/// ordering of layers by the sibling order of their objects.
/// </summary>
public class Layer : LayerStack<Layer>
{
    static bool s_IsLayerRegistrationDisabled;

    static Layer() => EngineHost.RegisterStaticReset(static () => s_IsLayerRegistrationDisabled = false);

    /// <summary>While true, layers neither join nor leave their parents when enabled or disabled. One switch for the app.</summary>
    public static bool IsLayerRegistrationDisabled
    {
        get => s_IsLayerRegistrationDisabled;
        set => s_IsLayerRegistrationDisabled = value;
    }

    /// <summary>Read: never less than <see cref="LayerStack{TLayer}.Spacing"/> (stored back). Write: stored as it is; nothing moves.</summary>
    public new float Thickness
    {
        get => base.Thickness;
        set => base.Thickness = value;
    }

    public new Layer? Parent
    {
        get => base.Parent;
        set => base.Parent = value;
    }

    /// <summary>Rebuilds the tree below <paramref name="root"/> from the hierarchy; plain objects inside it go flat (local z 0).</summary>
    public static void RefreshTree(Layer root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Refresh(root.SceneObject);
    }

    static void Refresh(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var layer = obj.GetComponent<Layer>();
        if (layer != null)
        {
            // A parent outside the rebuilt tree (the root's) still counts the old thickness: unstack first.
            if (layer.m_Parent.Exists()) layer.UnstackFrom(layer.m_Parent);
            layer.ForgetStack();
            var parent = layer.Parent;
            if (parent != null && !parent.Contains(layer)) layer.StackInto(parent, parent.IndexOf(layer));
        }
        else
        {
            var p = obj.Transform.LocalPosition;
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Refresh(children[i].SceneObject);
    }

    protected override void OnEnable()
    {
        if (s_IsLayerRegistrationDisabled) return;
        JoinParent();
    }

    protected override void OnDisable() => Leave();

    protected override void OnDestroy() => Leave();

    void Leave()
    {
        if (s_IsLayerRegistrationDisabled) return;
        if (m_Parent.Exists()) UnstackFrom(m_Parent);
    }
}
