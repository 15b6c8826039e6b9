/*
 * Walks two objects side by side through reflection and asserts that their settings match. Check
 * and CheckAsset build a Context and start CheckMembers, which hands each member to CheckValue;
 * that compares simple values itself, sends engine objects to CheckReference and goes back into
 * CheckMembers for nested settings. The string passed down as "at" grows into the member's path,
 * so a failure names the exact setting.
 */
using System.Collections;
using System.Reflection;
using Engine;

namespace Wendle.Tests;

/// <summary>
/// Compares every public setting (settable property or public field) of a component with its copy's, nested
/// settings objects by value. References into the original's tree must point at the same place in the copy's;
/// assets are the same objects in an instantiated copy and equal ones of their own through a document.
/// </summary>
static class SettingsCheck
{
    /// <summary>
    /// Both trees are taken from the root, wherever the component sits. The names in skip apply at
    /// every nesting level, not just to the component's own members.
    /// </summary>
    public static void Check(Component expected, Component actual, bool assetsShared, params string[] skip)
    {
        var original = expected.Transform.Root.SceneObject;
        var copy = actual.Transform.Root.SceneObject;
        var context = new Context(original, copy, assetsShared, new HashSet<string>(skip));
        int compared = CheckMembers(expected, actual, expected.GetType().Name, context, 0);
        // Without this, a type with no public settings would pass without a single comparison.
        Assert.True(compared > 0, $"{expected.GetType().Name} has no settings to compare");
    }

    /// <summary>Every public setting of an asset against its copy's.</summary>
    public static void CheckAsset(EngineObject expected, EngineObject actual, bool assetsShared)
    {
        Assert.False(ReferenceEquals(expected, actual), "the copy is the original");
        int compared = CheckMembers(expected, actual, expected.GetType().Name, new Context(null, null, assetsShared, new HashSet<string>()), 0);
        Assert.True(compared > 0, $"{expected.GetType().Name} has no settings to compare");
    }

    static void CheckValue(object? expected, object? actual, string at, Context context, int depth)
    {
        // Ends the walk with a readable failure when settings objects refer back to each other.
        Assert.True(depth < 10, $"{at}: nested too deep");
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{at}: {expected ?? "null"} became {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        // Equals is used rather than ==, so a float that is NaN on both sides counts as unchanged.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || IsEquatable(type))
        {
            Assert.True(Equals(expected, actual), $"{at}: {expected} became {actual}");
            return;
        }
        // Must come before the member walk, or a reference to another component would be compared
        // as if it were a nested settings object.
        if (expected is EngineObject eo)
        {
            CheckReference(eo, (EngineObject)actual, at, context);
            return;
        }
        if (expected is IList a)
        {
            var b = (IList)actual;
            Assert.True(a.Count == b.Count, $"{at}: {a.Count} items became {b.Count}");
            // Items are compared by position, so a reordered list fails even with the same
            // contents.
            for (int i = 0; i < a.Count; i++) CheckValue(a[i], b[i], $"{at}[{i}]", context, depth + 1);
            if (!type.IsValueType) Assert.False(ReferenceEquals(expected, actual), $"{at}: the copy shares the original's list");
            return;
        }
        if (!type.IsValueType) Assert.False(ReferenceEquals(expected, actual), $"{at}: the copy shares the original's {type.Name}");
        CheckMembers(expected, actual, at, context, depth);
    }

    /// <summary>
    /// Equatable structs such as Vector3 are compared whole; other structs, and classes, go member
    /// by member.
    /// </summary>
    static bool IsEquatable(Type t) => t.IsValueType && typeof(IEquatable<>).MakeGenericType(t).IsAssignableFrom(t);

    static void CheckReference(EngineObject expected, EngineObject actual, string at, Context context)
    {
        // Null here means an asset, which belongs to no scene tree.
        var inTree = expected switch { Component c => c.SceneObject, SceneObject o => o, _ => null };
        if (inTree == null && !context.AssetsShared)
        {
            Assert.False(ReferenceEquals(expected, actual), $"{at}: an embedded asset came back as the same object");
            // The name needs its own check because CheckMembers passes over the properties
            // EngineObject declares.
            Assert.Equal(expected.Name, actual.Name);
            CheckMembers(expected, actual, at, context, 0);
            return;
        }
        if (inTree == null || inTree.Transform.Root != context.Original?.Transform)
        {
            Assert.True(ReferenceEquals(expected, actual), $"{at}: '{expected.Name}' outside the copy was not kept");
            return;
        }
        var copyObject = actual is Component cc ? cc.SceneObject : (SceneObject)actual;
        Assert.True(copyObject.Transform.Root == context.Copy?.Transform, $"{at}: refers outside the copy");
        Assert.Equal(PathOf(inTree), PathOf(copyObject));
    }

    /// <summary>
    /// The root gives an empty string, so its name does not count: B under A under the root is
    /// "/A/B" in both trees, even if the copy's root is named differently.
    /// </summary>
    static string PathOf(SceneObject o)
        => o.Transform.Parent == null ? "" : PathOf(o.Transform.Parent.SceneObject) + "/" + o.Name;

    static int CheckMembers(object expected, object actual, string at, Context context, int depth)
    {
        var type = expected.GetType();
        int compared = 0;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType) || context.Skip.Contains(f.Name)) continue;
            CheckValue(f.GetValue(expected), f.GetValue(actual), $"{at}.{f.Name}", context, depth + 1);
            compared++;
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // An indexer cannot be read without arguments, and a by-ref-like value cannot be boxed
            // for GetValue.
            if (p.GetIndexParameters().Length > 0 || p.PropertyType.IsByRefLike) continue;
            if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
            var owner = p.DeclaringType!;
            if (owner == typeof(EngineObject) || owner == typeof(Component) || context.Skip.Contains(p.Name)) continue;
            CheckValue(p.GetValue(expected), p.GetValue(actual), $"{at}.{p.Name}", context, depth + 1);
            compared++;
        }
        return compared;
    }

    /// <summary>
    /// Original and Copy are the root objects of the two trees, both null when an asset is checked
    /// on its own.
    /// </summary>
    sealed record Context(SceneObject? Original, SceneObject? Copy, bool AssetsShared, HashSet<string> Skip);
}
