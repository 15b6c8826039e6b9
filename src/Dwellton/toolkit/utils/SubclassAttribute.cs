using Engine;

namespace Dwellton.Utils;

/// <summary>
/// Marks a text field that stores a type chosen among the subclasses of <see cref="BaseType"/>, most often a
/// marker key. Stored names may come from hosted bundles, so they are read back only as app types deriving from
/// the key base the caller expects.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SubclassAttribute : Attribute
{
    public SubclassAttribute(Type baseType) => BaseType = baseType;

    public Type BaseType { get; }

    /// <summary>The empty text for no type; else the type's full name followed by the name of its module.</summary>
    public static string GetSerializedName(Type? type)
        => type == null ? "" : type.FullName + ", " + type.Assembly.GetName().Name;

    /// <summary>The stored type when it is an app type deriving from <paramref name="keyBase"/>; else none.</summary>
    // Keys are read every frame by poses and nudges: remember each stored name once, so reading costs no new text.
    static readonly Dictionary<(string, Type), Type?> s_Resolved = new();

    public static Type? GetKeyType(string? key, Type keyBase)
    {
        ArgumentNullException.ThrowIfNull(keyBase);
        if (string.IsNullOrEmpty(key)) return null;
        lock (s_Resolved)
        {
            if (s_Resolved.TryGetValue((key, keyBase), out var known)) return known;
            var type = WendleUtils.TypeUtil.GetType(TypeName(key));
            var result = type != null && keyBase.IsAssignableFrom(type) ? type : null;
            s_Resolved[(key, keyBase)] = result;
            return result;
        }
    }

    public static Type? GetKeyType<TKeyBase>(string? key) => GetKeyType(key, typeof(TKeyBase));

    // The module part is informative: the registry resolves by full name across the app's modules.
    static string TypeName(string key)
    {
        int depth = 0;
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0) return key[..i].Trim();
        }
        return key.Trim();
    }
}
