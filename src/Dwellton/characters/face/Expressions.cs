/*
 * Lets content name a facial expression by role instead of by asset, using a type derived from
 * FaceExpressionKey as the key. An item or row gives its own expression if it has one, and
 * otherwise asks the IFaceExpressionLookup passed to it. FaceExpressionLookup hands the question
 * to its FaceExpressionTable, which builds a dictionary from its rows on the first query and
 * answers from that. Keys are stored as strings and turned back into types through
 * SubclassAttribute. A missing key, row or asset ends in null, so callers must be ready for it.
 */
using Engine;
using Dwellton.Utils;

namespace Dwellton.Puppet.Expressions;

/// <summary>The base of the expression keys; a character's lookup turns a key into its own expression.</summary>
public abstract class FaceExpressionKey { }

/// <summary>
/// The key classes hold no data: the type itself is the key. The table matches it exactly, so a row
/// for one key does not answer for a related one.
/// </summary>
public sealed class IdleExpression : FaceExpressionKey { }
public sealed class ContentExpression : FaceExpressionKey { }
public sealed class EatExpression : FaceExpressionKey { }
public sealed class LickExpression : FaceExpressionKey { }
public sealed class BurpExpression : FaceExpressionKey { }
public sealed class MiffedExpression : FaceExpressionKey { }
public sealed class SadExpression : FaceExpressionKey { }
public sealed class SingExpression : FaceExpressionKey { }
public sealed class SingTapExpression : FaceExpressionKey { }
public sealed class PantingExpression : FaceExpressionKey { }
public sealed class WinceExpression : FaceExpressionKey { }
public sealed class DizzyExpression : FaceExpressionKey { }
public sealed class SurprisedExpression : FaceExpressionKey { }
public sealed class OohExpression : FaceExpressionKey { }
public sealed class SleepingExpression : FaceExpressionKey { }
public sealed class RaspberryExpression : FaceExpressionKey { }
public sealed class LookNormalExpression : FaceExpressionKey { }
public sealed class LookExcitedExpression : FaceExpressionKey { }
public sealed class LookExertionExpression : FaceExpressionKey { }
public sealed class LookHungryExpression : FaceExpressionKey { }
public sealed class LookOohExpression : FaceExpressionKey { }

/// <summary>
/// The two forms must agree; the implementations here ensure it by having the generic one pass
/// typeof(T) to the other.
/// </summary>
public interface IFaceExpressionLookup
{
    FaceExpression? GetFaceExpression<T>() where T : FaceExpressionKey;

    FaceExpression? GetFaceExpression(Type? keyType);
}

/// <summary>Names an expression directly, or by key through a character's lookup.</summary>
[SerializedData]
public class FaceExpressionItem
{
    [Serialized] FaceExpression? m_Expression;
    /// <summary>
    /// Text form of the key type. The Key property converts it at each read and write, and nothing
    /// is cached.
    /// </summary>
    [Serialized, Subclass(typeof(FaceExpressionKey))] string m_Key = "";

    public FaceExpressionItem() { }

    public FaceExpressionItem(Type? key) => Key = key;

    public FaceExpressionItem(FaceExpression? expression) => m_Expression = expression;

    public Type? Key
    {
        get => SubclassAttribute.GetKeyType<FaceExpressionKey>(m_Key);
        set => m_Key = SubclassAttribute.GetSerializedName(value);
    }

    public FaceExpression? Expression { get => m_Expression; set => m_Expression = value; }

    /// <summary>
    /// The direct expression wins, and the key is tried only when that asset is missing. The key
    /// goes to the caller's lookup, so one item can give different expressions for different
    /// characters.
    /// </summary>
    public FaceExpression? GetExpression(IFaceExpressionLookup? lookup)
    {
        if (m_Expression.Exists()) return m_Expression;
        var key = Key;
        return lookup != null && key != null ? lookup.GetFaceExpression(key) : null;
    }
}

