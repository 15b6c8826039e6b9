using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet;

[SerializedData]
public struct KeyedBoolSetting : IKeyedSetting<bool>
{
    [Serialized] bool m_Value;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key;

    public KeyedBoolSetting(string key, bool value) { m_Key = key; m_Value = value; }

    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_Key);
    public bool SettingValue { readonly get => m_Value; set => m_Value = value; }
    public string Key { readonly get => m_Key; set => m_Key = value; }
}

[SerializedData]
public struct KeyedFloatSetting : IKeyedSetting<float>
{
    [Serialized] float m_Value;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key;

    public KeyedFloatSetting(string key, float value) { m_Key = key; m_Value = value; }

    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_Key);
    public float SettingValue { readonly get => m_Value; set => m_Value = value; }
    public string Key { readonly get => m_Key; set => m_Key = value; }
}

[SerializedData]
public struct KeyedSpringSetting : IKeyedSetting<SpringSetting>
{
    [Serialized] SpringSetting m_Spring;
    [Serialized, Subclass(typeof(PuppetControlKey))] string m_Key;

    public KeyedSpringSetting(string key, SpringSetting spring) { m_Key = key; m_Spring = spring; }

    public Type? PuppetControlKey => PuppetControlKeys.Resolve(m_Key);
    public SpringSetting SettingValue { readonly get => m_Spring; set => m_Spring = value; }
    public string Key { readonly get => m_Key; set => m_Key = value; }
}

/// <summary>An option asset of keyed settings; <see cref="Items"/> hands out copies, so nothing written reaches the asset.</summary>
public abstract class KeyedSettingsAsset<TSetting, T> : OptionAsset, IKeyedSettingList<T>, IKeyedSettingReader<T> where TSetting : struct, IKeyedSetting<T>
{
    [Serialized] int m_Priority;
    [Serialized] List<TSetting> m_Items = new();

    public int Priority { get => m_Priority; set => m_Priority = Math.Clamp(value, -100, 100); }

    /// <summary>The stored settings themselves, for readers that copy nothing.</summary>
    public List<TSetting> StoredItems => m_Items;

    public List<IKeyedSetting<T>>? Items
    {
        get
        {
            var copy = new List<IKeyedSetting<T>>(m_Items.Count);
            foreach (var item in m_Items) copy.Add(item);
            return copy;
        }
    }

    List<IKeyedSetting<T>>? m_View;

    /// <summary>
    /// The stored settings as one kept list for merges that only read them (a state's settings come and go with
    /// every switch); a setting is boxed again only when it differs from the one read last time.
    /// </summary>
    public List<IKeyedSetting<T>> ReadItems()
    {
        var view = m_View ??= new List<IKeyedSetting<T>>(m_Items.Count);
        if (view.Count > m_Items.Count) view.RemoveRange(m_Items.Count, view.Count - m_Items.Count);
        for (int i = 0; i < m_Items.Count; i++)
        {
            var stored = m_Items[i];
            if (i < view.Count && view[i] is TSetting seen && Same(seen, stored)) continue;
            if (i < view.Count) view[i] = stored;
            else view.Add(stored);
        }
        return view;
    }

    static bool Same(in TSetting a, in TSetting b)
        => a.PuppetControlKey == b.PuppetControlKey && EqualityComparer<T>.Default.Equals(a.SettingValue, b.SettingValue);
}

/// <summary>A keyed list that can hand its settings to a merge without copying them.</summary>
public interface IKeyedSettingReader<T>
{
    List<IKeyedSetting<T>> ReadItems();
}

public class KeyedBoolSettingsAsset : KeyedSettingsAsset<KeyedBoolSetting, bool> { }

public class KeyedFloatSettingsAsset : KeyedSettingsAsset<KeyedFloatSetting, float> { }

public class KeyedSpringSettingsAsset : KeyedSettingsAsset<KeyedSpringSetting, SpringSetting> { }
