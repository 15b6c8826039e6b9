using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Stored type names ("Namespace.Type, Assembly") and their checked resolution.</summary>
internal static class TypeNames
{
    static readonly ConcurrentDictionary<string, string> s_Names = new();
    static readonly ConcurrentDictionary<(string, Type), Type> s_Resolved = new();

    public static string Of(Type type)
        => s_Names.GetOrAdd(type.AssemblyQualifiedName ?? type.FullName ?? type.Name, _ => type.FullName + ", " + type.Assembly.GetName().Name);

    /// <summary>
    /// The type only if it derives from <paramref name="expectedBase"/>, so stored names cannot pick any type.
    /// The named assembly is loaded when the app has not touched it yet. Misses are not cached.
    /// </summary>
    public static Type? Resolve(string? stored, Type expectedBase)
    {
        if (string.IsNullOrWhiteSpace(stored)) return null;
        if (s_Resolved.TryGetValue((stored, expectedBase), out var hit)) return hit;
        int comma = stored.IndexOf(',');
        string fullName = (comma >= 0 ? stored[..comma] : stored).Trim();
        string? assembly = comma >= 0 ? stored[(comma + 1)..].Trim() : null;
        var type = TypeRegistry.Resolve(fullName, expectedBase);
        if (type == null && !string.IsNullOrEmpty(assembly))
        {
            try
            {
                var t = Assembly.Load(new AssemblyName(assembly)).GetType(fullName, false);
                if (t != null && expectedBase.IsAssignableFrom(t)) type = t;
            }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
            {
                type = null;
            }
        }
        if (type != null) s_Resolved[(stored, expectedBase)] = type;
        return type;
    }
}
