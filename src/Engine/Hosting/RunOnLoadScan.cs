using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Engine;

/// <summary>
/// Finds the methods marked [RunOnLoad] (and the classes marked with other engine attributes) from an assembly's
/// metadata tables, so a start does not load every type of every assembly just to look for the few that are marked.
/// </summary>
internal static class RunOnLoadScan
{
    /// <summary>The marked methods, or null when the assembly has no file to read (then reflection must look).</summary>
    public static List<MethodInfo>? FromMetadata(Assembly assembly)
        => Marked(assembly, nameof(RunOnLoadAttribute), HandleKind.MethodDefinition,
            static (module, token) => module.ResolveMethod(token) as MethodInfo);

    /// <summary>The classes carrying the attribute (of the engine's namespace), or null when there is no file to read.</summary>
    public static List<Type>? TypesFromMetadata(Assembly assembly, string attributeName)
        => Marked(assembly, attributeName, HandleKind.TypeDefinition, static (module, token) => module.ResolveType(token));

    /// <summary>
    /// Reads the assembly's attribute table for the members of one kind that carry the named engine attribute and
    /// resolves only those, or null when the assembly has no file to read.
    /// </summary>
    static List<T>? Marked<T>(Assembly assembly, string attributeName, HandleKind parentKind, Func<Module, int, T?> resolve) where T : class
    {
        if (assembly.IsDynamic) return null;
        string file = assembly.Location;
        if (string.IsNullOrEmpty(file) || !File.Exists(file)) return null;
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return null;
            var md = pe.GetMetadataReader();
            var found = new List<T>();
            foreach (var handle in md.CustomAttributes)
            {
                var attribute = md.GetCustomAttribute(handle);
                if (attribute.Parent.Kind != parentKind || !IsEngineAttribute(md, attribute.Constructor, attributeName)) continue;
                if (resolve(assembly.ManifestModule, MetadataTokens.GetToken(attribute.Parent)) is { } member && !found.Contains(member)) found.Add(member);
            }
            return found;
        }
        catch (Exception ex) when (ex is BadImageFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    static bool IsEngineAttribute(MetadataReader md, EntityHandle constructor, string attributeName)
    {
        StringHandle name, space;
        if (constructor.Kind == HandleKind.MemberReference)
        {
            var member = md.GetMemberReference((MemberReferenceHandle)constructor);
            if (member.Parent.Kind != HandleKind.TypeReference) return false;
            var type = md.GetTypeReference((TypeReferenceHandle)member.Parent);
            name = type.Name;
            space = type.Namespace;
        }
        else if (constructor.Kind == HandleKind.MethodDefinition)
        {
            var method = md.GetMethodDefinition((MethodDefinitionHandle)constructor);
            var type = md.GetTypeDefinition(method.GetDeclaringType());
            name = type.Name;
            space = type.Namespace;
        }
        else return false;
        return md.StringComparer.Equals(name, attributeName) && md.StringComparer.Equals(space, "Engine");
    }

    /// <summary>Every type's static methods, looked at one by one: for assemblies without a file.</summary>
    public static IEnumerable<MethodInfo> ByReflection(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(RunOnLoadAttribute), false)) yield return m;
    }
}
