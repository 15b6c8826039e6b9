using Engine;
using Dwellton.Motion2D;
using Dwellton.Utils;

namespace Dwellton.Puppet.Food;

/// <summary>A coloured part of a food, also the way rooms hand a food's kind and colours on.</summary>
public class FoodColor : Behaviour
{
    [Serialized, Subclass(typeof(EdibleKey))] string m_EdibleKey = "";
    [Serialized] Color[] m_EdibleColors = { new(1f, 0f, 0f, 1f) };

    public string EdibleKeyName { get => m_EdibleKey; set => m_EdibleKey = value ?? ""; }

    /// <summary>The stored key resolved; none when the name names no edible key.</summary>
    public Type? EdibleKey => SubclassAttribute.GetKeyType<EdibleKey>(m_EdibleKey);

    public Color[] EdibleColors { get => m_EdibleColors; set => m_EdibleColors = value ?? Array.Empty<Color>(); }

    /// <summary>Takes the other's key and its very colour array (shared, not copied).</summary>
    public void CopyFrom(FoodColor? other)
    {
        if (other == null) return;
        m_EdibleKey = SubclassAttribute.GetSerializedName(other.EdibleKey);
        m_EdibleColors = other.m_EdibleColors;
    }
}

/// <summary>Food of one kind on its body.</summary>
public class Edible : Behaviour, IEdible
{
    [Serialized, Subclass(typeof(EdibleKey))] string m_EdibleKey = "";
    [Serialized] Color[] m_EdibleColors = { new(1f, 0f, 0f, 1f) };
    [Serialized] Moveable? m_Moveable;

    public string EdibleKeyName { get => m_EdibleKey; set => m_EdibleKey = value ?? ""; }

    public Type? EdibleKey => SubclassAttribute.GetKeyType<EdibleKey>(m_EdibleKey);

    public bool IsEdible => EdibleKey != null;

    public Type?[] EdibleKeys => new[] { EdibleKey };

    public Color[] EdibleColors { get => m_EdibleColors; set => m_EdibleColors = value ?? Array.Empty<Color>(); }

    public Moveable? Moveable
    {
        get => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();
        set => m_Moveable = value;
    }

    public void CopyFrom(FoodColor? food)
    {
        if (food == null) return;
        m_EdibleKey = SubclassAttribute.GetSerializedName(food.EdibleKey);
        m_EdibleColors = food.EdibleColors;
    }
}

/// <summary>Food made of several coloured parts; its keys and colours are those of the parts below it.</summary>
public class MultiEdible : Behaviour, IEdible
{
    [Serialized] Moveable? m_Moveable;

    public bool IsEdible => true;

    public Type?[] EdibleKeys
    {
        get
        {
            var keys = new List<Type?>();
            foreach (var part in GetComponentsInChildren<FoodColor>())
                if (part.EdibleKey is { } key) keys.Add(key);
            return keys.ToArray();
        }
    }

    public Color[] EdibleColors
    {
        get
        {
            var colors = new List<Color>();
            foreach (var part in GetComponentsInChildren<FoodColor>()) colors.AddRange(part.EdibleColors);
            return colors.ToArray();
        }
    }

    public Moveable? Moveable
    {
        get => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();
        set => m_Moveable = value;
    }
}