/// <summary>One row of a character's expression table.</summary>
[SerializedData]
public class FaceExpressionTableElement
{
    [Serialized] FaceExpression? m_Expression;
    [Serialized, Subclass(typeof(FaceExpressionKey))] string m_Key = "";

    public FaceExpressionTableElement() { }

    public FaceExpressionTableElement(Type? key, FaceExpression? expression)
    {
        Key = key;
        m_Expression = expression;
    }

    public Type? Key
    {
        get => SubclassAttribute.GetKeyType<FaceExpressionKey>(m_Key);
        set => m_Key = SubclassAttribute.GetSerializedName(value);
    }

    public FaceExpression? Expression { get => m_Expression; set => m_Expression = value; }

    /// <summary>
    /// Static, so a null row can be passed in and gives null. A row without its own asset falls
    /// back to the lookup here, which the table's GetFaceExpression does not do: that reads the
    /// row's Expression alone, so a row with only a key ends in null instead of asking for itself
    /// again.
    /// </summary>
    public static FaceExpression? GetExpression(FaceExpressionTableElement? row, IFaceExpressionLookup? lookup)
    {
        if (row == null) return null;
        if (row.m_Expression.Exists()) return row.m_Expression;
        var key = row.Key;
        return lookup != null && key != null ? lookup.GetFaceExpression(key) : null;
    }
}

/// <summary>A character's expressions by key; the first row with a key wins.</summary>
public class FaceExpressionTable : OptionAsset, IFaceExpressionLookup
{
    [Serialized] FaceExpressionTableElement?[] m_Elements = Array.Empty<FaceExpressionTableElement?>();
    /// <summary>
    /// Stays null until the first query with a non-null key.
    /// </summary>
    Dictionary<Type, FaceExpressionTableElement>? m_Lookup;

    public FaceExpressionTableElement?[] Elements { get => m_Elements; set => m_Elements = value ?? Array.Empty<FaceExpressionTableElement?>(); }

    public FaceExpression? GetFaceExpression<T>() where T : FaceExpressionKey => GetFaceExpression(typeof(T));

    public FaceExpression? GetFaceExpression(Type? keyType)
    {
        if (keyType == null) return null;
        var lookup = m_Lookup ??= Build();
        // A row whose expression is missing gives null even if a later row repeats the key with a
        // valid one, since Build keeps only the first.
        return lookup.TryGetValue(keyType, out var row) && row.Expression.Exists() ? row.Expression : null;
    }

    Dictionary<Type, FaceExpressionTableElement> Build()
    {
        var lookup = new Dictionary<Type, FaceExpressionTableElement>();
        foreach (var row in m_Elements)
        {
            var key = row?.Key;
            // Empty slots are passed over silently; the warning below is for rows that exist but
            // give no key.
            if (row == null) continue;
            if (key == null)
            {
                Log.Warning($"{Name} has a row naming no expression key; it is left out", this);
                continue;
            }
            // TryAdd leaves the existing entry in place: with rows keyed A, B, A, the third is
            // reported and the first A still answers.
            if (!lookup.TryAdd(key, row)) Log.Warning($"{Name} contains duplicate key: {key.Name}", this);
        }
        return lookup;
    }
}

/// <summary>A character's expression lookup, answering from its table.</summary>
public class FaceExpressionLookup : Behaviour, IFaceExpressionLookup
{
    [Serialized] FaceExpressionTable? m_FaceExpressionTable;

    public FaceExpressionTable? FaceExpressionTable { get => m_FaceExpressionTable; set => m_FaceExpressionTable = value; }

    public FaceExpression? GetFaceExpression<T>() where T : FaceExpressionKey => GetFaceExpression(typeof(T));

    /// <summary>
    /// With no table assigned, or one that no longer exists, each key gives null.
    /// </summary>
    public FaceExpression? GetFaceExpression(Type? keyType)
        => m_FaceExpressionTable.Exists() ? m_FaceExpressionTable.GetFaceExpression(keyType) : null;
}
