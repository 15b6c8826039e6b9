/*
 * Keeps waiting items in a list whose index 0 is the front; taking from an empty queue gives null.
 */
namespace WendleApp.ContentDownloader;

/// <summary>A double-ended queue that never holds an element twice.</summary>
public sealed class DownloadQueue<T> where T : class
{
    List<T>? m_Items;

    /// <summary>
    /// The live list, not a copy: adding to it directly bypasses the duplicate check.
    /// </summary>
    public List<T> Items => m_Items ??= new List<T>();

    public void AddFirst(T item)
    {
        // A queued item keeps its place: with [A, B], AddFirst(B) changes nothing. Remove it first
        // to move it.
        if (Items.Contains(item)) return;
        Items.Insert(0, item);
    }

    public void AddLast(T item)
    {
        if (Items.Contains(item)) return;
        Items.Add(item);
    }

    public T? RemoveFirst()
    {
        if (Items.Count == 0) return null;
        var first = Items[0];
        Items.RemoveAt(0);
        return first;
    }

    public T? RemoveLast()
    {
        if (Items.Count == 0) return null;
        var last = Items[^1];
        Items.RemoveAt(Items.Count - 1);
        return last;
    }

    public T? GetFirst() => Items.Count == 0 ? null : Items[0];

    public T? GetLast() => Items.Count == 0 ? null : Items[^1];

    public void Remove(T item) => Items.Remove(item);

    public void Clear() => Items.Clear();

    /// <summary>
    /// A snapshot, which can be walked while the queue changes.
    /// </summary>
    public T[] ToArray() => Items.ToArray();

    public bool IsEmpty() => Items.Count == 0;
}
