using System.Collections.Concurrent;

namespace Engine;

/// <summary>Stored type names ("Namespace.Type, Assembly") and their checked resolution.</summary>
internal static class TypeNames
{
    static readonly ConcurrentDictionary<string, string> s_Names = new();
    static readonly ConcurrentDictionary<(string, Type), Type> s_Resolved = new();

    public static string Of(Type type)
        => s_Names.GetOrAdd(type.AssemblyQualifiedName ?? type.FullName ?? type.Name, _ => type.FullName + ", " + type.Assembly.GetName().Name);

    /// <summary>
    /// The type only if it derives from <paramref name="expectedBase"/>, so stored names cannot pick any type. Only
    /// assemblies the program itself loads or references are searched: the assembly a stored name gives is never
    /// loaded on its say-so. Misses are not cached.
    /// </summary>
    public static Type? Resolve(string? stored, Type expectedBase)
    {
        if (string.IsNullOrWhiteSpace(stored)) return null;
        if (s_Resolved.TryGetValue((stored, expectedBase), out var hit)) return hit;
        int comma = stored.IndexOf(',');
        string fullName = (comma >= 0 ? stored[..comma] : stored).Trim();
        var type = TypeRegistry.Resolve(fullName, expectedBase);
        // The app's own assemblies may not be loaded yet when content first names one of their types.
        if (type == null && TypeRegistry.LoadAppReferences()) type = TypeRegistry.Resolve(fullName, expectedBase);
        if (type != null) s_Resolved[(stored, expectedBase)] = type;
        return type;
    }
}
