/*
 * Settles which value applies for a control key when several lists offer one. Lists are added to
 * an aggregator, which keeps them ordered by priority; a merge walks them from the highest down
 * and takes the first setting met for each key. The merge is rebuilt from the lists on every call,
 * so edits to their items show in the next one. Its result lives in a lookup and an ordered
 * buffer, both overwritten by the following merge.
 */
using Engine;
using Dwellton.Motion2D;
using Dwellton.Utils;

namespace Dwellton.Puppet;

public interface IKeyedSetting<T>
{
    Type? PuppetControlKey { get; }
    T SettingValue { get; set; }
}

public interface IKeyedSettingList<T>
{
    int Priority { get; }
    List<IKeyedSetting<T>>? Items { get; }
}

public interface IKeyedSettingAggregator<T>
{
    void Add(IKeyedSettingList<T> list);
    void Remove(IKeyedSettingList<T> list);
    IKeyedSetting<T>[] GetValues();
}

public interface IKeyedSettingAggregatorApplier<T> : IKeyedSettingAggregator<T>
{
    void Add(IKeyedSettingList<T> list, bool apply);
    void Remove(IKeyedSettingList<T> list, bool apply);
    void Apply();
    void FindComponents<U>(Component root) where U : class;
}

public interface IKeyedSpring : ISpring, IPuppetControl { }

public interface IMotionReactor : IPuppetControl
{
    float MotionScale { get; set; }
}

public struct KeyedSetting<T> : IKeyedSetting<T>
{
    public KeyedSetting(Type? key, T value)
    {
        PuppetControlKey = key;
        SettingValue = value;
    }

    public Type? PuppetControlKey { get; }
    public T SettingValue { get; set; }
}

/// <summary>
/// The constructor and setters hold both parts within 0 to 1, so 1.4 is stored as 1. Implementing
/// IEquatable lets EqualityComparer&lt;T&gt;.Default compare two settings without boxing, which
/// KeyedSettingsAsset uses to spot changed items.
/// </summary>
[SerializedData]
public struct SpringSetting : IEquatable<SpringSetting>
{
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;

    public SpringSetting(float stiffness, float damping)
    {
        m_Stiffness = Math.Clamp(stiffness, 0f, 1f);
        m_Damping = Math.Clamp(damping, 0f, 1f);
    }

    public float Stiffness { readonly get => m_Stiffness; set => m_Stiffness = Math.Clamp(value, 0f, 1f); }
    public float Damping { readonly get => m_Damping; set => m_Damping = Math.Clamp(value, 0f, 1f); }

    public readonly bool Equals(SpringSetting other) => m_Stiffness == other.m_Stiffness && m_Damping == other.m_Damping;
    public override readonly bool Equals(object? obj) => obj is SpringSetting s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(m_Stiffness, m_Damping);
}

/// <summary>A list of keyed settings in which each key appears once.</summary>
public class KeyedSettingList<T> : IKeyedSettingList<T>
{
    public KeyedSettingList(int priority = 0) => Priority = priority;

    public int Priority { get; }

    public List<IKeyedSetting<T>> Items { get; } = new();

    List<IKeyedSetting<T>>? IKeyedSettingList<T>.Items => Items;

    /// <summary>
    /// A setting whose key is already present overwrites that entry's value and keeps its position;
    /// otherwise it goes to the end. Null keys compare equal too, so at most one keyless entry is
    /// added.
    /// </summary>
    public void Add(IKeyedSetting<T> setting)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i].PuppetControlKey != setting.PuppetControlKey) continue;
            var item = Items[i];
            item.SettingValue = setting.SettingValue;
            Items[i] = item;
            return;
        }
        Items.Add(setting);
    }

    /// <summary>
    /// Matches on the key alone; the value passed in plays no part.
    /// </summary>
    public void Remove(IKeyedSetting<T> setting) => Items.RemoveAll(i => i.PuppetControlKey == setting.PuppetControlKey);
}

/// <summary>Merges keyed lists so that, per key, the highest-priority list wins.</summary>
public class KeyedSettingAggregator<T> : IKeyedSettingAggregator<T>
{
    public List<IKeyedSettingList<T>> Lists { get; } = new();

    public Dictionary<Type, IKeyedSetting<T>> CurrentValueLookup { get; } = new();

    readonly List<IKeyedSetting<T>> m_Order = new();

    /// <summary>
    /// Keeps Lists in ascending priority, with a new list placed after those of equal priority.
    /// With priorities 0 and 5 held, another 0 goes in at index 1. Priority is read just here, so a
    /// list whose priority changes later must be removed and added again to move.
    /// </summary>
    public void Add(IKeyedSettingList<T> list)
    {
        int insertAt = -1;
        for (int i = 0; i < Lists.Count; i++)
        {
            if (ReferenceEquals(Lists[i], list)) return;
            if (insertAt < 0 && Lists[i].Priority > list.Priority) insertAt = i;
        }
        if (insertAt < 0) Lists.Add(list);
        else Lists.Insert(insertAt, list);
    }

    public void Remove(IKeyedSettingList<T> list)
    {
        // A plain loop: a capturing predicate allocated on every removal, and poses come and go with every change of state.
        for (int i = 0; i < Lists.Count; i++)
        {
            if (!ReferenceEquals(Lists[i], list)) continue;
            Lists.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Returns a fresh array, which later merges leave alone, unlike the buffer that Merge returns.
    /// </summary>
    public IKeyedSetting<T>[] GetValues()
    {
        Merge(null);
        return m_Order.ToArray();
    }

    /// <summary>
    /// The merge into a kept buffer, read afresh from every list. Items with no key are left out: they cannot be
    /// told apart, and <paramref name="warn"/> hears each once per merge.
    /// </summary>
    public List<IKeyedSetting<T>> Merge(Action<IKeyedSetting<T>>? warn)
    {
        CurrentValueLookup.Clear();
        m_Order.Clear();
        // Walking from the end visits the highest priority first and, among equals, the list added
        // last.
        for (int l = Lists.Count - 1; l >= 0; l--)
        {
            var items = Lists[l] is IKeyedSettingReader<T> reader ? reader.ReadItems() : Lists[l].Items;
            if (items == null) continue;
            foreach (var item in items)
            {
                var key = item.PuppetControlKey;
                if (key == null) { warn?.Invoke(item); continue; }
                // TryAdd refuses a key already taken, so the first setting met wins, also between
                // duplicates within one list.
                if (CurrentValueLookup.TryAdd(key, item)) m_Order.Add(item);
            }
        }
        return m_Order;
    }
}
