using Engine;

namespace WendleUtils;

/// <summary>Turns the full type names stored in assets (body parts, expressions, layers, ...) into the app's types.</summary>
public static class TypeUtil
{
    /// <summary>Every name asked for, with its type or none: misses are cached too.</summary>
    internal static readonly Dictionary<string, Type?> _Lookup = new(StringComparer.Ordinal);

    /// <summary>The app type with that full name ("Namespace.Outer+Nested" for nested types), or none.</summary>
    public static Type? GetType(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        lock (_Lookup)
        {
            if (_Lookup.TryGetValue(value, out var cached)) return cached;
            var type = TypeRegistry.Resolve(value);
            if (type != null && IsPlatformType(type)) type = null;
            _Lookup[value] = type;
            return type;
        }
    }

    // Stored names pick the app's own types only, never the runtime's.
    static bool IsPlatformType(Type type)
    {
        var name = type.Assembly.GetName().Name ?? "";
        return name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name == "mscorlib" || name == "netstandard";
    }
}
