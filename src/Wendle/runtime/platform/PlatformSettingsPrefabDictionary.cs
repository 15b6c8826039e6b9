using Engine;

namespace WendlePlatform;

/// <summary>
/// For one environment, which settings template belongs to which variant: parallel lists, the entry of a
/// variant being the value at the index of that very variant asset (identity, not name).
/// </summary>
[SerializedData]
public sealed class PlatformSettingsPrefabDictionary
{
    [Serialized] List<PlatformVariant> m_Keys = new();
    [Serialized] List<PlatformSettingsPrefab?> m_Values = new();

    public IReadOnlyList<PlatformVariant> Keys => m_Keys ??= new List<PlatformVariant>();

    public IReadOnlyList<PlatformSettingsPrefab?> Values => m_Values ??= new List<PlatformSettingsPrefab?>();

    public PlatformSettingsPrefab? Get(PlatformVariant? variant)
    {
        int i = IndexOf(variant);
        return i >= 0 && i < Values.Count ? m_Values[i] : null;
    }

    /// <summary>Replaces the value of a listed variant or appends the pair; a none variant is ignored.</summary>
    public void Set(PlatformVariant? variant, PlatformSettingsPrefab? prefab)
    {
        if (variant == null) return;
        m_Keys ??= new List<PlatformVariant>();
        m_Values ??= new List<PlatformSettingsPrefab?>();
        int i = IndexOf(variant);
        if (i >= 0)
        {
            while (m_Values.Count <= i) m_Values.Add(null);
            m_Values[i] = prefab;
            return;
        }
        while (m_Values.Count < m_Keys.Count) m_Values.Add(null);
        m_Keys.Add(variant);
        m_Values.Insert(m_Keys.Count - 1, prefab);
    }

    int IndexOf(PlatformVariant? variant)
    {
        if (variant == null) return -1;
        var keys = Keys;
        for (int i = 0; i < keys.Count; i++)
            if (ReferenceEquals(keys[i], variant)) return i;
        return -1;
    }
}
