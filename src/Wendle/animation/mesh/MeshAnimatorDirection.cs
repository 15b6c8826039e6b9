/*
 * Selects whether playback steps the frame index up or down.
 */
namespace WendleMesh;

public enum MeshAnimatorDirection
{
    Forward = 0,
    Reverse = 1,
}
