/*
 * Steps of a load; a fresh operation starts at Unknown.
 */
namespace WendleEngine;

public enum MeshLoadOperationState
{
    Unknown = 0,
    Running = 1,
    Cancelled = 2,
    Done = 3,
}
