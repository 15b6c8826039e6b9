using Engine;

namespace WendlePlayset.Utils;

/// <summary>Marks an object field whose assigned object must implement <see cref="InterfaceType"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ImplementsAttribute : Attribute
{
    public ImplementsAttribute(Type objectType, Type interfaceType)
    {
        ObjectType = objectType;
        InterfaceType = interfaceType;
    }

    public Type ObjectType { get; }

    public Type InterfaceType { get; }

    /// <summary>The reference as the interface, or none when it is unset, destroyed or does not implement it.</summary>
    public static T? Resolve<T>(EngineObject? reference) where T : class => reference.Exists() ? reference as T : null;
}

/// <summary>
/// Marks a text field naming a subclass of <see cref="BaseType"/>. Stored names may come from hosted content, so
/// they are only ever read back as a subclass of the base the reader expects, through the type registry.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SubclassAttribute : Attribute
{
    public SubclassAttribute(Type baseType, bool useNamespaces = false, bool useFirstLetters = false)
    {
        BaseType = baseType;
        IsUsingNamespaces = useNamespaces;
        IsUsingFirstLetters = useFirstLetters;
    }

    public Type BaseType { get; }

    public bool IsUsingNamespaces { get; }

    public bool IsUsingFirstLetters { get; }

    public static string GetSerializedName(Type? type) => type == null ? "" : type.AssemblyQualifiedName ?? type.FullName ?? type.Name;

    /// <summary>The type a stored key names when it derives from <paramref name="baseType"/>; else none.</summary>
    public static Type? GetKeyType(string? key, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        if (string.IsNullOrEmpty(key)) return null;
        return ContentTypes.Resolve(NameAndModule(key), baseType);
    }

    public static Type? GetKeyType<TBase>(string? key) => GetKeyType(key, typeof(TBase));

    /// <summary>The key read against this field's base type.</summary>
    public Type? GetKeyTypeOf(string? key) => GetKeyType(key, BaseType);

    // "Full.Name, Module, Version=..., Culture=..., PublicKeyToken=..." -> "Full.Name, Module"; commas inside
    // generic brackets belong to the name.
    static string NameAndModule(string key)
    {
        int depth = 0, commas = 0;
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0 && ++commas == 2) return key[..i].Trim();
        }
        return key.Trim();
    }
}
