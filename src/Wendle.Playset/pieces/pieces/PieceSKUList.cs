using Engine;

namespace WendlePlayset.Pieces;

/// <summary>An ordered list of SKUs a spawner walks through, one after another or by random steps.</summary>
public class PieceSKUList : Behaviour
{
    [Serialized] bool m_RandomizeStartIndex;
    [Serialized] int m_CurrentIndex;
    List<SerializedPieceSKU>? m_SKUList;

    public bool RandomizeStartIndex
    {
        get => m_RandomizeStartIndex;
        set => m_RandomizeStartIndex = value;
    }

    /// <summary>The SKU components on the list's object and its active children, in hierarchy order, gathered once.</summary>
    public List<SerializedPieceSKU> SKUList => m_SKUList ??= new List<SerializedPieceSKU>(GetComponentsInChildren<SerializedPieceSKU>());

    public int Count => SKUList.Count;

    public bool IsEmpty => Count == 0;

    public int CurrentIndex
    {
        get => m_CurrentIndex;
        set => m_CurrentIndex = WrappedIndex(value);
    }

    /// <summary>Set so that the first <see cref="GetNext"/> gives the first SKU, or somewhere at random.</summary>
    protected override void OnCreate()
    {
        CurrentIndex = Count - 1;
        if (m_RandomizeStartIndex) CurrentIndex = RandomSource.Range(0, Math.Max(1, Count));
    }

    public int WrappedIndex(float v)
    {
        float length = Math.Max(1, Count);
        float r = v - MathF.Floor(v / length) * length;
        return (int)MathF.Round(r, MidpointRounding.ToEven) % (int)length;
    }

    public string? GetSKUAt(int i) => IsEmpty ? null : SKUList[WrappedIndex(i)].SKU;

    public string? GetNext()
    {
        if (IsEmpty) return null;
        CurrentIndex = m_CurrentIndex + 1;
        return SKUList[m_CurrentIndex].SKU;
    }

    /// <summary>Steps forward by 1 to Count − 2: never the current SKU, never the one before it.</summary>
    public string? GetRandom()
    {
        if (IsEmpty) return null;
        int bound = Count - 1;
        int offset = bound <= 1 ? 1 : RandomSource.Range(1, bound);
        CurrentIndex = m_CurrentIndex + offset;
        return SKUList[m_CurrentIndex].SKU;
    }

    public bool Contains(string? sku)
    {
        foreach (var s in SKUList)
            if (string.Equals(s.SKU, sku, StringComparison.Ordinal)) return true;
        return false;
    }

    public string[] GetAll() => SKUList.Select(s => s.SKU).ToArray();

    /// <summary>
    /// An unbiased shuffle: each position swaps with one drawn from itself to the end. The current index stays.
    /// </summary>
    public void Shuffle()
    {
        var list = SKUList;
        for (int i = 0; i < list.Count; i++)
        {
            int j = RandomSource.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
