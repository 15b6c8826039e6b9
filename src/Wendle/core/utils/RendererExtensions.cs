using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Renderer bounds that are never an empty box at the origin. The extension on the engine's renderer
/// (<c>GetBounds(this Renderer renderer) => FixEmptyBounds(renderer.Bounds, renderer.Transform.Position)</c>)
/// joins this once the engine has renderers.
/// </summary>
public static class RendererExtensions
{
    /// <summary>A box of zero size is moved to the renderer object's scene position; any other box is returned as it is.</summary>
    public static Bounds FixEmptyBounds(Bounds bounds, Vector3 objectPosition)
    {
        if (bounds.Size.IsZero()) bounds.Center = objectPosition;
        return bounds;
    }
}
