using System.Numerics;
using Engine;
using WendleLayout;

namespace WendleBiz;

/// <summary>
/// The size of a tile's artboard: the window in points, so a tile keeps its size in points whatever the window,
/// but never under 720 points high, so on a small window the tiles shrink with it instead of covering the title.
/// Followed every frame, so a resized window keeps its tiles in their corners.
/// </summary>
public static class TileArtboard
{
    public const float MinHeightInPoints = 720f;

    public static Vector2 Size
    {
        get
        {
            float height = MathF.Max(MinHeightInPoints, ScreenUtility.CalculateHeightInPoints());
            return new Vector2(height * ScreenUtility.Aspect, height);
        }
    }

    /// <summary>Gives the artboard <see cref="Size"/>; false when it had it already.</summary>
    public static bool Fit(Artboard? artboard)
    {
        if (!artboard.Exists()) return false;
        var size = Size;
        if (artboard.Size == size) return false;
        artboard.Size = size;
        return true;
    }
}
