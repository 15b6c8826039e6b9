namespace Engine;

/// <summary>A set of layers as bits (bit n is layer n), with the layer names.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static LayerNames s_Names = new();

    static LayerMask() => EngineHost.RegisterStaticReset(static () => s_Names = new LayerNames());

    public LayerMask(int value) => Value = value;

    public int Value { readonly get; set; }

    /// <summary>The live layer names. Assigning copies the given names in.</summary>
    public static LayerNames Names
    {
        get => s_Names;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_Names.CopyFrom(value);
        }
    }

    /// <summary>The layer's name; "" for an unnamed layer or one outside 0–31.</summary>
    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : s_Names[layer];

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => s_Names.IndexOf(name);

    /// <summary>The mask of the named layers; names that are not layers add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
