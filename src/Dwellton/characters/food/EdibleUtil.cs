namespace Dwellton.Puppet.Food;

/// <summary>The one rule that decides whether a mouth accepts a food.</summary>
public static class EdibleUtil
{
    // Looking asks this every frame; the foods' key arrays are new ones at every read, so the two kinds of food
    // are read without them (same rule), and only other edibles hand over their array.
    static readonly List<FoodColor> s_Parts = new();

    public static bool IsEdible(object? item, IEater? eater)
    {
        if (item is not IEdible edible || !edible.IsEdible) return false;
        if (item is Edible single) return single.EdibleKey is { } key && (eater == null || Accepts(key, eater));
        if (item is MultiEdible multi)
        {
            if (eater == null) return true;
            multi.SceneObject.GetComponentsInChildren(false, s_Parts);
            try
            {
                foreach (var part in s_Parts)
                    if (part.EdibleKey is { } key && !Accepts(key, eater)) return false;
                return true;
            }
            finally { s_Parts.Clear(); }
        }
        var keys = edible.EdibleKeys;
        if (keys == null || keys.Length == 0 || eater == null) return true;
        // A key that did not resolve is in no list: such food is never edible.
        foreach (var key in keys)
            if (key == null || !Accepts(key, eater)) return false;
        return true;
    }

    static bool Accepts(Type key, IEater eater)
    {
        var white = eater.EdibleWhiteList;
        if (white != null && white.Length > 0 && Array.IndexOf(white, key) < 0) return false;
        var black = eater.EdibleBlackList;
        return black == null || black.Length == 0 || Array.IndexOf(black, key) < 0;
    }
}
