namespace WendlePlayset.Utils.Collections;

/// <summary>
/// A list kept in order by a comparison, with a member set for membership tests. A new member goes where a binary
/// search first meets an equal one (or where the search ends), so its place among equals depends on the probes.
/// </summary>
public class SortedSet<T> : IComparer<T> where T : notnull
{
    List<T>? m_Contents;
    HashSet<T>? m_Members;

    public SortedSet(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        Comparison = comparison;
    }

    public Comparison<T> Comparison { get; }

    /// <summary>The ordered list itself, not a copy.</summary>
    public List<T> Contents => m_Contents ??= new List<T>();

    HashSet<T> Members => m_Members ??= new HashSet<T>();

    public int Count => m_Contents?.Count ?? 0;

    public void Add(T item)
    {
        if (Contains(item)) return;
        Contents.Insert(GetInsertionIndex(item), item);
        Members.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        Contents.Remove(item);
        Members.Remove(item);
    }

    public bool Contains(T item) => m_Members != null && m_Members.Contains(item);

    public int Compare(T? x, T? y) => Comparison(x!, y!);

    public int GetInsertionIndex(T item)
    {
        var contents = Contents;
        int lo = 0, hi = contents.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            int order = Compare(contents[mid], item);
            if (order == 0) return mid;
            if (order < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return lo;
    }
}
