using System.Reflection;
using Engine;

namespace Engine.Tests.Serialization;

/// <summary>
/// Where a copy came from: references into the original's tree must point at the same place in the copy's tree;
/// assets are shared by Instantiate and come back as equal copies of their own through a document.
/// </summary>
sealed class CopyMapping(SceneObject? original, SceneObject? copy, bool assetsShared, params string[] skip)
{
    public SceneObject? Original { get; } = original;
    public SceneObject? Copy { get; } = copy;
    public bool AssetsShared { get; } = assetsShared;

    /// <summary>"Type.Property" settings that a component of the tree remakes for itself (a text's mesh).</summary>
    public IReadOnlyCollection<string> Skip { get; } = skip;
}

/// <summary>Compares every public setting of an engine object (and of the settings objects it holds) with its copy's.</summary>
static class SettingsEquivalence
{
    // Motion and play state, not settings (copies start at rest, stopped, at the start), and accessors that make
    // an object's own copy of a shared asset when read.
    static readonly HashSet<string> s_Skipped = new(StringComparer.Ordinal)
    {
        "Rigidbody2D.Velocity", "Rigidbody2D.AngularVelocity", "AudioSource.Time", "AudioSource.TimeSamples", "ParticleSystem.Time",
        "Renderer.Material", "MeshFilter.Mesh",
    };

    /// <summary>Every public setting of a component or asset against its copy.</summary>
    public static void CheckSettings(object expected, object actual, CopyMapping map)
    {
        string at = expected.GetType().Name;
        int compared = expected is EngineObject asset and not Component ? CheckContent(asset, (EngineObject)actual, at) : 0;
        compared += CheckMembers(expected, actual, at, map, 0);
        Assert.True(compared > 0, $"{at} has no settings to compare");
    }

    /// <summary>Every component of every object of two trees, pairwise (the transforms only when they are rect transforms).</summary>
    public static void CheckTree(SceneObject expected, SceneObject actual, CopyMapping map)
    {
        var from = expected.GetComponents<Component>();
        var to = actual.GetComponents<Component>();
        Assert.Equal(from.Select(c => c.GetType()), to.Select(c => c.GetType()));
        for (int i = 0; i < from.Length; i++)
            if (from[i] is not Transform || from[i] is RectTransform) CheckMembers(from[i], to[i], $"{expected.Name}.{from[i].GetType().Name}", map, 0);
        Assert.Equal(expected.Transform.ChildCount, actual.Transform.ChildCount);
        for (int i = 0; i < expected.Transform.ChildCount; i++)
            CheckTree(expected.Transform.GetChild(i).SceneObject, actual.Transform.GetChild(i).SceneObject, map);
    }

    static void Check(object? expected, object? actual, string at, CopyMapping map, int depth)
    {
        Assert.True(depth < 12, $"{at}: nested too deep");
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{at}: {expected ?? "null"} became {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || IsEquatable(type))
        {
            Assert.True(Equals(expected, actual), $"{at}: {expected} became {actual}");
            return;
        }
        if (expected is Array a)
        {
            var b = (Array)actual;
            Assert.True(a.Length == b.Length, $"{at}: {a.Length} items became {b.Length}");
            for (int i = 0; i < a.Length; i++) Check(a.GetValue(i), b.GetValue(i), $"{at}[{i}]", map, depth + 1);
            return;
        }
        if (expected is EngineObject eo)
        {
            CheckReference(eo, (EngineObject)actual, at, map, depth);
            return;
        }
        if (!type.IsValueType) Assert.False(ReferenceEquals(expected, actual), $"{at}: the copy shares the original's {type.Name}");
        CheckMembers(expected, actual, at, map, depth);
    }

    static bool IsEquatable(Type t) => t.IsValueType && typeof(IEquatable<>).MakeGenericType(t).IsAssignableFrom(t);

