using Engine;
using WendleCore.Resources;

namespace WendleCore.Submodules;

/// <summary>
/// The library modules and content packages of the app, in order. Small, so lookups scan it; a stored type
/// name only resolves to a <see cref="SubmoduleInfo"/> type, never to an arbitrary one.
/// </summary>
public sealed class SubmoduleMap : OptionAsset
{
    public const string ResourceName = "SubmoduleMap";

    [Serialized] SubmoduleMapElement[] m_Elements = Array.Empty<SubmoduleMapElement>();

    public SubmoduleMap() { }

    /// <summary>For the content build.</summary>
    public SubmoduleMap(SubmoduleMapElement[] elements) => m_Elements = elements ?? Array.Empty<SubmoduleMapElement>();

    public static SubmoduleMap Instance => MapAccess.Load<SubmoduleMap>(ResourceName, "SubmoduleMap not found.");

    public static SubmoduleMapMode Mode
    {
        get => SubmoduleMapMode.Player;
        set => throw new InvalidOperationException("The submodule map is read-only in the app.");
    }

    public SubmoduleMapElement[] Elements => m_Elements;

    /// <summary>The info types of all elements in order; null where a name does not resolve.</summary>
    public static Type?[] SubmoduleTypes
    {
        get
        {
            var elements = Instance.m_Elements;
            var types = new Type?[elements.Length];
            for (int i = 0; i < elements.Length; i++) types[i] = Resolve(elements[i]?.SubmoduleType);
            return types;
        }
    }

    public static bool Contains(Type type) => Find(type) != null;
    public static bool Contains<T>() where T : SubmoduleInfo => Contains(typeof(T));

    public static string? GetSubmoduleName(Type type) => Find(type)?.SubmoduleName;
    public static string? GetSubmoduleName<T>() where T : SubmoduleInfo => GetSubmoduleName(typeof(T));

    public static string? GetSubmodulePath(Type type) => Find(type)?.SubmodulePath;
    public static string? GetSubmodulePath<T>() where T : SubmoduleInfo => GetSubmodulePath(typeof(T));

    /// <summary>The submodule folder as a file path below the parent of the app's data folder.</summary>
    public static string? GetAbsoluteSubmodulePath(Type type)
    {
        var path = GetSubmodulePath(type);
        if (path == null) return null;
        var data = Application.DataPath.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var parent = Path.GetDirectoryName(data) ?? data;
        return Path.Combine(parent, path);
    }

    public static string? GetAbsoluteSubmodulePath<T>() where T : SubmoduleInfo => GetAbsoluteSubmodulePath(typeof(T));

    /// <summary>The type of the first element whose folder is a prefix of the path.</summary>
    public static Type? GetSubmoduleType(string? path)
    {
        if (path == null) return null;
        foreach (var e in Instance.m_Elements)
        {
            if (e?.SubmodulePath == null || !path.StartsWith(e.SubmodulePath, StringComparison.Ordinal)) continue;
            return string.IsNullOrEmpty(e.SubmoduleType) ? null : Resolve(e.SubmoduleType);
        }
        return null;
    }

    static SubmoduleMapElement? Find(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var name = type.FullName;
        foreach (var e in Instance.m_Elements)
            if (e != null && string.Equals(e.SubmoduleType, name, StringComparison.Ordinal)) return e;
        return null;
    }

    static Type? Resolve(string? typeName) => TypeRegistry.Resolve(typeName, typeof(SubmoduleInfo));
}
