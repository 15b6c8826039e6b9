/*
 * Reports the engine objects held in an object's fields through a callback. Scan runs the getters
 * cached for the run-time type, and Visit sorts each value: engine objects are reported but not
 * entered, while lists and marked values are searched deeper. Repeats are not filtered out.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the engine objects an object refers to through any of its fields (serialized or not): fields of
/// engine object, object or interface type, arrays and lists of those, and [SerializedData] values.
/// </summary>
internal static class ReferenceScanner
{
    /// <summary>
    /// No visited set is kept, so this limit is what ends a cycle of lists or marked values.
    /// </summary>
    const int MaxDepth = 16;
    static readonly ConcurrentDictionary<Type, Func<object, object?>[]> s_Plans = new();

    public static void Scan(object owner, Action<EngineObject> found) => Scan(owner, found, 0);

    static void Scan(object owner, Action<EngineObject> found, int depth)
    {
        foreach (var get in PlanFor(owner.GetType())) Visit(get(owner), found, depth);
    }

    static void Visit(object? value, Action<EngineObject> found, int depth)
    {
        switch (value)
        {
            case null:
            case string:
                return;
            case EngineObject e:
                found(e);
                return;
            case IList list:
                if (depth >= MaxDepth) return;
                foreach (var item in list) Visit(item, found, depth + 1);
                return;
            default:
                // Tests the run-time type, since an object or interface field can hold anything; a
                // subclass needs its own attribute.
                if (depth < MaxDepth && value.GetType().IsDefined(typeof(SerializedDataAttribute), false)) Scan(value, found, depth + 1);
                return;
        }
    }

    static Func<object, object?>[] PlanFor(Type type) => s_Plans.GetOrAdd(type, static t =>
    {
        var getters = new List<Func<object, object?>>();
        // GetFields on a derived type omits private base fields, so each level is asked for its
        // own.
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayHold(f.FieldType)) getters.Add(FieldAccessors.BoxedGetter(f));
        return getters.ToArray();
    });

    static bool MayHold(Type t)
    {
        // Unwraps one level only: List<Asset> passes, List<List<Asset>> does not.
        if (t.IsArray) return MayHoldElement(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return MayHoldElement(t.GetGenericArguments()[0]);
        return MayHoldElement(t);
    }

    static bool MayHoldElement(Type t)
        => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface
           || t.IsDefined(typeof(SerializedDataAttribute), false);
}
