using Engine;

namespace Dwellton.Utils;

/// <summary>Random picks without repeats until every item was used; a new round never starts with the last pick.</summary>
public class RandomListTracker<T>
{
    readonly List<T> m_Candidates = new();

    public List<T?> History { get; } = new();

    public T? PickFrom(IList<T>? sourceList)
    {
        T? pick;
        if (sourceList == null || sourceList.Count == 0) pick = default;
        else if (sourceList.Count == 1) pick = sourceList[0];
        else pick = PickAmong(sourceList);
        AddToHistory(pick);
        return pick;
    }

    T? PickAmong(IList<T> source)
    {
        m_Candidates.Clear();
        // Index loops: a foreach over the interface boxes the list's enumerator on every pick.
        for (int i = 0; i < source.Count; i++)
        {
            var item = source[i];
            if (!History.Contains(item) && !m_Candidates.Contains(item)) m_Candidates.Add(item);
        }
        if (m_Candidates.Count == 0)
        {
            var last = History.Count > 0 ? History[^1] : default;
            for (int i = 0; i < source.Count; i++)
                if (!EqualityComparer<T?>.Default.Equals(source[i], last)) m_Candidates.Add(source[i]);
            History.Clear();
            // Nothing but copies of the last pick: that pick it is again, rather than an index into nothing.
            if (m_Candidates.Count == 0) return last;
        }
        return m_Candidates[RandomSource.Range(0, m_Candidates.Count)];
    }

    public void AddToHistory(T? item)
    {
        if (!History.Contains(item)) History.Add(item);
    }
}
