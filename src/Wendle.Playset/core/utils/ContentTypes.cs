using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace WendlePlayset.Utils;

/// <summary>
/// Resolves a class named in content against the base it must derive from. Content may come from hosted bundles, so a
/// name only ever picks a subclass of the expected base (through the engine's type registry), a bare name only among
/// that base's subclasses; nothing is ever created from it. Results are cached per name and base.
/// </summary>
public static class ContentTypes
{
    static readonly ConcurrentDictionary<(string Name, Type Base), Type?> s_Cache = new();

    public static Type? Resolve(string? name, Type expectedBase)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return s_Cache.GetOrAdd((name, expectedBase), static key =>
        {
            var full = TypeRegistry.Resolve(key.Name, key.Base);
            if (full != null) return full;
            // "Full.Name, Module": the class by its full name, and only from the module named.
            int comma = key.Name.IndexOf(',');
            if (comma > 0)
            {
                var named = TypeRegistry.Resolve(key.Name[..comma].Trim(), key.Base);
                var module = key.Name[(comma + 1)..].Trim();
                return named != null && named.Assembly.GetName().Name == module ? named : null;
            }
            if (key.Name.Contains('.') || key.Name.Contains(',')) return null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                    if (t.Name == key.Name && key.Base.IsAssignableFrom(t)) return t;
            }
            return null;
        });
    }
}
