/*
 * Reads the Stretchable behind an IStretchable, giving null when none exists.
 */
using Engine;

namespace WendlePlayset.Core;

public static class StretchableUtil
{
    public static Stretchable? GetStretchable(object? item) => item is IStretchable s && s.Stretchable.Exists() ? s.Stretchable : null;
}
