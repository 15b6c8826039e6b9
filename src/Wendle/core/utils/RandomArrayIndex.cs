using System.Text.Json;
using Engine;

namespace WendleUtils;

/// <summary>
/// A shuffle bag of the indices 0 .. Count − 1: hands them out in random order, reshuffles when a round
/// is used up, and never opens a round with the value that closed the previous one.
/// </summary>
public class RandomArrayIndex
{
    /// <summary>What <see cref="Resize"/> does with the indices that growing adds.</summary>
    public enum ResizeExtrasMode
    {
        /// <summary>The new indices count as already handed out in this round.</summary>
        Used = 1,
        /// <summary>The new indices are still to come in this round.</summary>
        Unused = 2,
        /// <summary>Each new index picks one of the two by chance.</summary>
        Random = 3,
    }

    /// <summary>The persisted form: {"current":1,"indices":[2,0,1]}.</summary>
    public class Json
    {
        // Lower case: the stored keys are the field names.
        public int current;
        public int[]? indices;
    }

    static readonly JsonSerializerOptions s_Compact = new() { IncludeFields = true };
    static readonly JsonSerializerOptions s_Pretty = new() { IncludeFields = true, WriteIndented = true };

    List<int> m_Indices;

    public RandomArrayIndex(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        m_Indices = new List<int>(count);
        for (int i = 0; i < count; i++) m_Indices.Add(i);
        CurrentIndex = 0;
        Shuffle();
    }

    /// <summary>Raised at the end of every shuffle, before the no-repeat swap of a new round.</summary>
    public event Action<RandomArrayIndex>? DidShuffle;

    /// <summary>Position of the current value in <see cref="Indices"/>.</summary>
    public int CurrentIndex { get; set; }

    /// <summary>The bag; after setting it from outside, call <see cref="Validate"/>.</summary>
    public List<int> Indices
    {
        get => m_Indices;
        set => m_Indices = value ?? new List<int>();
    }

    public int Count => m_Indices.Count;

    public int Current
    {
        get
        {
            if ((uint)CurrentIndex >= (uint)m_Indices.Count)
                throw new IndexOutOfRangeException($"The bag position {CurrentIndex} is outside its {m_Indices.Count} values.");
            return m_Indices[CurrentIndex];
        }
    }

    /// <summary>Advances, then returns the new current value.</summary>
    public int Next
    {
        get
        {
            Increment();
            return Current;
        }
    }

    /// <summary>Returns the current value, then advances.</summary>
    public int Advance
    {
        get
        {
            int value = Current;
            Increment();
            return value;
        }
    }

    public static implicit operator int(RandomArrayIndex bag)
    {
        ArgumentNullException.ThrowIfNull(bag);
        return bag.Current;
    }

    public void Shuffle()
    {
        // Every position draws from the whole range, not only from the positions not yet visited.
        for (int i = 0; i < Count; i++)
        {
            int j = RandomSource.Range(0, Count);
            if (j != i) (m_Indices[i], m_Indices[j]) = (m_Indices[j], m_Indices[i]);
        }
        DidShuffle?.Invoke(this);
    }

    public void Increment()
    {
        int last = Current;
        CurrentIndex++;
        if (CurrentIndex < Count) return;
        CurrentIndex = 0;
        Shuffle();
        if (Count > 1 && m_Indices[0] == last)
            (m_Indices[0], m_Indices[^1]) = (m_Indices[^1], m_Indices[0]);
    }

    public void Resize(int newCount, ResizeExtrasMode extrasHandling)
    {
        newCount = Math.Max(newCount, 0);
        int count = Count;
        if (newCount == count) return;
        if (newCount < count) Shrink(newCount);
        else Grow(newCount, extrasHandling);
    }

    void Shrink(int newCount)
    {
        var kept = new List<int>(newCount);
        int newIndex = 0;
        bool currentValid = (uint)CurrentIndex < (uint)m_Indices.Count;
        for (int i = 0; i < m_Indices.Count; i++)
        {
            int value = m_Indices[i];
            bool keep = value < newCount;
            if (currentValid && i == CurrentIndex)
                // A dropped current entry hands its place to the next kept one (or the first when none follows).
                newIndex = keep ? kept.Count : newCount == 0 ? 0 : kept.Count % newCount;
            if (keep) kept.Add(value);
        }
        m_Indices = kept;
        CurrentIndex = newIndex;
    }

    void Grow(int newCount, ResizeExtrasMode extrasHandling)
    {
        bool wasEmpty = Count == 0;
        float x = wasEmpty ? 0.5f : (2f * CurrentIndex + 1f) / (2f * Count);
        for (int c = Count; c < newCount; c++)
        {
            var mode = extrasHandling;
            if (mode == ResizeExtrasMode.Random)
                mode = RandomSource.Value > x ? ResizeExtrasMode.Unused : ResizeExtrasMode.Used;
            if (mode == ResizeExtrasMode.Used)
            {
                m_Indices.Insert(0, c);
                CurrentIndex++;
            }
            else
            {
                int low = CurrentIndex + 1;
                int position = low < m_Indices.Count ? RandomSource.Range(low, m_Indices.Count) : low;
                m_Indices.Insert(Math.Min(position, m_Indices.Count), c);
            }
        }
        // An empty bag had no current entry to keep: point at a real one.
        if (wasEmpty) CurrentIndex = Math.Clamp(CurrentIndex, 0, Count - 1);
    }

    /// <summary>Turns whatever was set from outside into a permutation, keeping valid first-seen entries in place.</summary>
    public void Validate()
    {
        int n = Count;
        var seen = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int value = m_Indices[i];
            if (value < 0 || value >= n) continue;
            if (seen[value]) m_Indices[i] = -1;
            else seen[value] = true;
        }
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            int value = m_Indices[i];
            if (value >= 0 && value < n) continue;
            while (seen[next]) next++;
            m_Indices[i] = next;
            seen[next] = true;
        }
        CurrentIndex = Math.Max(0, Math.Min(CurrentIndex, n - 1));
    }

    public Json ToJson() => new() { current = CurrentIndex, indices = m_Indices.ToArray() };

    public string ToJsonString(bool prettyPrint) => JsonSerializer.Serialize(ToJson(), prettyPrint ? s_Pretty : s_Compact);

    public static RandomArrayIndex FromJson(string jsonString)
    {
        var json = JsonSerializer.Deserialize<Json>(jsonString, s_Compact) ?? new Json();
        return FromJson(json);
    }

    public static RandomArrayIndex FromJson(Json json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var bag = new RandomArrayIndex(0);
        if (json.indices == null) return bag;
        bag.m_Indices = new List<int>(json.indices);
        bag.CurrentIndex = json.current;
        bag.Validate();
        return bag;
    }
}
