/*
 * Checks that an Alignable finds the anchors beneath it by class, and that aligning moves the
 * whole body until the chosen anchor sits on a point. Creature builds the shared fixture, a root
 * with two child anchors. The anchor map is built on the first query, so whether a test adds or
 * reparents objects before or after that query decides what it sees.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Tests;

public class AnchorTests : PlaysetTest
{
    sealed class Item : Behaviour, IAlignable
    {
        public Alignable? Alignable => GetComponent<Alignable>();
        public Moveable? Moveable => GetComponent<Moveable>();
    }

    /// <summary>
    /// Child positions are local: with the root at (1, 1) the foot stands at (1, 0) and the butt at
    /// (1.5, 0.5) in the world.
    /// </summary>
    static Alignable Creature(out FootAnchor foot, out ButtAnchor butt)
    {
        var root = Make("Creature", x: 1f, y: 1f);
        root.AddComponent<Moveable>();
        var alignable = root.AddComponent<Alignable>();
        foot = Make("Foot", root, 0f, -1f).AddComponent<FootAnchor>();
        butt = Make("Butt", root, 0.5f, -0.5f).AddComponent<ButtAnchor>();
        return alignable;
    }

    [Fact]
    public void Anchors_are_found_by_their_exact_class()
    {
        var alignable = Creature(out var foot, out var butt);

        Assert.Same(foot, alignable.GetAnchor<FootAnchor>());
        Assert.Same(butt, alignable.GetAnchor(typeof(ButtAnchor)));
        Assert.Null(alignable.GetAnchor<AlignableAnchor>());
        Assert.False(alignable.HasAnchor(typeof(AlignableAnchor)));
        Assert.False(alignable.HasAnchor(null));
        Assert.True(alignable.HasAnchor<FootAnchor>());

        // The map is built once: a later anchor is not seen.
        Make("Late", alignable.SceneObject).AddComponent<AlignableAnchor>();
        Assert.Null(alignable.GetAnchor<AlignableAnchor>());
    }

    [Fact]
    public void A_second_anchor_of_one_class_is_an_argument_error()
    {
        var alignable = Creature(out _, out _);
        // Added before any query, so the duplicate is met when HasAnchor builds the map.
        Make("Other foot", alignable.SceneObject).AddComponent<FootAnchor>();
        var error = Assert.Throws<ArgumentException>(() => alignable.HasAnchor<FootAnchor>());
        Assert.Contains("FootAnchor", error.Message);
    }

    [Fact]
    public void A_body_stacked_below_before_the_first_query_keeps_its_anchors_to_itself()
    {
        var bottom = Creature(out var foot, out _);
        var top = Creature(out var topFoot, out _);
        // Parented before either body is queried, so the bottom's search has two feet below it.
        // Had it taken in the upper body's foot, it would have thrown the duplicate error.
        top.Transform.SetParent(bottom.Transform, true);

        Assert.Same(foot, bottom.GetAnchor<FootAnchor>());
        Assert.Same(topFoot, top.GetAnchor<FootAnchor>());
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(1f, 0f)] // the foot is already there: a zero move, both events all the same
    public void Aligning_puts_the_anchor_on_the_point_with_events_around_the_move(float x, float y)
    {
        var alignable = Creature(out var foot, out _);
        var heard = new List<string>();
        // Both handlers read the foot's position while the event runs. For x = 3 the first sees 1
        // and the second sees 3, which places the move between them.
        alignable.OnWillAlign += (_, a, p) => heard.Add($"will {a.Name} {p.X} foot at {foot.Position.X}");
        alignable.OnDidAlign += (_, a, p) => heard.Add($"did {a.Name} {p.X} foot at {foot.Position.X}");

        alignable.AlignAnchorWithPoint(foot, new Vector2(x, y));

        Assert.Equal(new[] { $"will Foot {x} foot at 1", $"did Foot {x} foot at {x}" }, heard);
        MoveableTests.AssertNear(new Vector2(x, y), foot.Position);
        Assert.Equal(0f, alignable.Transform.Position.Z);

        heard.Clear();
        // A null anchor is accepted and does nothing, not even raise the events.
        alignable.AlignAnchorWithPoint(null, Vector2.Zero);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_util_reaches_anchors_through_the_alignable_interface_only()
    {
        var alignable = Creature(out var foot, out _);
        var item = alignable.SceneObject.AddComponent<Item>();
        Assert.Same(foot, AlignableUtil.GetAnchor(item, typeof(FootAnchor)));
        // The Alignable itself does not count as an IAlignable, so the result is null; asking for
        // a type that is no anchor gives null too.
        Assert.Null(AlignableUtil.GetAnchor(alignable, typeof(FootAnchor)));
        Assert.Null(AlignableUtil.GetAnchor(item, typeof(Item)));
    }
}
