/*
 * Selects the screen edge that an edge or safe-area adjuster works against.
 */
namespace Dwellton.Utils;

public enum ScreenEdge
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
