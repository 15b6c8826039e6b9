/*
 * Puts an outline band outside or inside the shape's edge.
 */
namespace WendleUI;

public enum OutlineType
{
    None = 0,
    Outer = 1,
    Inner = 2,
}
