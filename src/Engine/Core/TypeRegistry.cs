using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Resolves full type names to the app's own types. Misses are cached too.</summary>
public static class TypeRegistry
{
    static readonly ConcurrentDictionary<string, Type?> s_Cache = new(StringComparer.Ordinal);

    public static Type? Resolve(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        return s_Cache.GetOrAdd(fullName, static name =>
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                Type? t;
                try { t = asm.GetType(name, false); }
                catch (Exception ex) when (ex is ArgumentException or FileLoadException or BadImageFormatException) { t = null; }
                if (t != null) return t;
            }
            return null;
        });
    }

    /// <summary>The type only if it is the expected base type or derives from it, so stored names cannot pick any type.</summary>
    public static Type? Resolve(string? fullName, Type expectedBase)
    {
        var t = Resolve(fullName);
        return t != null && expectedBase.IsAssignableFrom(t) ? t : null;
    }

    /// <summary>Forgets cached misses, for types in assemblies loaded later.</summary>
    public static void ForgetMisses()
    {
        foreach (var kv in s_Cache)
            if (kv.Value == null) s_Cache.TryRemove(kv.Key, out _);
    }

    internal static IEnumerable<Assembly> AppAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var name = asm.GetName().Name ?? "";
            if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
                || name == "mscorlib" || name == "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal))
                continue;
            yield return asm;
        }
    }
}
