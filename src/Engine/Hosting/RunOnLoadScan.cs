using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Engine;

/// <summary>
/// Finds the methods marked [RunOnLoad] from an assembly's metadata tables, so a start does not load every type
/// of every assembly and list its methods just to look for the few that are marked.
/// </summary>
internal static class RunOnLoadScan
{
    /// <summary>The marked methods, or null when the assembly has no file to read (then reflection must look).</summary>
    public static List<MethodInfo>? FromMetadata(Assembly assembly)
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
            var found = new List<MethodInfo>();
            foreach (var handle in md.CustomAttributes)
            {
                var attribute = md.GetCustomAttribute(handle);
                if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsRunOnLoad(md, attribute.Constructor)) continue;
                if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo m) found.Add(m);
            }
            return found;
        }
        catch (Exception ex) when (ex is BadImageFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    static bool IsRunOnLoad(MetadataReader md, EntityHandle constructor)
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
        return md.StringComparer.Equals(name, nameof(RunOnLoadAttribute)) && md.StringComparer.Equals(space, "Engine");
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
