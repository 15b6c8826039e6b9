namespace Engine;

/// <summary>The names of the 32 layers, read and replaced whole like the physics settings.</summary>
public sealed class LayerNames : IEquatable<LayerNames>
{
    readonly string[] m_Names = new string[32];

    /// <summary>Layer 0 is "Default" and layer 2 "Ignore Raycast" (skipped by default query masks); the rest are unnamed.</summary>
    public LayerNames()
    {
        Array.Fill(m_Names, "");
        m_Names[0] = "Default";
        m_Names[2] = "Ignore Raycast";
    }

    /// <summary>The name of a layer, "" when unnamed.</summary>
    public string this[int layer]
    {
        get
        {
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is between 0 and 31.");
            return m_Names[layer];
        }
        set
        {
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is between 0 and 31.");
            m_Names[layer] = value ?? "";
        }
    }

    /// <summary>The lowest layer with this name (case-sensitive), or -1.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(m_Names, name);
    }

    public LayerNames Clone()
    {
        var copy = new LayerNames();
        copy.CopyFrom(this);
        return copy;
    }

    public void CopyFrom(LayerNames other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.m_Names, m_Names, 32);
    }

    public bool Equals(LayerNames? other) => other is not null && m_Names.AsSpan().SequenceEqual(other.m_Names);
    public override bool Equals(object? obj) => obj is LayerNames n && Equals(n);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var n in m_Names) h.Add(n, StringComparer.Ordinal);
        return h.ToHashCode();
    }
}
