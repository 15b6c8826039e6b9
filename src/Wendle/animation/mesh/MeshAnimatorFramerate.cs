/*
 * Selects each step's time: the measured delta or the target rate's.
 */
namespace WendleMesh;

public enum MeshAnimatorFramerate
{
    Variable = 0,
    Fixed = 1,
}
