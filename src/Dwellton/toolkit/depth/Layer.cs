using WendleUtils.Depth;

namespace Dwellton.Depth;

/// <summary>
/// The game's depth-layer node: the library's stacking (<see cref="LayerStack{TLayer}"/>), always joining its
/// parent when enabled and leaving it when disabled.
/// </summary>
public class Layer : LayerStack<Layer>
{
    /// <summary>Registers <paramref name="child"/> with a live parent as enabling would.</summary>
    public static void RegisterWithParent(Layer? parent, Layer child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!Engine.EngineObjectExtensions.Exists(parent) || parent.Contains(child)) return;
        child.StackInto(parent, parent.IndexOf(child));
    }

    /// <summary>Takes <paramref name="child"/> out of a live parent's stack; the gap closes.</summary>
    public static void DeregisterFromParent(Layer? parent, Layer child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (Engine.EngineObjectExtensions.Exists(parent)) child.UnstackFrom(parent);
    }

    /// <summary>Forgets the layer's children, parent and thickness.</summary>
    public static void ClearCachedFields(Layer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        layer.ForgetStack();
    }

    protected override void OnEnable() => JoinParent();

    protected override void OnDisable() => LeaveParent();
}
