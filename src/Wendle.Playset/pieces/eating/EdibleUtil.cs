namespace WendlePlayset.Eating;

public static class EdibleUtil
{
    /// <summary>True only for an edible that says it can be eaten now.</summary>
    public static bool IsEdible(object? item) => item is IEdible edible && edible.IsEdible;
}
