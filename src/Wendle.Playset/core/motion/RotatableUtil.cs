/*
 * Reads the Rotatable behind an IRotatable, giving null when none exists.
 */
using Engine;

namespace WendlePlayset.Core;

public static class RotatableUtil
{
    public static Rotatable? GetRotatable(object? item) => item is IRotatable r && r.Rotatable.Exists() ? r.Rotatable : null;
}
