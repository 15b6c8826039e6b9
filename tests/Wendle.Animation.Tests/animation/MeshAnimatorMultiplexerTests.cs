/*
 * Tests the components that choose between several animators, and the data classes behind
 * animations. The multiplexer tests build a small hierarchy under an inactive root, adjust layers
 * or stored fields, then activate it and check which animators have a key and which one is active.
 * The pool tests draw many animators in a row and check the order. The asset tests need no scene
 * and work on marker frames, collections and array helpers directly.
 */
using System.Numerics;
using Engine;
using WendleMesh;
using WendleMesh.Internal;

namespace Wendle.Animation.Tests.Animation;

public class MeshAnimatorMultiplexerTests : AnimationTest
{
    /// <summary>A multiplexer (inactive until returned) with an animator on its own object and on each dotted path given.</summary>
    (MeshAnimatorMultiplexer Mux, Dictionary<string, MeshAnimator> ByPath) Multiplexer(params string[] paths)
    {
        var root = new SceneObject("mux");
        // The root is still inactive when the helper returns. Each test activates it after its own
        // changes, so the multiplexer wakes up with the layers and the current animator already
        // set.
        root.SetActive(false);
        root.AddComponent<MeshAnimationSource>().Animation = FlipBook(4);
        root.AddComponent<MeshAnimator>();
        var byPath = new Dictionary<string, MeshAnimator>();
        foreach (var path in paths)
        {
            var parent = root.Transform;
            foreach (var name in path.Split('.'))
            {
                Transform? found = null;
                for (int i = 0; i < parent.ChildCount; i++)
                    if (parent.GetChild(i).Name == name && !byPath.ContainsKey(path)) found = parent.GetChild(i);
                // The last name of a path gets a new object, so no two animators share one, while
                // earlier names reuse what is there: "a.b" and then "a.c" give one "a" with two
                // children. Names are compared as text, so in a path like "a.a" both parts would
                // be created.
                if (found == null || name == path.Split('.')[^1])
                {
                    var go = new SceneObject(name);
                    go.Transform.SetParent(parent, false);
                    found = go.Transform;
                }
                parent = found;
            }
            parent.SceneObject.AddComponent<MeshAnimationSource>().Animation = FlipBook(4, name: path);
            parent.SceneObject.AddComponent<NoticeLog>();
            byPath[path] = parent.SceneObject.AddComponent<MeshAnimator>();
        }
        return (root.AddComponent<MeshAnimatorMultiplexer>(), byPath);
    }

    [Fact]
    public void Animators_are_keyed_by_the_dotted_path_below_it_never_its_own_and_never_on_layer_31()
    {
        var (mux, a) = Multiplexer("a.b", "a.c", "d", "e");
        a["e"].SceneObject.Layer = 31;
        a["d"].SceneObject.Layer = 3;
        mux.SceneObject.SetActive(true);

        // "e" is missing because of its layer 31. The animator on the root has no path below the
        // multiplexer, hence the null key further down.
        Assert.Equal(new[] { "a.b", "a.c", "d" }, mux.Keys);
        Assert.Equal(new[] { a["a.b"], a["a.c"], a["d"] }, mux.Animators);
        Assert.Same(a["a.c"], mux.GetAnimator("a.c"));
        Assert.Null(mux.GetAnimator("e"));
        Assert.Null(mux.GetKey(mux.GetComponent<MeshAnimator>()!));

        mux.LayerMask = new LayerMask(1 << 3);   // a new mask rebuilds on next use
        Assert.Equal(MeshAnimatorMultiplexerState.Unknown, mux.State);
        // Reading Keys triggers the rebuild. The mask has only bit 3 set, which leaves "d" as the
        // one match.
        Assert.Equal(new[] { "d" }, mux.Keys);
        // A mask of -1 has all 32 bits set, yet layer 31 is still refused. Widening the mask
        // therefore cannot bring such an animator in.
        Assert.False(LayerMaskExtensions.Contains(new LayerMask(-1), 31));
    }

