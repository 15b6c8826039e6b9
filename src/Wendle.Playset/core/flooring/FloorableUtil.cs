/*
 * Answers floor queries on untyped items, treating a missing Floorable as unfloored.
 */
using Engine;

namespace WendlePlayset.Flooring;

public static class FloorableUtil
{
    public static Floorable? GetFloorable(object? item) => item is IFloorable f && f.Floorable.Exists() ? f.Floorable : null;

    /// <summary>
    /// Null on other IFloor kinds, though IsFloored is true.
    /// </summary>
    public static FloorSegment? GetFloorSegment(object? item) => GetFloorable(item)?.CurrentFloor as FloorSegment;

    public static bool IsFloored(object? item) => GetFloorable(item)?.CurrentFloor != null;
}
