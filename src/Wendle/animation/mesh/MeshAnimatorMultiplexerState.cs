/*
 * Tracks whether the multiplexer's lookup tables are stale, being built or usable.
 */
namespace WendleMesh;

public enum MeshAnimatorMultiplexerState
{
    Unknown = 0,
    Generate = 1,
    Ready = 2,
}