    [Fact]
    public void Playing_one_makes_it_the_only_active_one_and_stops_the_others_after_making_them_inactive()
    {
        var (mux, a) = Multiplexer("idle", "react");
        mux.SceneObject.SetActive(true);
        mux.Play(a["idle"]);
        Host.Step(2);

        mux.Play(a["react"], 0);
        var idle = a["idle"].GetComponent<NoticeLog>()!;
        Assert.Same(a["react"], mux.Animator);
        Assert.False(a["idle"].SceneObject.ActiveSelf);
        // Switching an object off only pauses its animator and leaves IsPlaying true, so a false
        // value here proves that a real stop followed.
        Assert.False(a["idle"].IsPlaying);
        Assert.False(a["idle"].IsStepping);
        Assert.Equal("P J1 J2 S", idle.Text);   // the stop still reaches its observers
        Assert.True(a["react"].SceneObject.ActiveSelf && a["react"].IsPlaying);
        Assert.Equal(0, a["react"].CurrentIndex);
    }

    [Theory]
    [InlineData(null, "")]            // created without a current animator: all inactive
    [InlineData("outside", "")]       // one that is not keyed counts as none
    [InlineData("b", "b")]
    public void When_created_only_the_current_animator_stays_active(string? current, string active)
    {
        var (mux, a) = Multiplexer("a", "b", "c");
        var outside = new SceneObject("outside").AddComponent<MeshAnimator>();
        var chosen = current == "outside" ? outside : current == null ? null : a[current];
        // Despite its name, Invoke calls nothing: it writes the private field through reflection.
        // It has to come before the activation, which is when the multiplexer decides who stays
        // active.
        mux.Invoke(typeof(MeshAnimatorMultiplexer), "m_Animator", chosen);
        mux.SceneObject.SetActive(true);

        Assert.Equal(active, string.Join(" ", a.Where(p => p.Value.SceneObject.ActiveSelf).Select(p => p.Key)));
        Assert.Same(current == "b" ? a["b"] : null, mux.Animator);
    }

