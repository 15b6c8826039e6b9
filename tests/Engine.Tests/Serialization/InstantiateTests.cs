/*
 * Checks what EngineObject.Instantiate, InstantiateInactive and ObjectTemplate produce: which
 * references move to the copy, which fields are carried over, when hooks run and where the copy is
 * placed. A test builds a small hierarchy or asset, copies it, and compares copy and source by
 * identity and by value. Hook order is read from the static list Probe.Seen, which the first
 * class's constructor empties. The second class looks at values that come from field initialisers,
 * some of them shared statics, and the third repeats its copies so that both the reflection route
 * and the compiled route are taken.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

public class InstantiateTests : WorldTest
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this empties the static log before
    /// each one. Without it, the tests that compare the whole list would also see entries from
    /// earlier tests.
    /// </summary>
    public InstantiateTests() => Probe.Seen.Clear();

    /// <summary>
    /// Children are appended, so the order of Child calls decides the GetChild index by which the
    /// tests later find the matching object in a copy. Passing false to SetParent keeps the local
    /// placement as it is.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void References_inside_go_to_the_copy_and_outside_and_asset_ones_are_kept()
    {
        var outside = new SceneObject("outside").AddComponent<Linker>();
        var text = new TextAsset("hi");
        var root = new SceneObject("root");
        var child = Child(root, "child");
        var spare = Child(root, "spare");
        // The two Linkers sit on root and child, both inside the copied hierarchy, while "outside"
        // is a separate root. The fields below cover a direct reference, a list, an array and a
        // nested data object, with inside and outside targets mixed in the collections.
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Sibling = b;
        a.Child = spare;
        a.Outside = outside.Transform;
        a.Others = new List<Linker> { b, outside, a };
        a.Mixed = new Component[] { b.Transform, outside };
        a.Text = text;
        a.Data.Target = b;

        var copy = EngineObject.Instantiate(root);

        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.Transform.GetChild(0).GetComponent<Linker>()!;
        // Guards the checks that follow: if the child's component were shared rather than copied,
        // b and cb would be one object and the identity checks would prove nothing.
        Assert.NotSame(b, cb);
        Assert.Same(cb, ca.Sibling);
        Assert.Same(copy.Transform.GetChild(1).SceneObject, ca.Child);
        Assert.Same(outside.Transform, ca.Outside);
        // The elements are mapped one by one and keep their order: b becomes cb, outside stays,
        // and a, which is the owner of the list, becomes ca.
        Assert.Equal(new[] { cb, outside, ca }, ca.Others);
        Assert.NotSame(a.Others, ca.Others);
        Assert.Equal(new Component[] { cb.Transform, outside }, ca.Mixed);
        Assert.Same(text, ca.Text);
        Assert.NotSame(a.Data, ca.Data);
        Assert.Same(cb, ca.Data.Target);
        // The original is untouched.
        Assert.Same(b, a.Sibling);
    }

    /// <summary>Copies part of its own hierarchy from the hook a copy calls before reading its fields.</summary>
    public sealed class CopiesWhileCopied : Behaviour, ISerializationHooks
    {
        public Linker? Peer;
        public SceneObject? Part;
        /// <summary>
        /// Left out of serialization so that the copy does not receive a reference to the inner
        /// copy; the test reads Made from the source component.
        /// </summary>
        [NonSerialized] public SceneObject? Made;

        public void OnBeforeSerialize()
        {
            // Made is assigned only after the nested Instantiate has returned, so Part must not
            // contain this component, or the nested copy would enter the hook again before the
            // check could stop it. The null check on Part lets the hook run on a component that
            // has not been set up.
            if (Part != null && Made == null) Made = EngineObject.Instantiate(Part);
        }

        public void OnAfterDeserialize() { }
    }

    [Fact]
    public void A_copy_made_inside_another_leaves_the_outer_copys_references_whole()
    {
        var root = new SceneObject("root");
        var side = Child(root, "side");
        var part = Child(root, "part");
        var leaf = Child(part, "leaf");
        var peer = part.AddComponent<Linker>();
        peer.Sibling = leaf.AddComponent<Linker>();
        // The telling reference: side lies outside "part" but inside "root". The inner copy must
        // therefore keep the original side, while the outer copy must point to its own. A
        // reference map shared between the two copies would get one of them wrong.
        peer.Child = side;
        var hook = root.AddComponent<CopiesWhileCopied>();
        hook.Part = part;
        hook.Peer = peer;

        var copy = EngineObject.Instantiate(root);

        // The inner copy is of "part" alone; the outer one still maps everything under its own root.
        var inner = hook.Made!;
        // The leaf is inside "part", so even the inner copy maps this reference to its own leaf.
        Assert.Same(inner.Transform.GetChild(0).GetComponent<Linker>(), inner.GetComponent<Linker>()!.Sibling);
        Assert.Same(side, inner.GetComponent<Linker>()!.Child);
        var outerPart = copy.Transform.GetChild(1).SceneObject;
        var outerPeer = outerPart.GetComponent<Linker>()!;
        // Peer and Part are read after the hook has made the nested copy, so these two fail if the
        // nested copy replaced or cleared the outer copy's mapping.
        Assert.Same(outerPeer, copy.GetComponent<CopiesWhileCopied>()!.Peer);
        Assert.Same(outerPart, copy.GetComponent<CopiesWhileCopied>()!.Part);
        Assert.Same(outerPart.Transform.GetChild(0).GetComponent<Linker>(), outerPeer.Sibling);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, outerPeer.Child);
    }

    [Fact]
    public void A_copy_is_named_as_a_clone_keeps_the_shape_and_returns_the_matching_component()
    {
        var root = new SceneObject("deep");
        var node = root;
        // Builds six nested levels, each with a side object next to it, such as
        // deep[level1[level2[...],side2[]],side1[]]. The local X offset equals the depth, so a
        // lost or repeated level changes the final world position.
        for (int depth = 1; depth <= 6; depth++)
        {
            node = Child(node, $"level{depth}");
            node.Transform.LocalPosition = new Vector3(depth, 0, 0);
            // node already points to the new level here, so its parent is the previous level and
            // the side object becomes the second child, after the level object.
            Child(node.Transform.Parent!.SceneObject, $"side{depth}");
        }
        var marker = root.AddComponent<Linker>();
        marker.Child = node;

        // Passing a component copies the whole object that owns it and returns the component's
        // counterpart, from which the copied root is reached.
        var copiedMarker = EngineObject.Instantiate(marker);

        var copy = copiedMarker.SceneObject;
        Assert.NotSame(marker, copiedMarker);
        Assert.Equal("deep (Clone)", copy.Name);
        Assert.Equal("level6", copiedMarker.Child!.Name);
        Assert.NotSame(node, copiedMarker.Child);
        // World X is the sum of the local offsets on the way down: 1 + 2 + 3 + 4 + 5 + 6 = 21.
        Assert.Equal(new Vector3(21, 0, 0), copiedMarker.Child.Transform.Position);
        // Only the root gets the " (Clone)" suffix, so undoing that one name must make the two
        // descriptions equal. A suffix on a deeper object would make them differ.
        Assert.Equal(Describe(root), Describe(copy).Replace("deep (Clone)", "deep", StringComparison.Ordinal));

        // A component deeper down copies its own object and what is below it.
        var deepCopy = EngineObject.Instantiate(node.Transform.Parent!);
        Assert.Equal("level5 (Clone)", deepCopy.SceneObject.Name);
        Assert.Equal(new[] { "level6", "side6" }, deepCopy.Children.Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// Recurses depth first and writes children in sibling order, so two equal strings mean equal
    /// names, nesting and order. An object without children comes out as "side1[]".
    /// </summary>
    static string Describe(SceneObject o)
        => o.Name + "[" + string.Join(",", o.Transform.Children.Select(c => Describe(c.SceneObject))) + "]";

    [Fact]
    public void Hooks_run_after_the_whole_copy_exists_in_hierarchy_order()
    {
        var template = ObjectTemplate.Build("pair", root =>
        {
            var first = root.AddComponent<Probe>();
            var second = Child(root, "second").AddComponent<Probe>();
            // The probes refer to each other, so whichever is created first has a partner later in
            // the hierarchy order. The logged number is the partner's Value.
            first.Partner = second;
            second.Partner = first;
            first.Value = 1;
            second.Value = 2;
        });
        Assert.Empty(Probe.Seen); // authoring runs no hooks

        EngineObject.Instantiate(template);

        // "partner=2" in the first entry shows that the second object existed, with its fields
        // filled in, before the first Create ran. Each object then gets Create and Enable together
        // before the next one has its turn.
        Assert.Equal(new[] { "pair (Clone).Create partner=2", "pair (Clone).Enable", "second.Create partner=1", "second.Enable" }, Probe.Seen);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_whose_hooks_wait_for_activation()
    {
        var template = ObjectTemplate.Build("sleeper", root =>
        {
            root.AddComponent<Probe>();
            root.SetActive(false);
        });
        template.Root.SetActive(true); // a template never becomes active, whatever its flag
        Assert.False(template.Root.ActiveInHierarchy);
        // Puts the authored flag back, since the copy takes its ActiveSelf from the template and
        // is expected to start inactive.
        template.Root.SetActive(false);

        var copy = EngineObject.Instantiate(template);

        Assert.False(copy.ActiveSelf);
        Assert.Empty(Probe.Seen);
        copy.SetActive(true);
        // Partner was not set, which the log shows as "none"; the two entries appear only after
        // SetActive(true).
        Assert.Equal(new[] { "sleeper (Clone).Create partner=none", "sleeper (Clone).Enable" }, Probe.Seen);
    }

    [Fact]
    public void An_inactive_copy_of_an_active_object_runs_its_hooks_only_once_activated_where_it_was_put()
    {
        var original = new SceneObject("awake");
        original.AddComponent<Probe>();
        var holder = new SceneObject("holder");
        // Drops what the original's own probe logged when it was added to an active object, so
        // that the list below holds entries of the copy alone.
        Probe.Seen.Clear();

        var copy = EngineObject.InstantiateInactive(original);

        // The copy must come out inactive without the original having its own flag changed.
        Assert.True(original.ActiveSelf);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Probe.Seen);
        // Parenting happens while the copy is still inactive, so that Create and Enable run with
        // the copy already under its holder.
        copy.Transform.SetParent(holder.Transform, false);
        copy.SetActive(true);
        Assert.Equal(new[] { "awake (Clone).Create partner=none", "awake (Clone).Enable" }, Probe.Seen);
        Assert.Same(holder.Transform, copy.GetComponent<Probe>()!.Transform.Parent);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_gets_its_hooks_when_the_parent_activates()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var template = ObjectTemplate.Build("p", root => root.AddComponent<Probe>());

        var copy = EngineObject.Instantiate(template, parent.Transform);

        // The copy's own flag is on; what holds the hooks back is the inactive parent. This
        // differs from the inactive template, where the copy itself is switched off.
        Assert.True(copy.ActiveSelf);
        Assert.Empty(Probe.Seen);
        parent.SetActive(true);
        // One probe gives two entries, Create and Enable.
        Assert.Equal(2, Probe.Seen.Count);
    }

    [Fact]
    public void Runtime_state_is_not_copied_only_serialized_fields()
    {
        var live = new SceneObject("live");
        var k = live.AddComponent<AllKinds>();
        k.I = 4;
        k.Runtime = 100;
        k.NotMarked = 200;
        var probe = live.AddComponent<Probe>();
        probe.Value = 8;
        probe.Enabled = false;

        var copy = EngineObject.Instantiate(live);

        var ck = copy.GetComponent<AllKinds>()!;
        Assert.Equal((4, 5, 3), (ck.I, ck.Runtime, ck.NotMarked));
        var cp = copy.GetComponent<Probe>()!;
        Assert.Equal(8, cp.Value);
        // A component's Enabled flag travels with it, even though the object as a whole is active.
        Assert.False(cp.Enabled);
        Assert.True(ck.IsActiveAndEnabled);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
    }

    /// <summary>
    /// Expected world position and Z angle for each way of copying an original at (1, 2, 0), turned
    /// 30 degrees, with a parent at (10, 0, 0). "under parent" keeps the local placement, so X
    /// becomes 10 + 1 = 11. "keep scene placement" keeps the world position in spite of the parent.
    /// "given" takes its position and rotation as world values, so the parent adds nothing.
    /// </summary>
    public static TheoryData<string, Vector3, float> Placements => new()
    {
        { "root", new Vector3(1, 2, 0), 30f },
        { "under parent", new Vector3(11, 2, 0), 30f },
        { "keep scene placement", new Vector3(1, 2, 0), 30f },
        { "given", new Vector3(5, 5, 5), 45f },
    };

    [Theory, MemberData(nameof(Placements))]
    public void Placement_follows_the_overload(string how, Vector3 position, float angle)
    {
        var original = new SceneObject("o");
        original.Transform.LocalPosition = new Vector3(1, 2, 0);
        original.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);

        // The strings must match those in Placements. The last arm serves "given" and would also
        // take a name that matches no other arm.
        var copy = how switch
        {
            "root" => EngineObject.Instantiate(original),
            "under parent" => EngineObject.Instantiate(original, parent),
            "keep scene placement" => EngineObject.Instantiate(original, parent, keepScenePlacement: true),
            _ => EngineObject.Instantiate(original, new Vector3(5, 5, 5), VectorMath.QuaternionEuler(0, 0, 45), parent),
        };

        Assert.Equal(how == "root" ? null : parent, copy.Transform.Parent);
        // Compared to a few decimals because the values pass through float and quaternion
        // arithmetic.
        Assert.Equal(position.X, copy.Transform.Position.X, 4);
        Assert.Equal(position.Y, copy.Transform.Position.Y, 4);
        Assert.Equal(position.Z, copy.Transform.Position.Z, 4);
        Assert.Equal(angle, copy.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Copies_made_while_authoring_stay_inside_the_template_without_hooks()
    {
        var part = ObjectTemplate.Build("part", root => root.AddComponent<Probe>().Value = 3);
        var whole = ObjectTemplate.Build("whole", root =>
        {
            // A copy made inside a Build callback belongs to the template being authored, so its
            // probe stays silent here and runs only when the whole template is instantiated.
            var p = EngineObject.Instantiate(part, root.Transform);
            p.Name = "part";
            root.AddComponent<Probe>().Partner = p.GetComponent<Probe>();
        });
        Assert.Empty(Probe.Seen);

        EngineObject.Instantiate(whole);

        // The nested probe, with Value 3, was mapped into the final copy before the root's Create
        // ran, hence "partner=3".
        Assert.Equal("whole (Clone).Create partner=3", Probe.Seen[0]);
        // Two probes, one on the root and one on the nested part, with Create and Enable each.
        Assert.Equal(4, Probe.Seen.Count);
    }

    [Fact]
    public void An_asset_copy_has_its_own_deep_copied_fields_and_gets_its_load_hook()
    {
        var notes = new TextAsset("n");
        var settings = new Settings { Level = 4, Title = "t", Notes = notes, Name = "cfg" };
        settings.Leaves.Add(new Leaf { Label = "x" });

        var copy = EngineObject.Instantiate(settings);

        Assert.Equal(("cfg (Clone)", 4, "t"), (copy.Name, copy.Level, copy.Title));
        // An asset referred to by the copied asset is kept as the same object, while the plain
        // data in Leaves is duplicated.
        Assert.Same(notes, copy.Notes);
        Assert.NotSame(settings.Leaves[0], copy.Leaves[0]);
        Assert.Equal("x", copy.Leaves[0].Label);
        // The source was made with new and received no load hook; the copy receives it exactly
        // once.
        Assert.Equal((0, 1), (settings.LoadedCalls, copy.LoadedCalls));
    }

    [Fact]
    public void Instantiating_nothing_or_a_destroyed_object_throws()
    {
        var gone = new SceneObject("gone");
        EngineObject.DestroyImmediate(gone);
        // gone is still a non-null C# reference after DestroyImmediate, so this covers a different
        // case from the null below.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(gone));
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate<SceneObject>(null!));
    }
}

/// <summary>
/// Copies fill the values a new component's field initialisers made (lists, arrays, nested data, curves) where
/// those belong to the instance alone, and never a value every instance starts with.
/// </summary>
public class CopyIntoStartingValuesTests : WorldTest
{
    /// <summary>
    /// These statics are handed out by Holder's field initialisers, so each new Holder starts with
    /// the very same objects. A copier that filled them in place would write one copy's data into
    /// the starting values of all later ones.
    /// </summary>
    public static readonly List<int> SharedList = new();
    public static readonly Pad SharedPad = new();
    public static readonly int[] SharedLevels = { 0, 0, 0 };

    [SerializedData]
    public sealed class Pad
    {
        public string Label = "";
        public int[] Levels = { 1, 2, 3 };
        public List<string> Words = new();
        /// <summary>
        /// Not serialized, so a copied Pad must show the initialiser's 7.
        /// </summary>
        [NonSerialized] public int Uses = 7;
    }

    public sealed class Holder : Behaviour
    {
        public List<int> Own = new();
        public Pad OwnPad = new();
        public AnimationCurve Curve = new(new Keyframe(0, 0), new Keyframe(1, 1));
        public List<int> Shared = SharedList;
        public Pad SharedData = SharedPad;
        public int[] Levels = SharedLevels;
        /// <summary>
        /// A list made by the initialiser but not serialized; each copy must still find its own
        /// initial 42 in it.
        /// </summary>
        [NonSerialized] public List<int> Scratch = new() { 42 };
    }

    /// <summary>
    /// Gives each field a value derived from n that differs from the initialiser's: for n = 10, Own
    /// is {10, 11} and Words is {"a", "w10"}. OwnPad.Levels has five elements where the initialiser
    /// makes three, so that array cannot simply be refilled. Levels has three, like SharedLevels,
    /// so refilling the shared array would be possible and must not happen.
    /// </summary>
    static Holder Source(int n)
    {
        var h = new SceneObject("src").AddComponent<Holder>();
        h.Own = new List<int> { n, n + 1 };
        h.OwnPad = new Pad { Label = $"pad{n}", Levels = new[] { n, n, n, n, n }, Words = { "a", $"w{n}" } };
        h.Curve = new AnimationCurve(new Keyframe(0, n), new Keyframe(2, n * 2));
        h.Shared = new List<int> { n };
        h.SharedData = new Pad { Label = $"shared{n}", Levels = new[] { n, n, n } };
        h.Levels = new[] { n, n, n };
        return h;
    }

    // Past a few copies of a type its fields go through one compiled copier.
    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void Copies_hold_the_sources_values_in_values_of_their_own_and_leave_shared_starting_values_alone(int count)
    {
        var copies = new List<(Holder Source, Holder Copy)>();
        for (int n = 1; n <= count; n++)
        {
            // Steps of ten keep the values of different sources apart, so a value leaking from one
            // copy to another shows up.
            var src = Source(n * 10);
            copies.Add((src, EngineObject.Instantiate(src.SceneObject).GetComponent<Holder>()!));
        }

        // Checked after all the copies are made, so that a write into a shared starting value by
        // any one of them is caught.
        Assert.Empty(SharedList);
        Assert.Equal("", SharedPad.Label);
        Assert.Equal(new[] { 1, 2, 3 }, SharedPad.Levels);
        Assert.Empty(SharedPad.Words);
        Assert.Equal(new[] { 0, 0, 0 }, SharedLevels);
        foreach (var (src, copy) in copies)
        {
            Assert.Equal(src.Own, copy.Own);
            Assert.Equal(src.Shared, copy.Shared);
            Assert.Equal(src.Levels, copy.Levels);
            Assert.Equal(src.OwnPad.Label, copy.OwnPad.Label);
            Assert.Equal(src.OwnPad.Levels, copy.OwnPad.Levels);
            Assert.Equal(src.OwnPad.Words, copy.OwnPad.Words);
            Assert.Equal(src.SharedData.Label, copy.SharedData.Label);
            Assert.Equal(src.Curve.Keys, copy.Curve.Keys);
            Assert.NotSame(src.Own, copy.Own);
            Assert.NotSame(src.OwnPad, copy.OwnPad);
            Assert.NotSame(src.OwnPad.Levels, copy.OwnPad.Levels);
            Assert.NotSame(src.Curve, copy.Curve);
            // Equal contents are not enough here: the copy must have replaced the starting object
            // it got from the initialiser.
            Assert.NotSame(SharedList, copy.Shared);
            Assert.NotSame(SharedPad, copy.SharedData);
            Assert.NotSame(SharedLevels, copy.Levels);
            // Fields the copy does not carry start as the initialisers made them.
            Assert.Equal(new[] { 42 }, copy.Scratch);
            Assert.Equal(7, copy.OwnPad.Uses);
        }
        // No two copies share a value.
        Assert.Equal(count, copies.Select(c => c.Copy.Own).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(count, copies.Select(c => c.Copy.OwnPad.Words).Distinct(ReferenceEqualityComparer.Instance).Count());
        // Changes one copy and looks at another, which shows their independence by effect as well
        // as by identity.
        copies[0].Copy.Own.Add(99);
        Assert.DoesNotContain(99, copies[1].Copy.Own);
    }

    [Fact]
    public void A_copy_of_a_copy_and_an_empty_or_missing_source_value_come_out_whole()
    {
        var src = Source(5);
        // The initialisers make a non-null pad and a curve with two keys, so the copy has to
        // replace the pad with null and end up with no keys rather than keep what it started with.
        src.Own = new List<int>();
        src.OwnPad = null!;
        src.Curve = new AnimationCurve();
        Holder last = src;
        // Each round copies the previous copy, so a value lost or altered on the way would carry
        // through to the last one.
        for (int i = 0; i < 3; i++) last = EngineObject.Instantiate(last.SceneObject).GetComponent<Holder>()!;

        Assert.Empty(last.Own);
        Assert.Null(last.OwnPad);
        Assert.Equal(0, last.Curve.Length);
        Assert.Equal(new[] { 5, 5, 5 }, last.Levels);
    }
}

/// <summary>The first uses of a type go through reflection, later ones through compiled accessors: both must agree.</summary>
public class WarmAccessorTests : WorldTest
{
    [SerializedData]
    public struct Spot
    {
        public int X;
        public string Name;
    }

    public sealed class Marker : Behaviour
    {
        /// <summary>
        /// Private but marked for serialization; the tests reach it through the Hidden property.
        /// </summary>
        [Serialized] int m_Hidden;
        public Spot Where;
        public float Size;
        public string Label = "";
        public int Hidden { get => m_Hidden; set => m_Hidden = value; }
    }

    [Fact]
    public void Copies_and_reads_come_out_alike_before_and_after_the_accessors_are_compiled()
    {
        var src = new SceneObject("src").AddComponent<Marker>();
        src.Hidden = 7;
        src.Where = new Spot { X = 3, Name = "corner" };
        src.Size = 1.5f;
        src.Label = "m";
        var template = ObjectTemplate.Build("marker", root =>
        {
            var m = root.AddComponent<Marker>();
            m.Hidden = 9;
            m.Where = new Spot { X = 4, Name = "edge" };
        });
        var json = template.ToJson();
        // Twenty rounds with the same expectations are meant to cross the point where reflection
        // gives way to compiled accessors. Each round both copies a live object and parses the
        // template's JSON anew, so copying and reading are warmed up together.
        for (int i = 0; i < 20; i++)
        {
            var copy = EngineObject.Instantiate(src.SceneObject).GetComponent<Marker>()!;
            Assert.Equal((7, 3, "corner", 1.5f, "m"), (copy.Hidden, copy.Where.X, copy.Where.Name, copy.Size, copy.Label));
            var read = EngineObject.Instantiate(ObjectTemplate.FromJson(json)).GetComponent<Marker>()!;
            Assert.Equal((9, 4, "edge"), (read.Hidden, read.Where.X, read.Where.Name));
        }
    }

    [SerializedData]
    public struct Pin
    {
        /// <summary>
        /// A reference held inside a struct: mapping it means changing the struct's value and
        /// storing that back in the owning component's field.
        /// </summary>
        public Pointer? To;
        public int N;
    }

    public sealed class Pointer : Behaviour
    {
        public Pointer? Peer;
        public Transform? Place;
        public Pointer? Nothing;
        public Pin Pin;
        public float Size;
    }

    [Fact]
    public void References_map_alike_before_and_after_the_copier_is_compiled()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var a = root.AddComponent<Pointer>();
        var b = child.AddComponent<Pointer>();
        (a.Peer, a.Place, a.Pin, a.Size) = (b, outside.Transform, new Pin { To = b, N = 5 }, 2f);
        (b.Peer, b.Place, b.Pin) = (a, child.Transform, new Pin { To = a, N = 6 });
        // The two pointers refer to each other directly and through Pin, so each round needs both
        // new components before either can be filled completely.
        for (int i = 0; i < 20; i++)
        {
            var copy = EngineObject.Instantiate(root);
            var ca = copy.GetComponent<Pointer>()!;
            var cb = copy.Transform.GetChild(0).GetComponent<Pointer>()!;
            Assert.Same(cb, ca.Peer);
            Assert.Same(ca, cb.Peer);
            // Place covers both outcomes: on a it points outside the hierarchy and is kept, on b
            // it points to its own transform and is mapped.
            Assert.Same(outside.Transform, ca.Place);
            Assert.Same(cb.Transform, cb.Place);
            Assert.Null(ca.Nothing);
            Assert.Equal((cb, 5, ca, 6, 2f), (ca.Pin.To, ca.Pin.N, cb.Pin.To, cb.Pin.N, ca.Size));
        }
    }

    /// <summary>
    /// Component types in index order. The expected arrays start with Transform, which the object
    /// has without its being added.
    /// </summary>
    static Type[] Types(SceneObject o) => Enumerable.Range(0, o.ComponentCount).Select(i => o.GetComponentAt(i).GetType()).ToArray();

    [Fact]
    public void Copies_follow_components_added_to_removed_from_or_swapped_on_the_source_since_the_last_copy()
    {
        var root = new SceneObject("root");
        root.AddComponent<Pointer>();
        // Copies the same object repeatedly before any edit, so that whatever is kept between
        // copies of it is in use when its components change.
        for (int i = 0; i < 10; i++) EngineObject.DestroyImmediate(EngineObject.Instantiate(root));
        // The edits build on one another and must run in this order, taking the root from Pointer
        // to Pointer and Marker, then to Marker, then back to Pointer. As delegates they run one
        // at a time in the loop below, with a copy after each.
        var edits = new (Action Edit, Type[] Expected)[]
        {
            (() => root.AddComponent<Marker>(), new[] { typeof(Transform), typeof(Pointer), typeof(Marker) }),
            (() => EngineObject.DestroyImmediate(root.GetComponent<Pointer>()), new[] { typeof(Transform), typeof(Marker) }),
            // same count as before: only the kinds changed
            (() =>
            {
                EngineObject.DestroyImmediate(root.GetComponent<Marker>());
                root.AddComponent<Pointer>().Size = 4f;
            }, new[] { typeof(Transform), typeof(Pointer) }),
        };
        foreach (var (edit, expected) in edits)
        {
            edit();
            var copy = EngineObject.Instantiate(root);
            Assert.Equal(expected, Types(copy));
            Assert.Equal(Types(root), Types(copy));
        }
        // The re-added Pointer has Size 4, so its values must be copied too, not just its type.
        Assert.Equal(4f, EngineObject.Instantiate(root).GetComponent<Pointer>()!.Size);
    }
}
