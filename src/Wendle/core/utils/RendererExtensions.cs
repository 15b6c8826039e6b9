using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>Renderer bounds that are never an empty box at the origin.</summary>
public static class RendererExtensions
{
    /// <summary>The renderer's scene bounds, an empty box being placed at the renderer object's position.</summary>
    public static Bounds GetBounds(this Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return FixEmptyBounds(renderer.Bounds, renderer.Transform.Position);
    }

    /// <summary>A box of zero size is moved to the renderer object's scene position; any other box is returned as it is.</summary>
    public static Bounds FixEmptyBounds(Bounds bounds, Vector3 objectPosition)
    {
        if (bounds.Size.IsZero()) bounds.Center = objectPosition;
        return bounds;
    }
}