    [Fact]
    public void A_play_on_an_animator_that_is_not_keyed_deactivates_everything()
    {
        var (mux, a) = Multiplexer("a", "b");
        mux.SceneObject.SetActive(true);
        mux.Play(a["a"]);
        // The stray animator has no parent, so it has no key. The call still takes effect: "a",
        // current until now, is switched off and nothing replaces it.
        mux.Play(new SceneObject("stray").AddComponent<MeshAnimator>());

        Assert.Null(mux.Animator);
        Assert.All(a.Values, x => Assert.False(x.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Two_animators_with_one_path_keep_the_first_and_say_which_key()
    {
        var (mux, a) = Multiplexer("twin");
        // Built by hand because the helper's dictionary holds one animator per path and would lose
        // the first twin.
        var second = new SceneObject("twin");
        second.Transform.SetParent(mux.Transform, false);
        var later = second.AddComponent<MeshAnimator>();
        mux.SceneObject.SetActive(true);

        Assert.Equal(new[] { a["twin"] }, mux.Animators);
        Assert.Null(mux.GetKey(later));
        Assert.Single(Warnings, w => w.Contains("'twin'"));
    }

    [Fact]
    public void The_current_animator_reads_as_none_once_it_drops_out_of_the_tables()
    {
        var (mux, a) = Multiplexer("a");
        mux.SceneObject.SetActive(true);
        mux.Solo(a["a"]);
        a["a"].SceneObject.Layer = 5;
        // Only layer 4 is admitted while "a" sits on layer 5, so the rebuilt tables are empty.
        // Nothing clears the current animator explicitly; the read itself has to notice that it
        // lost its key.
        mux.LayerMask = new LayerMask(1 << 4);
        Assert.Null(mux.Animator);
    }
}

public class MeshAnimatorPoolTests : AnimationTest
{
    [Theory]
    [InlineData(3, 30)]
    [InlineData(2, 20)]
    [InlineData(1, 5)]
    public void The_first_round_hands_out_every_animator_and_none_comes_twice_in_a_row(int count, int rounds)
    {
        var pool = new SceneObject("pool").AddComponent<MeshAnimatorPool>();
        var all = Enumerable.Range(0, count).Select(i => new SceneObject($"a{i}").AddComponent<MeshAnimator>()).ToList();
        pool.AllAnimators = all;

        // ToList makes the draws once. A lazy query would draw again from the pool on each
        // enumeration, and the checks below would look at different sequences.
        var handed = Enumerable.Range(0, count * rounds).Select(_ => pool.NextAnimator!).ToList();
        Assert.Equal(count, handed.Take(count).Distinct().Count());
        Assert.All(all, x => Assert.Contains(x, handed.Skip(count)));
        if (count > 1)
            for (int i = 1; i < handed.Count; i++) Assert.NotSame(handed[i - 1], handed[i]);
        else
            Assert.All(handed, h => Assert.Same(all[0], h));
        pool.AllAnimators = new List<MeshAnimator>();
        Assert.Null(pool.NextAnimator);
    }
}

public class AnimationAssetTests
{
    /// <summary>
    /// The sum of both skews is divided by 180 and rounded: 100 gives 0.56, so 1 and flipped; 30 +
    /// 40 gives 0.39, so 0 and not flipped.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, true)]
    [InlineData(0f, -180f, true)]
    [InlineData(100f, 0f, true)]
    [InlineData(90f, 0f, false)]    // 0.5 rounds to even: 0
    [InlineData(270f, 0f, false)]   // 1.5 rounds to even: 2
    [InlineData(0f, 0f, false)]
    [InlineData(30f, 40f, false)]
    public void A_marker_frame_is_flipped_when_its_skews_sum_to_about_half_a_turn(float sx, float sy, bool flipped)
    {
        // The rotation of 25 shows up only in the unflipped result. A flipped frame turns half a
        // turn about X and takes its Z angle from the Y skew instead.
        var frame = new MarkerAnimationFrame { Skew = new Vector2(sx, sy), Rotation = 25f };
        Assert.Equal(flipped, frame.IsFlipped);
        Assert.Equal(flipped ? new Vector3(180f, 0f, sy) : new Vector3(0f, 0f, 25f), frame.GetEulerAngles());
    }

    [Fact]
    public void A_marker_track_answers_an_empty_frame_outside_it()
    {
        var track = new MarkerAnimation { Frames = new[] { new MarkerAnimationFrame { Active = true } }, FramesPerSecond = 4 };
        Assert.True(track.FrameAt(0).Active);
        Assert.False(track.FrameAt(1).Active);
        Assert.False(track.FrameAt(-1).Active);
        Assert.Equal(0.25f, track.Duration);
    }

    [Fact]
    public void A_collection_holds_each_animation_once_and_maps_a_shared_name_to_the_first()
    {
        var a = new MeshAnimation { Name = "wave" };
        var b = new MeshAnimation { Name = "wave" };
        var c = new MeshAnimation { Name = "hop" };
        // The null and the second a are dropped. b stays because animations are told apart by
        // reference, not by name, but the shared name leads to a.
        var collection = new MeshAnimationCollection { Animations = new[] { a, null!, b, a, c } };

        Assert.Equal(new[] { a, b, c }, collection.Animations);
        Assert.Same(a, collection.Dictionary["wave"]);
        collection.Dictionary.Remove("wave");
        Assert.True(collection.Dictionary.ContainsKey("wave"));   // every read is a copy
        Assert.False(collection.Contains(null));
        Assert.True(collection.Contains(c));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 1, 3 }, new[] { 1, 2, 3 }, false)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, true)]   // nothing dropped: the same array
    public void Unique_keeps_first_appearances(int[] input, int[] expected, bool same)
    {
        var result = ArrayUtil.Unique(input)!;
        Assert.Equal(expected, result);
        Assert.Equal(same, ReferenceEquals(input, result));
        Assert.Null(ArrayUtil.Unique<int>(null));
        Assert.True(ArrayUtil.Equal<int>(null, null));
        Assert.False(ArrayUtil.Equal(input, null));
    }
}

/// <summary>
/// The declaring type is passed in because reflection does not return a private field of a base
/// class when asked on a derived type. Writing the field skips any property setter, and a field
/// name that does not exist throws, so a rename shows up as a failing test.
/// </summary>
static class FieldWriting
{
    /// <summary>Sets a stored field the way a loaded scene would have it.</summary>
    public static void Invoke(this object target, Type type, string field, object? value)
        => type.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(target, value);
}
