/*
 * Measures the content pipeline at two scales: copying, writing and reading one template, and
 * baking whole catalogs to disk. ContentBenchmarks makes its 50-object tree twice, as engine
 * objects and as plain classes with the same shape and links, so that each copy can be compared
 * with a hand-written one. Make50 also supplies the body of every template in BakeBenchmarks'
 * synthetic catalog. The bakes write to temporary folders, which Cleanup removes.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Dwellton.Content.Build;
using Engine;

namespace Engine.Benchmarks;

/// <summary>
/// Copies and documents of a 50-object template with 3 components per object. Each engine case has its raw
/// side in the same category: the copy against a hand-written deep copy of the same objects as plain classes
/// (references rewired through one table), the document against System.Text.Json writing the same document.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ContentBenchmarks
{
    HeadlessHost m_Host = null!;
    ObjectTemplate m_Template = null!;
    string m_Json = "";
    string m_Folder = "";
    JsonNode m_Node = null!;
    PlainNode m_Plain = null!;
    /// <summary>
    /// Maps each original node and link to its copy, by identity. It is reused between operations,
    /// so its growth is not charged to every copy.
    /// </summary>
    readonly Dictionary<object, object> m_Remap = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Kept in a static field because the serializer caches its metadata in the options object; new
    /// options per call would add that cost to the baseline.
    /// </summary>
    static readonly JsonSerializerOptions s_Indented = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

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
            // Numbers the tree level by level: nodes 1 to 3 hang under the root, 4 to 6 under node
            // 1, and node 49 alone under node 16.
            o.Transform.SetParent(all[(i - 1) / 3].Transform, false);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            all.Add(o);
        }
        foreach (var o in all)
        {
            // The X position is the node's number, so node 7 gets speed 7, as its plain
            // counterpart does.
            o.AddComponent<Mover>().Speed = o.Transform.LocalPosition.X;
            o.AddComponent<Info>().Title = o.Name;
            var link = o.AddComponent<Link>();
            link.Anchor = root.Transform;
        }
        foreach (var o in all)
        {
            var link = o.GetComponent<Link>()!;
            // Every object has its link by now. An object without a parent keeps a null Parent,
            // and the next line then skips it.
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
        // Parsed from the engine's own output, so the System.Text.Json baseline writes the same
        // content.
        m_Node = JsonNode.Parse(m_Json)!;
        m_Plain = PlainNode.Make50();
        m_Folder = Path.Combine(Path.GetTempPath(), "dwellton-bench-bake", Guid.NewGuid().ToString("N"));
    }

    [Benchmark, BenchmarkCategory("copy")]
    public SceneObject InstantiateAndDestroy()
    {
        var copy = EngineObject.Instantiate(m_Template);
        // Destroyed within the operation, so copies do not pile up in the world from one call to
        // the next. Returning the object keeps the call from being optimized away.
        EngineObject.DestroyImmediate(copy);
        return copy;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("copy")]
    public PlainNode PlainDeepCopy()
    {
        var copy = m_Plain.DeepCopy(m_Remap);
        // Drops the references to the finished copy but keeps the table's capacity for the next
        // one.
        m_Remap.Clear();
        return copy;
    }

    [Benchmark, BenchmarkCategory("write")]
    public string TemplateToJson() => m_Template.ToJson();

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public string SystemTextJsonWrite() => m_Node.ToJsonString(s_Indented);

    [Benchmark, BenchmarkCategory("read")]
    public ObjectTemplate TemplateFromJson()
    {
        // The only case in its category, so it has no baseline to be set against.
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

    /// <summary>The template's objects as plain classes: a node with its placement, children and the three parts.</summary>
    public sealed class PlainNode
    {
        public string Name = "";
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public bool Active = true;
        public PlainNode? Parent;
        public List<PlainNode> Children = new();
        public PlainMover Mover = null!;
        public PlainInfo Info = null!;
        public PlainLink Link = null!;

        public static PlainNode Make50()
        {
            var all = new List<PlainNode>();
            for (int i = 0; i < 50; i++)
            {
                var n = new PlainNode { Name = i == 0 ? "fifty" : $"node{i}", Position = new Vector3(i, 0, 0) };
                if (i > 0)
                {
                    n.Parent = all[(i - 1) / 3];
                    n.Parent.Children.Add(n);
                }
                // Spells out the two keys that the engine's Mover starts with, since PlainMover's
                // own default is an empty array.
                n.Mover = new PlainMover { Speed = i, Ease = new[] { new Keyframe(0, 0), new Keyframe(1, 1) } };
                n.Info = new PlainInfo { Title = n.Name };
                // The root is not in the list yet on the first pass, so it anchors to itself;
                // later nodes anchor to it through all[0].
                n.Link = new PlainLink { Anchor = all.Count > 0 ? all[0] : n };
                all.Add(n);
            }
            foreach (var n in all)
            {
                n.Link.Parent = n.Parent?.Link;
                n.Link.Parent?.Children.Add(n.Link);
            }
            return all[0];
        }

        /// <summary>Copies the tree, then points every reference into it at the copy.</summary>
        public PlainNode DeepCopy(Dictionary<object, object> remap)
        {
            // Two passes are needed because a link's Children point to nodes further down, which
            // have no copy yet when the link is copied. Call it on the root of a tree: Rewire
            // looks up each link's parent in the table and throws if that parent was not copied.
            var root = CopyTree(null, remap);
            root.Rewire(remap);
            return root;
        }

        /// <summary>
        /// Depth first. Arrays are cloned so that the copy shares none with its source, and the
        /// child list gets its final capacity at once. The link's references still point into the
        /// old tree until Rewire runs.
        /// </summary>
        PlainNode CopyTree(PlainNode? parent, Dictionary<object, object> remap)
        {
            var c = new PlainNode
            {
                Name = Name, Position = Position, Rotation = Rotation, Scale = Scale, Active = Active, Parent = parent,
                Children = new List<PlainNode>(Children.Count),
                Mover = new PlainMover { Speed = Mover.Speed, Direction = Mover.Direction, Ease = (Keyframe[])Mover.Ease.Clone() },
                Info = new PlainInfo
                {
                    Title = Info.Title, Mood = Info.Mood,
                    Stats = new PlainStats { Label = Info.Stats.Label, Levels = (int[])Info.Stats.Levels.Clone(), Tint = Info.Stats.Tint },
                },
                Link = new PlainLink { Parent = Link.Parent, Anchor = Link.Anchor, Children = new List<PlainLink>(Link.Children) },
            };
            // Nodes and links both go in, as anchors refer to nodes and the other references to
            // links: 100 entries for 50 nodes.
            remap[this] = c;
            remap[Link] = c.Link;
            foreach (var child in Children) c.Children.Add(child.CopyTree(c, remap));
            return c;
        }

        void Rewire(Dictionary<object, object> remap)
        {
            var l = Link;
            if (l.Parent != null) l.Parent = (PlainLink)remap[l.Parent];
            // An anchor outside the copied tree is not in the table and keeps pointing at the
            // original object.
            if (l.Anchor != null && remap.TryGetValue(l.Anchor, out var a)) l.Anchor = (PlainNode)a;
            for (int i = 0; i < l.Children.Count; i++) l.Children[i] = (PlainLink)remap[l.Children[i]];
            foreach (var child in Children) child.Rewire(remap);
        }
    }

    public sealed class PlainMover
    {
        public float Speed = 1f;
        public Vector3 Direction = Vector3.UnitX;
        public Keyframe[] Ease = Array.Empty<Keyframe>();
    }

    public sealed class PlainStats
    {
        public string Label = "stats";
        public int[] Levels = { 1, 2, 3 };
        public Color Tint = Color.White;
    }

    public sealed class PlainInfo
    {
        public string Title = "";
        public PlainStats Stats = new();
        public Mood Mood;
    }

    public sealed class PlainLink
    {
        public PlainLink? Parent;
        public PlainNode? Anchor;
        public List<PlainLink> Children = new();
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
            // Even templates go in no bundle; odd ones have i % 4 equal to 1 or 3, so b1 and b3
            // get ten each. The texts are spread over all four bundles.
            c.Template($"Assets/Bench/Resources/Prefabs/T{i}.prefab", root => Fill(root), bundle: i % 2 == 0 ? null : $"b{i % 4}");
            c.Text($"Assets/Bench/Texts/Text{i}.json", () => $"{{\"n\":{i}}}", bundle: $"b{i % 4}");
        }
        for (int s = 0; s < 8; s++)
        {
            // A copy for the lambda to capture; s itself is shared by all turns of the loop and
            // would have moved on if the builder ran later.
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
        // The root gets a copy of the whole 50-object tree as a child named "body"; the template
        // it came from is only a temporary and is destroyed next.
        EngineObject.Instantiate(fifty, root.Transform).Name = "body";
        EngineObject.DestroyImmediate(fifty);
    }

    /// <summary>
    /// The catalog is built anew inside the operation, so its cost counts, and each bake after the
    /// first goes into a folder that already holds output.
    /// </summary>
    [Benchmark]
    public BakeReport FullBake() => ContentBaker.Bake(Synthetic(), m_Folder);

    /// <summary>
    /// Writes to a sibling folder, so its output never mixes with that of the synthetic bake.
    /// </summary>
    [Benchmark]
    public BakeReport GameContentBake() => ContentBaker.Bake(ContentCatalog.FromAssembly(typeof(ContentCatalog).Assembly), m_Folder + "-game");

    [GlobalCleanup]
    public void Cleanup()
    {
        // Either folder may be missing, since a run need not include both bakes.
        foreach (var f in new[] { m_Folder, m_Folder + "-game" })
            if (Directory.Exists(f)) Directory.Delete(f, true);
    }
}
