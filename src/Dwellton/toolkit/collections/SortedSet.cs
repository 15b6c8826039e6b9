namespace Dwellton.Utils;

/// <summary>
/// A list kept sorted by a comparison, with set membership. An element whose sort key changes keeps its place
/// until it is removed and added again.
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

    public Comparison<T> Comparison { get; set; }

    /// <summary>The live list, in ascending order.</summary>
    public List<T> Contents => m_Contents ??= new List<T>();

    public HashSet<T> Members => m_Members ??= new HashSet<T>();

    public virtual int Compare(T? x, T? y) => Comparison(x!, y!);

    public void Add(T item)
    {
        if (Members.Contains(item)) return;
        Contents.Insert(GetInsertionIndex(item), item);
        Members.Add(item);
    }

    public void Remove(T item)
    {
        if (!Members.Remove(item)) return;
        Contents.Remove(item);
    }

    public bool Contains(T item) => m_Members != null && m_Members.Contains(item);

    /// <summary>A binary search that puts an equal item before the first equal element it meets.</summary>
    public int GetInsertionIndex(T item)
    {
        var contents = Contents;
        int lo = 0, hi = contents.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            int c = Compare(contents[mid], item);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return lo;
    }
}
