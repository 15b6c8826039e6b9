/*
 * Resolves untyped items to their alignable or anchor, giving null whenever a link is missing.
 */
using Engine;

namespace WendlePlayset.Core;

public static class AlignableUtil
{
    public static Alignable? GetAlignable(object? item) => item is IAlignable a && a.Alignable.Exists() ? a.Alignable : null;

    public static AlignableAnchor? GetAnchor(object? item, Type? anchorType) => GetAlignable(item)?.GetAnchor(anchorType);
}
