namespace WendleMesh.Internal;

/// <summary>Array comparisons and de-duplication for the animation assets.</summary>
public static class ArrayUtil
{
    /// <summary>The same array or two missing ones; else equal lengths and equal elements in order.</summary>
    public static bool Equal<T>(T[]? a, T[]? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.Length != b.Length) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Length; i++)
            if (!comparer.Equals(a[i], b[i])) return false;
        return true;
    }

    /// <summary>The distinct elements in order of first appearance; the same array when nothing was dropped.</summary>
    public static T[]? Unique<T>(T[]? array) => Filter(array, dropNull: false);

    /// <summary>As <see cref="Unique{T}"/>, dropping missing entries too.</summary>
    public static T[]? UniqueAndNotNull<T>(T[]? array) => Filter(array, dropNull: true);

    static T[]? Filter<T>(T[]? array, bool dropNull)
    {
        if (array == null) return null;
        var seen = new HashSet<T>();
        var kept = new List<T>(array.Length);
        bool sawNull = false;
        foreach (var item in array)
        {
            if (item == null)
            {
                if (dropNull || sawNull) continue;
                sawNull = true;
                kept.Add(item);
                continue;
            }
            if (seen.Add(item)) kept.Add(item);
        }
        return kept.Count == array.Length ? array : kept.ToArray();
    }
}
