namespace Dwellton.Puppet.Food;

/// <summary>The one rule that decides whether a mouth accepts a food.</summary>
public static class EdibleUtil
{
    public static bool IsEdible(object? item, IEater? eater)
    {
        if (item is not IEdible edible || !edible.IsEdible) return false;
        var keys = edible.EdibleKeys;
        if (keys == null || keys.Length == 0 || eater == null) return true;
        // A key that did not resolve is in no list: such food is never edible.
        foreach (var key in keys)
            if (key == null) return false;

        var white = eater.EdibleWhiteList;
        if (white != null && white.Length > 0)
            foreach (var key in keys)
                if (Array.IndexOf(white, key) < 0) return false;

        var black = eater.EdibleBlackList;
        if (black != null && black.Length > 0)
            foreach (var key in keys)
                if (Array.IndexOf(black, key) >= 0) return false;
        return true;
    }
}
