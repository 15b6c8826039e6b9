/*
 * Finds methods by name through reflection and calls them on a behaviour, either as plain calls or
 * to obtain a routine's enumerator. Both paths go through one lookup, which keeps its answer per
 * type and name, misses included.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Method lookups by name for delayed calls and routines started by name, cached per type.</summary>
internal static class ReflectionCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_Methods = new();

    public static MethodInfo? Find(Type type, string name) => s_Methods.GetOrAdd((type, name), static key =>
    {
        // Goes type by type from the runtime type to its bases, because reflection does not return
        // a base class's private methods when asked on a derived type. The most derived match
        // wins.
        for (var t = key.Item1; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1) return m;
        return null;
    });

    public static void Call(Behaviour target, string name)
    {
        var m = Find(target.GetType(), name);
        if (m == null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{name} which does not exist.", target);
            return;
        }
        // A one-parameter method is passed null, which reflection turns into the default for a
        // value type, so an int parameter receives 0.
        m.Invoke(target, m.GetParameters().Length == 0 ? null : new object?[] { null });
    }

    public static IEnumerator? InvokeRoutineMethod(Behaviour target, string name, object? argument)
    {
        var m = Find(target.GetType(), name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"Routine '{name}' could not be started: {target.GetType().Name} has no such routine method.", target);
            return null;
        }
        try
        {
            // The argument is dropped when the method takes no parameters.
            return (IEnumerator?)m.Invoke(target, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, target);
            return null;
        }
    }
}
