using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Content.Build;
using Engine;

namespace Engine.Benchmarks;

/// <summary>Copies and documents of a 50-object template with 3 components per object, and the content bake.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    HeadlessHost m_Host = null!;
    ObjectTemplate m_Template = null!;
    string m_Json = "";
    string m_Folder = "";

    [SerializedData]
    public class Stats
    {
        public string Label = "stats";
        public int[] Levels = { 1, 2, 3 };
        public Color Tint = Color.White;
    }

    public sealed class Mover : Behaviour
    {
        public float Speed = 1f;
        public Vector3 Direction = Vector3.UnitX;
        public AnimationCurve Ease = new(new Keyframe(0, 0), new Keyframe(1, 1));
    }

    public sealed class Link : Behaviour
    {
        public Link? Parent;
        public Transform? Anchor;
        public List<Link> Children = new();
    }

    public sealed class Info : Behaviour
    {
        public string Title = "";
        public Stats Stats = new();
        public Mood Mood;
    }

    public enum Mood { Calm, Happy }

    /// <summary>50 objects (a root and 49 below it, three children each), each with a mover, a link and an info.</summary>
    public static ObjectTemplate Make50() => ObjectTemplate.Build("fifty", root =>
    {
        var all = new List<SceneObject> { root };
        for (int i = 1; i < 50; i++)
        {
            var o = new SceneObject($"node{i}");
            o.Transform.SetParent(all[(i - 1) / 3].Transform, false);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            all.Add(o);
        }
        foreach (var o in all)
        {
            o.AddComponent<Mover>().Speed = o.Transform.LocalPosition.X;
            o.AddComponent<Info>().Title = o.Name;
            var link = o.AddComponent<Link>();
            link.Anchor = root.Transform;
        }
        foreach (var o in all)
        {
            var link = o.GetComponent<Link>()!;
            link.Parent = o.Transform.Parent?.GetComponent<Link>();
            link.Parent?.Children.Add(link);
        }
    });

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Template = Make50();
        m_Json = m_Template.ToJson();
        m_Folder = Path.Combine(Path.GetTempPath(), "dwellton-bench-bake", Guid.NewGuid().ToString("N"));
    }

    [Benchmark]
    public SceneObject InstantiateAndDestroy()
    {
        var copy = EngineObject.Instantiate(m_Template);
        EngineObject.DestroyImmediate(copy);
        return copy;
    }

    [Benchmark]
    public string TemplateToJson() => m_Template.ToJson();

    [Benchmark]
    public ObjectTemplate TemplateFromJson()
    {
        var t = ObjectTemplate.FromJson(m_Json);
        EngineObject.DestroyImmediate(t);
        return t;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }
}

/// <summary>
/// A full bake of a content set of realistic size (40 templates of 50 objects, 8 scenes each holding 10
/// template copies, 40 texts; built-in resources and 4 bundles), and the game's own content.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class BakeBenchmarks
{
    string m_Folder = "";

    [GlobalSetup]
    public void Setup() => m_Folder = Path.Combine(Path.GetTempPath(), "dwellton-bench-bake", Guid.NewGuid().ToString("N"));

    static ContentCatalog Synthetic()
    {
        var c = new ContentCatalog();
        for (int i = 0; i < 40; i++)
        {
            c.Template($"Assets/Bench/Resources/Prefabs/T{i}.prefab", root => Fill(root), bundle: i % 2 == 0 ? null : $"b{i % 4}");
            c.Text($"Assets/Bench/Texts/Text{i}.json", () => $"{{\"n\":{i}}}", bundle: $"b{i % 4}");
        }
        for (int s = 0; s < 8; s++)
        {
            int scene = s;
            c.Scene($"Assets/Bench/Scenes/S{s}.scene", _ =>
            {
                for (int k = 0; k < 10; k++)
                    EngineObject.Instantiate(BakeContext.Current!.Get<ObjectTemplate>($"Assets/Bench/Resources/Prefabs/T{(scene * 10 + k) % 40}.prefab"));
            }, bundle: $"b{s % 4}");
        }
        return c;
    }

    static void Fill(SceneObject root)
    {
        var fifty = ContentBenchmarks.Make50();
        EngineObject.Instantiate(fifty, root.Transform).Name = "body";
        EngineObject.DestroyImmediate(fifty);
    }

    [Benchmark]
    public BakeReport FullBake() => ContentBaker.Bake(Synthetic(), m_Folder);

    [Benchmark]
    public BakeReport GameContentBake() => ContentBaker.Bake(ContentCatalog.FromAssembly(typeof(ContentCatalog).Assembly), m_Folder + "-game");

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var f in new[] { m_Folder, m_Folder + "-game" })
            if (Directory.Exists(f)) Directory.Delete(f, true);
    }
}
