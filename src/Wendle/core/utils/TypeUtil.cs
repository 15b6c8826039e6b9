using System.Reflection.Metadata;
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
            var type = TypeName.TryParse(value.AsSpan(), out var parsed) ? Resolve(parsed) : null;
            _Lookup[value] = type;
            return type;
        }
    }

    /// <summary>
    /// Every part of a name passes the same check: generic arguments and array elements are app types found by their
    /// full names like the outer one, and no part may name an assembly, which the runtime would load to look in it.
    /// </summary>
    static Type? Resolve(TypeName name)
    {
        if (name.AssemblyName != null) return null;
        if (name.IsArray)
        {
            var element = Resolve(name.GetElementType());
            if (element == null) return null;
            return name.IsSZArray ? element.MakeArrayType() : element.MakeArrayType(name.GetArrayRank());
        }
        if (name.IsPointer || name.IsByRef) return null;
        if (name.IsConstructedGenericType)
        {
            var definition = Resolve(name.GetGenericTypeDefinition());
            var given = name.GetGenericArguments();
            if (definition == null || !definition.IsGenericTypeDefinition) return null;
            var arguments = new Type[given.Length];
            for (int i = 0; i < given.Length; i++)
                if ((arguments[i] = Resolve(given[i])!) == null) return null;
            try { return definition.MakeGenericType(arguments); }
            catch (ArgumentException) { return null; } // the arguments break the definition's constraints
        }
        var type = TypeRegistry.Resolve(name.FullName);
        return type != null && !IsPlatformType(type) ? type : null;
    }

    // Stored names pick the app's own types only, never the runtime's.
    static bool IsPlatformType(Type type)
    {
        var name = type.Assembly.GetName().Name ?? "";
        return name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name == "mscorlib" || name == "netstandard";
    }
}
