namespace Dwellton;

/// <summary>Something a producer chooses among by weight.</summary>
public interface IPriorityWeighted
{
    float PriorityWeight { get; }
}

/// <summary>
/// The producers' choice by weight: walk the entries with a running sum and take the first whose range holds the
/// draw, a draw on a boundary going to the earlier entry.
/// </summary>
public static class WeightedPick
{
    /// <summary>With <paramref name="r"/> in [0, 1] against the sums divided by <paramref name="total"/>.</summary>
    public static int ByRatio<T>(IReadOnlyList<T?> entries, float total, float r) where T : class, IPriorityWeighted
    {
        ArgumentNullException.ThrowIfNull(entries);
        float sum = 0f;
        for (int i = 0; i < entries.Count; i++)
        {
            float before = sum;
            sum += WeightOf(entries[i]);
            if (before / total <= r && r <= sum / total) return i;
        }
        return LastWeighted(entries);
    }

    /// <summary>With <paramref name="r"/> = total × a draw in [0, 1], against the plain sums.</summary>
    public static int BySum<T>(IReadOnlyList<T?> entries, float r) where T : class, IPriorityWeighted
    {
        ArgumentNullException.ThrowIfNull(entries);
        float sum = 0f;
        for (int i = 0; i < entries.Count; i++)
        {
            float before = sum;
            sum += WeightOf(entries[i]);
            if (before <= r && r <= sum) return i;
        }
        return LastWeighted(entries);
    }

    public static float TotalWeight<T>(IReadOnlyList<T?>? entries) where T : class, IPriorityWeighted
    {
        float total = 0f;
        if (entries == null) return total;
        for (int i = 0; i < entries.Count; i++) total += WeightOf(entries[i]);
        return total;
    }

    static float WeightOf<T>(T? entry) where T : class, IPriorityWeighted => entry?.PriorityWeight ?? 0f;

    // Float sums can end a hair below the total, so a top draw finds no range: it belongs to the last real entry.
    static int LastWeighted<T>(IReadOnlyList<T?> entries) where T : class, IPriorityWeighted
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (WeightOf(entries[i]) > 0f) return i;
        return -1;
    }
}
