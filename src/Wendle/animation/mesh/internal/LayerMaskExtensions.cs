using Engine;

namespace WendleMesh.Internal;

/// <summary>Whether an object's render layer is in a mask. The bit test is signed, so layer 31 is never contained.</summary>
public static class LayerMaskExtensions
{
    public static bool Contains(this LayerMask layerMask, Component? component)
        => component != null && !component.IsDestroyed && Contains(layerMask, component.SceneObject.Layer);

    public static bool Contains(this LayerMask layerMask, SceneObject? obj)
        => obj != null && !obj.IsDestroyed && Contains(layerMask, obj.Layer);

    public static bool Contains(this LayerMask layerMask, int layer) => (layerMask.Value & (1 << layer)) > 0;
}
