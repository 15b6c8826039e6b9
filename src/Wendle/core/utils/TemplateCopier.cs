/*
 * Clones in two passes. Build walks the original's tree, makes the matching objects and
 * components, and records them twice: in a map from original to copy and in a list of component
 * pairs. Copy then runs CopyFields over the pairs, when the map is complete, so a field can be
 * redirected to an object that was built after its owner. Plan decides once per type which fields
 * take part, and TryCopy decides for each value how it is carried over.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace WendleUtils;

/// <summary>
/// Copies an object with its subtree and components for the pools. The copy is built inactive, its fields
/// are filled, then it is parented and given the original's active flag, so its hooks see a finished copy.
/// Fields of value types, strings, engine objects (remapped into the copy when they point inside the
/// original) and arrays or lists of those are copied; other fields keep their initialisers. Only fields
/// declared outside the engine are copied.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// DeclaredOnly goes with the walk up the base types in Plan: each level lists its own fields,
    /// private ones included, and no inherited field is listed twice.
    /// </summary>
    const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Assembly s_EngineAssembly = typeof(EngineObject).Assembly;
    /// <summary>
    /// Field lists by component type, so reflection over a type is not repeated for each copy.
    /// Threads that race on a new type may each run Plan, but they get equal lists.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_Plans = new();

    public static SceneObject Copy(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        // Keys compare by identity, so an Equals override on an engine type cannot merge two
        // objects into one entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = Build(original, null, map, pairs);
        // Must wait until Build has returned: a field on the root may point at the last
        // grandchild, which is in the map only then.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        root.Transform.SetParent(parent, false);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    static SceneObject Build(SceneObject original, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name);
        // Only the root is forced inactive. Children take their own flag at once, but they are
        // parented first and so sit under the inactive root until Copy activates it.
        if (parent == null) copy.SetActive(false);
        else
        {
            copy.Transform.SetParent(parent, false);
            copy.SetActive(original.ActiveSelf);
        }
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        map[original] = copy;

        var from = original.Transform;
        // A Transform subclass has to be added before copy.Transform is read below, because the
        // pair must hold a target of the same type for CopyFields to set the subclass's fields.
        if (from.GetType() != typeof(Transform)) copy.AddComponent(from.GetType());
        var to = copy.Transform;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        map[from] = to;
        pairs.Add((from, to));

        for (int i = 0; i < original.ComponentCount; i++)
        {
            var c = original.GetComponentAt(i);
            // The transform was paired above. A destroyed component gets no map entry, so fields
            // that refer to it keep the reference they had.
            if (c is Transform || !c.Exists()) continue;
            var cc = copy.AddComponent(c.GetType());
            // Enabled is set by hand because CopyFields does not reach state declared in the
            // engine assembly.
            if (c is Behaviour b) ((Behaviour)cc).Enabled = b.Enabled;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i).SceneObject;
            if (child.Exists()) Build(child, to, map, pairs);
        }
        return copy;
    }

    static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // When TryCopy refuses a value, the field is not written and keeps what its initialiser
        // gave it.
        foreach (var field in s_Plans.GetOrAdd(from.GetType(), Plan))
            if (TryCopy(field.GetValue(from), map, out var value)) field.SetValue(to, value);
    }

    static FieldInfo[] Plan(Type type)
    {
        var fields = new List<FieldInfo>();
        // Climbs from the most derived type and stops at the first engine type. For a plain
        // Transform it stops at once and the plan is empty.
        for (var t = type; t != null && t.Assembly != s_EngineAssembly; t = t.BaseType)
            foreach (var f in t.GetFields(FieldFlags))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && IsCopyable(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    }

    static bool IsCopyable(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        // An object or interface field says nothing about its content, so it is let through here
        // and TryCopy judges the value it holds.
        if (t.IsValueType || t == typeof(string) || t == typeof(object) || t.IsInterface) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        // One dimension only, as TryCopy rebuilds arrays from a single length. The check recurses:
        // int[][] passes, int[,] does not.
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsCopyable(t.GetGenericArguments()[0]);
    }

    /// <summary>
    /// False means the value cannot be carried over, and one refused element refuses the whole
    /// collection. An object[] holding 1 and a plain class instance fails at the second element, so
    /// its field is left alone.
    /// </summary>
    static bool TryCopy(object? value, Dictionary<EngineObject, EngineObject> map, out object? copy)
    {
        copy = value;
        switch (value)
        {
            // Null counts as a value: it overwrites whatever the copy's initialiser put in the
            // field.
            case null:
            case string:
                return true;
            case EngineObject obj:
                // A reference into the original's tree becomes its counterpart in the copy; one to
                // anything else, such as a shared asset, stays the same.
                copy = map.TryGetValue(obj, out var mapped) ? mapped : obj;
                return true;
            case Array array:
                // Uses the array's runtime element type, not the field's, so a Derived[] held in a
                // Base[] field stays a Derived[].
                var newArray = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    if (!TryCopy(array.GetValue(i), map, out var element)) return false;
                    newArray.SetValue(element, i);
                }
                copy = newArray;
                return true;
            // Matches List<T> itself, not classes derived from it. The count is passed as the new
            // list's capacity, and the copy never shares its list with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    if (!TryCopy(item, map, out var element)) return false;
                    newList.Add(element);
                }
                copy = newList;
                return true;
            default:
                // Boxed values copy as they are; other objects behind an interface or object field stay unshared.
                return value.GetType().IsValueType;
        }
    }
}
