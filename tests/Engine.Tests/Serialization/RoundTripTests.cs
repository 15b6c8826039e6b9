/*
 * Copies small trees of scene objects, through a template's JSON text or by Instantiate, and
 * checks what their components hold afterwards. Theories take a path name from Paths and pass it
 * to Copy, which returns the root of the new tree; other tests call the template or Instantiate
 * themselves. Value data must come back equal but as separate objects, while references into the
 * tree must land on the matching object of the copy. What was reported on the way is read from
 * Errors and Logged of the base class.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

public class RoundTripTests : WorldTest
{
    /// <summary>
    /// Copy tests only for "json" and treats any other name as the clone path, so a misspelt entry
    /// here would quietly run Instantiate.
    /// </summary>
    public static TheoryData<string> Paths => new() { "json", "clone" };

    static SceneObject Copy(string path, SceneObject source) => path == "json"
        ? ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()).Root
        : EngineObject.Instantiate(source);

    [Theory, MemberData(nameof(Paths))]
    public void Interface_typed_fields_hold_components_remapped_like_references(string path)
    {
        var outside = new SceneObject("outside").AddComponent<Bell>();
        var source = new SceneObject("puller");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(source.Transform, false);
        var bell = inner.AddComponent<Bell>();
        var puller = source.AddComponent<BellPuller>();
        puller.Inside = bell;
        puller.Outside = outside;
        // A null between two entries shows whether the list keeps its length and positions.
        puller.Many = new List<IRinger?> { bell, null, outside };
        puller.NotAComponent = new PlainRinger();
        var disposable = new MemoryStream();
        puller.RuntimeContract = disposable;

        var copy = Copy(path, source);
        var c = copy.GetComponent<BellPuller>()!;
        var copiedBell = copy.Transform.GetChild(0).GetComponent<Bell>()!;

        Assert.Same(copiedBell, c.Inside);
        Assert.NotSame(bell, c.Inside);
        // A stored template cannot point out of itself; a copy in the same world keeps outside references.
        var kept = path == "json" ? null : outside;
        Assert.Same(kept, c.Outside);
        // With json this expects the copied bell, null, null; with clone it expects the copied
        // bell, null and the original outside bell.
        Assert.Equal(new IRinger?[] { copiedBell, null, kept }, c.Many);
        Assert.Null(c.NotAComponent);    // only engine objects are stored
        Assert.Null(c.RuntimeContract);  // not a serialized field at all
        // Copying must leave the source as it was, so its stream is still there.
        Assert.Same(disposable, puller.RuntimeContract);
    }

    [Theory, MemberData(nameof(Paths))]
    public void Every_field_kind_survives_and_unserialized_fields_start_at_their_initialisers(string path)
    {
        var source = new SceneObject("holder");
        var k = AllKinds.Fill(source.AddComponent<AllKinds>());

        var c = Copy(path, source).GetComponent<AllKinds>()!;

        Assert.NotSame(k, c);
        Assert.Equal((k.Flag, k.B, k.SB, k.S, k.US, k.I, k.UI, k.L, k.UL), (c.Flag, c.B, c.SB, c.S, c.US, c.I, c.UI, c.L, c.UL));
        Assert.Equal((k.F, k.D, k.Ch, k.Text, k.Mood, k.Sides), (c.F, c.D, c.Ch, c.Text, c.Mood, c.Sides));
        // Null must stay null; an empty string would fail here.
        Assert.Null(c.NullText);
        Assert.Equal((k.V2, k.V3, k.V4, k.Q, k.M), (c.V2, c.V3, c.V4, c.Q, c.M));
        Assert.Equal((k.C, k.C32, k.R, k.Box, k.Ray, k.Key), (c.C, c.C32, c.R, c.Box, c.Ray, c.Key));
        Assert.Equal(k.Curve!.Keys, c.Curve!.Keys);
        // A literal also pins what Fill wrote, which comparing with k alone would not.
        Assert.Equal(CurveWrapMode.Loop, c.Curve.PostWrapMode);
        Assert.NotSame(k.Curve, c.Curve);
        Assert.Equal(GradientMode.Fixed, c.Gradient!.Mode);
        Assert.Equal(k.Gradient!.ColorKeys, c.Gradient.ColorKeys);
        Assert.Equal(k.Gradient.AlphaKeys, c.Gradient.AlphaKeys);
        Assert.Equal(k.Blob, c.Blob);
        // Equal content in a separate object: a later write to one must not show in the other.
        Assert.NotSame(k.Blob, c.Blob);
        Assert.Equal(k.Ints, c.Ints);
        Assert.NotSame(k.Ints, c.Ints);
        Assert.Equal(k.Names, c.Names);
        Assert.Equal(k.Points, c.Points);
        Assert.Equal(k.Moods, c.Moods);
        Assert.Equal((42f, 17), (c.Hidden, c.AutoBacked));

        // Nested data is copied by value, all the way down.
        Assert.NotSame(k.Tree, c.Tree);
        Assert.NotSame(k.Tree.Main, c.Tree.Main);
        Assert.Equal("main", c.Tree.Main.Label);
        Assert.Equal(new[] { 9 }, c.Tree.Main.Numbers);
        Assert.Equal(new[] { "first", "second" }, c.Tree.Leaves.Select(l => l.Label));
        Assert.Equal(new[] { 1, 2 }, c.Tree.Leaves[0].Numbers);
        // Empty must come back as empty; Assert.Empty also fails on null.
        Assert.Empty(c.Tree.Leaves[1].Numbers);
        Assert.Equal((1f, 2f, 3), (c.Tree.Range.From, c.Tree.Range.To, c.Tree.Range.Steps));
        Assert.Equal("deeper", c.Tree.Next!.Main.Label);
        // The chain is two nodes long, and its end must stay null instead of gaining a default
        // node.
        Assert.Null(c.Tree.Next.Next);
        Assert.Equal((-1f, 1f, 10), (c.Window.From, c.Window.To, c.Window.Steps));

        // These are compared with literals, not with k, because the copy is expected to hold what
        // its initialisers give.
        Assert.Equal((5, 3, 9), (c.Runtime, c.NotMarked, c.ReadOnlyValue));
        Assert.Empty(c.Unsupported);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_json_keys_are_the_field_names_and_skipped_fields_are_absent()
    {
        var source = new SceneObject("holder");
        AllKinds.Fill(source.AddComponent<AllKinds>());
        var json = ObjectTemplate.FromObject(source).ToJson();

        // The quotes keep a name from matching inside a longer one. JSON has no number for NaN or
        // Infinity, so those two are looked for as quoted text.
        foreach (var key in new[] { "\"Flag\"", "\"m_Hidden\"", "\"<AutoBacked>k__BackingField\"", "\"Tree\"", "\"m_Steps\"", "\"NaN\"", "\"Infinity\"" })
            Assert.Contains(key, json);
        foreach (var key in new[] { "\"Runtime\"", "\"m_NotMarked\"", "\"ReadOnlyValue\"", "\"Unsupported\"", "\"Jagged\"" })
            Assert.DoesNotContain(key, json);
        // Widened to double first, 0.1f would print as 0.10000000149011612; the comma pins the end
        // of the digits.
        Assert.Contains("\"F\": 0.1,", json); // shortest round-trip form, invariant culture
    }

    [Fact]
    public void The_same_objects_always_give_the_same_document()
    {
        static string Make()
        {
            var t = ObjectTemplate.Build("thing", root =>
            {
                AllKinds.Fill(root.AddComponent<AllKinds>());
                var child = new SceneObject("child");
                child.Transform.SetParent(root.Transform);
                root.AddComponent<Linker>().Sibling = child.AddComponent<Linker>();
            });
            return t.ToJson();
        }
        // Each call builds new objects, so anything tied to an instance, such as an identity
        // number, would make the two texts differ if it were written.
        Assert.Equal(Make(), Make());
    }

    [Fact]
    public void Hooks_pack_runtime_state_before_writing_and_rebuild_it_after_reading()
    {
        var source = new SceneObject("scores");
        var packed = source.AddComponent<Packed>();
        packed.Scores["b"] = 2;
        packed.Scores["a"] = 1;

        // The same source is copied twice, so packing for the first path must leave it usable for
        // the second. Dictionary equality ignores the order of insertion, which was b before a.
        foreach (var path in new[] { "json", "clone" })
            Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, Copy(path, source).GetComponent<Packed>()!.Scores);
    }

    [Fact]
    public void Self_nesting_data_is_cut_off_instead_of_recursing_forever()
    {
        var source = new SceneObject("loop");
        var k = source.AddComponent<AllKinds>();
        k.Tree.Next = k.Tree; // a cycle through by-value data

        var c = EngineObject.Instantiate(source).GetComponent<AllKinds>()!;
        int depth = 0;
        // This walk ends only if the copy has no cycle. It counts c.Tree as 1, so the lower bound
        // of 2 demands at least one nested level.
        for (var b = c.Tree; b != null; b = b.Next) depth++;
        Assert.InRange(depth, 2, 40);
        Assert.Contains("\"Next\": null", ObjectTemplate.FromObject(source).ToJson());
    }

    [Fact]
    public void References_inside_go_to_the_copy_outside_ones_are_saved_as_none_with_a_warning()
    {
        var outside = new SceneObject("outside");
        var source = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(source.Transform);
        var a = source.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Sibling = b;
        a.Child = child;
        a.Outside = outside.Transform;
        // The list also holds the component that owns it, so a reference back to the owner must be
        // remapped too.
        a.Others = new List<Linker> { b, a };

        var copy = ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()).Root;

        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.Transform.GetChild(0).GetComponent<Linker>()!;
        Assert.Same(cb, ca.Sibling);
        Assert.Same(cb.SceneObject, ca.Child);
        Assert.Equal(new[] { cb, ca }, ca.Others);
        Assert.Null(ca.Outside);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("'outside' (Transform) is outside what is saved"));
    }

    [Fact]
    public void Transform_placement_object_flags_and_enabled_state_survive_the_document()
    {
        var source = new SceneObject("root") { Tag = "Player", Layer = 5 };
        source.Transform.LocalPosition = new Vector3(1, 2, 3);
        source.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        source.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child");
        child.Transform.SetParent(source.Transform, false);
        child.SetActive(false);
        source.AddComponent<Linker>().Enabled = false;

        var copy = ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()).Root;

        // ActiveSelf is the object's own flag: the root stays true although its child is switched
        // off.
        Assert.Equal(("root", "Player", 5, true), (copy.Name, copy.Tag, copy.Layer, copy.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // Compared to three decimals, which leaves room for rounding in the angle.
        Assert.Equal(90f, copy.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        Assert.False(copy.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(copy.GetComponent<Linker>()!.Enabled);
    }
}
