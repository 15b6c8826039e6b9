/*
 * Reads the Scaleable behind an IScaleable, giving null when none exists.
 */
using Engine;

namespace WendlePlayset.Core;

public static class ScaleableUtil
{
    public static Scaleable? GetScaleable(object? item) => item is IScaleable s && s.Scaleable.Exists() ? s.Scaleable : null;
}
