namespace Engine;

/// <summary>32x32 symmetric table of layer pairs that must not touch, one bit row per layer.</summary>
internal sealed class LayerCollisionMatrix
{
    readonly uint[] m_Ignore = new uint[32];

    /// <summary>Bumped on every change so the simulation can refilter what it has.</summary>
    public int Version { get; private set; }

    static void Check(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is between 0 and 31.");
    }

    public void SetIgnore(int a, int b, bool ignore)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (ignore)
        {
            m_Ignore[a] |= 1u << b;
            m_Ignore[b] |= 1u << a;
        }
        else
        {
            m_Ignore[a] &= ~(1u << b);
            m_Ignore[b] &= ~(1u << a);
        }
        Version++;
    }

    public bool GetIgnore(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return (m_Ignore[a] & (1u << b)) != 0;
    }

    /// <summary>Bits of the layers that <paramref name="layer"/> touches.</summary>
    public int CollisionMask(int layer) => (int)~m_Ignore[layer];

    /// <summary>Makes <paramref name="layer"/> touch exactly the layers in <paramref name="mask"/> (both ways).</summary>
    public void SetCollisionMask(int layer, int mask)
    {
        Check(layer, nameof(layer));
        for (int other = 0; other < 32; other++)
        {
            bool ignore = (mask & (1 << other)) == 0;
            if (ignore)
            {
                m_Ignore[layer] |= 1u << other;
                m_Ignore[other] |= 1u << layer;
            }
            else
            {
                m_Ignore[layer] &= ~(1u << other);
                m_Ignore[other] &= ~(1u << layer);
            }
        }
        Version++;
    }

    public void CopyFrom(LayerCollisionMatrix other)
    {
        Array.Copy(other.m_Ignore, m_Ignore, 32);
        Version++;
    }

    public bool SameAs(LayerCollisionMatrix other) => m_Ignore.AsSpan().SequenceEqual(other.m_Ignore);

    public int Hash()
    {
        var h = new HashCode();
        foreach (var row in m_Ignore) h.Add(row);
        return h.ToHashCode();
    }
}
