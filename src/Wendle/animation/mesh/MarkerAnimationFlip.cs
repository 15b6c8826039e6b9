/*
 * Names how a marker is mirrored; the zero default means not at all.
 */
namespace WendleMesh;

public enum MarkerAnimationFlip
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
}
