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

    /// <summary>
    /// Loads every assembly in the program's folder that is built on the engine: the runtime loads an assembly only
    /// when code first touches it, and load-time initialisers live in assemblies nothing has touched yet. Other
    /// assemblies (test runners, libraries) are left alone; their references are read from metadata without loading.
    /// </summary>
    internal static void LoadProgramFolderAssemblies()
    {
        if (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") is not string list) return;
        var folder = Path.GetFullPath(AppContext.BaseDirectory).TrimEnd(Path.DirectorySeparatorChar);
        var engine = typeof(TypeRegistry).Assembly.GetName().Name;
        foreach (var path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), folder, StringComparison.Ordinal)) continue;
            var name = Path.GetFileNameWithoutExtension(path);
            if (IsFrameworkName(name) || !ReferencesAssembly(path, engine)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }

    static bool ReferencesAssembly(string path, string? referenced)
    {
        try
        {
            using var stream = File.OpenRead(path);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
            foreach (var handle in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(handle).Name) == referenced) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException) { }
        return false;
    }

    static bool IsFrameworkName(string name)
        => name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name == "mscorlib" || name == "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);

    static int s_LoadedReferences;

    /// <summary>
    /// Loads the assemblies the app's own assemblies reference (names from their metadata, never from content),
    /// then forgets cached misses. True when it loaded any; it loads each at most once.
    /// </summary>
    public static bool LoadAppReferences()
    {
        bool loadedAny = false;
        lock (s_Cache)
        {
            var known = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
            var pending = new Queue<Assembly>(AppAssemblies());
            if (pending.Count == s_LoadedReferences) return false;
            while (pending.Count > 0)
                foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
                {
                    var name = reference.Name ?? "";
                    if (IsPlatform(name) || !known.Add(name)) continue;
                    try
                    {
                        pending.Enqueue(Assembly.Load(reference));
                        loadedAny = true;
                    }
                    catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
                }
            s_LoadedReferences = AppAssemblies().Count();
        }
        if (loadedAny) ForgetMisses();
        return loadedAny;
    }

    static bool IsPlatform(string name)
        => name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
           || name == "mscorlib" || name == "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);

    internal static IEnumerable<Assembly> AppAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            if (IsFrameworkName(asm.GetName().Name ?? "")) continue;
            yield return asm;
        }
    }
}