    static void CheckReference(EngineObject expected, EngineObject actual, string at, CopyMapping map, int depth)
    {
        var inTree = expected switch { Component c => c.SceneObject, SceneObject o => o, _ => null };
        if (inTree != null)
        {
            Assert.NotNull(map.Original);
            Assert.Same(map.Original, inTree.Transform.Root.SceneObject);
            var copyObject = actual is Component cc ? cc.SceneObject : (SceneObject)actual;
            Assert.True(copyObject.Transform.Root == map.Copy!.Transform, $"{at}: refers outside the copy");
            Assert.Equal(PathOf(inTree), PathOf(copyObject));
            return;
        }
        // The engine's own objects (the shared quad, the default font, ...) are the same objects in every copy.
        if (map.AssetsShared || BuiltInObjects.NameOf(expected) != null)
        {
            Assert.True(ReferenceEquals(expected, actual), $"{at}: the asset '{expected.Name}' was not kept");
            return;
        }
        // Through a document an asset made in code is embedded: an equal asset of its own.
        Assert.False(ReferenceEquals(expected, actual), $"{at}: an embedded asset came back as the same object");
        Assert.Equal(expected.Name, actual.Name);
        CheckContent(expected, actual, at);
        CheckMembers(expected, actual, at, map, depth);
    }

    /// <summary>What an asset holds beyond its settable properties (samples, texels, sizes, faces); 1 if there was any.</summary>
    static int CheckContent(EngineObject expected, EngineObject actual, string at)
    {
        switch (expected)
        {
            case AudioClip clip:
                var other = (AudioClip)actual;
                Assert.Equal((clip.Channels, clip.Frequency, clip.Samples), (other.Channels, other.Frequency, other.Samples));
                var x = new float[clip.Samples * clip.Channels];
                var y = new float[x.Length];
                clip.GetData(x, 0);
                other.GetData(y, 0);
                Assert.Equal(x, y);
                break;
            case Texture2D texture:
                var t = (Texture2D)actual;
                Assert.Equal((texture.Width, texture.Height, texture.Format), (t.Width, t.Height, t.Format));
                Assert.True(texture.GetPixels32().SequenceEqual(t.GetPixels32()), $"{at}: the texels differ");
                break;
            case RenderTexture target:
                var r = (RenderTexture)actual;
                Assert.Equal((target.Width, target.Height, target.Depth), (r.Width, r.Height, r.Depth));
                break;
            case Font font:
                var f = (Font)actual;
                Assert.Equal(font.IsBuiltIn, f.IsBuiltIn);
                Assert.Equal(font.GetLineHeight(20), f.GetLineHeight(20));
                Assert.True(font.GetGlyph('g', 20, FontStyle.Bold, out var a));
                Assert.True(f.GetGlyph('g', 20, FontStyle.Bold, out var b));
                Assert.Equal((a.Advance, a.MinX, a.MinY, a.MaxX, a.MaxY), (b.Advance, b.MinX, b.MinY, b.MaxX, b.MaxY));
                break;
            default:
                return 0;
        }
        return 1;
    }

    static string PathOf(SceneObject o)
        => o.Transform.Parent == null ? "" : PathOf(o.Transform.Parent.SceneObject) + "/" + o.Name;

    static int CheckMembers(object expected, object actual, string at, CopyMapping map, int depth)
    {
        var type = expected.GetType();
        int compared = 0;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            Check(f.GetValue(expected), f.GetValue(actual), $"{at}.{f.Name}", map, depth + 1);
            compared++;
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.PropertyType.IsByRefLike || p.GetMethod is not { IsPublic: true }) continue;
            var owner = p.DeclaringType!;
            if (owner == typeof(EngineObject) || owner == typeof(Component)) continue;
            if (s_Skipped.Contains($"{type.Name}.{p.Name}") || s_Skipped.Contains($"{owner.Name}.{p.Name}") || map.Skip.Contains($"{type.Name}.{p.Name}")) continue;
            // Settings are what can be set; get-only properties count only when they hold a settings module.
            bool settable = p.SetMethod is { IsPublic: true };
            if (!settable && !p.PropertyType.IsDefined(typeof(SerializedDataAttribute), false)) continue;
            Check(p.GetValue(expected), p.GetValue(actual), $"{at}.{p.Name}", map, depth + 1);
            compared++;
        }
        return compared;
    }
}
