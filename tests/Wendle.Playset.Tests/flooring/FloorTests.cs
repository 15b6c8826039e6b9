/*
 * Checks how floor segments answer position queries and how bodies land on, follow and leave them.
 * Segment builds a floor from child points, and MakeWalker builds a body whose floor events are
 * written to m_Heard, so a test can compare both what happened and in which order. Some tests
 * query the segment directly, some call ApplyFloor or SnapToFloor on the body, and the longest
 * drives a Floorer over repeated steps and reads the sounds it caused. Positions are checked at
 * the foot anchor, half a unit below the body's origin.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Flooring;

namespace WendlePlayset.Tests;

public class FloorTests : PlaysetTest
{
    /// <summary>
    /// The handlers added in MakeWalker append here in call order. xUnit creates a new instance of
    /// the class for each case, so the list starts empty without a reset.
    /// </summary>
    readonly List<string> m_Heard = new();

    /// <summary>
    /// Exposes the body's parts by looking them up on each read, so it holds no references of its
    /// own and the order in which the parts are added doesn't matter to it.
    /// </summary>
    sealed class Walker : Behaviour, IFloorable
    {
        public Floorable? Floorable => GetComponent<Floorable>();
        public Alignable? Alignable => GetComponent<Alignable>();
        public Moveable? Moveable => GetComponent<Moveable>();
    }

    /// <summary>
    /// Each point becomes a child object of the floor, in argument order. The names left and right
    /// promise nothing about x: the flat floor test passes 5 before −5.
    /// </summary>
    static FloorSegment Segment(Vector2 left, Vector2 right, params Vector2[] more)
    {
        var obj = Make("Floor");
        var segment = obj.AddComponent<FloorSegment>();
        foreach (var p in new[] { left, right }.Concat(more)) Body("Point", obj, p.X, p.Y);
        return segment;
    }

    /// <summary>A body whose foot is half a unit below its origin.</summary>
    Walker MakeWalker(Vector2 foot)
    {
        // The origin is raised by the same 0.5 that the foot child is lowered below, so the foot
        // starts exactly at the requested point.
        var obj = Make("Walker", null, foot.X, foot.Y + 0.5f);
        obj.AddComponent<Moveable>();
        obj.AddComponent<Alignable>();
        Make("Foot", obj, 0f, -0.5f).AddComponent<FootAnchor>();
        var floorable = obj.AddComponent<Floorable>();
        floorable.OnWillApplyFloor += (_, p) => m_Heard.Add($"will {p.Position}");
        floorable.OnDidApplyFloor += (_, p) => m_Heard.Add($"did {p.Position}");
        floorable.OnDidLeaveFloor += (_, p) => m_Heard.Add($"left {(p.IsEmpty ? "empty" : "point")}");
        return obj.AddComponent<Walker>();
    }

    static Vector2 Foot(Walker w) => w.Alignable!.GetAnchor<FootAnchor>()!.Position;

    /// <summary>
    /// The span is 10 wide, so x = 5.00003 is parameter 1.000003, which rounds to 1 and counts,
    /// while x = 5.001 is 1.0001 and falls outside.
    /// </summary>
    [Theory]
    // Parameters are rounded to 4 places first: a hair past an end still counts.
    [InlineData(2f, true, 2f, 0f)]
    [InlineData(5f + 3e-5f, true, 5f + 3e-5f, 0f)]
    [InlineData(-5f - 3e-5f, true, -5f - 3e-5f, 0f)]
    [InlineData(5.001f, false, 0f, 0f)]
    [InlineData(6f, false, 0f, 0f)]
    public void A_flat_floor_gives_points_between_its_ends(float x, bool found, float px, float py)
    {
        // The right end comes first, so the upward normal below also shows that the ends are
        // ordered by x and not by child order.
        var floor = Segment(new Vector2(5f, 0f), new Vector2(-5f, 0f));
        var p = floor.GetFloorAt(x);
        Assert.Equal(!found, p.IsEmpty);
        if (!found) return;
        MoveableTests.AssertNear(new Vector2(px, py), p.Position);
        Assert.Equal(new Vector2(0f, 1f), p.Normal);
        Assert.Same(floor, p.Floor);
    }

    [Fact]
    public void A_piece_lying_in_the_floor_s_socket_before_its_first_query_is_not_one_of_its_ends()
    {
        var floor = Segment(new Vector2(-2f, 0f), new Vector2(30f, 0f));
        floor.SceneObject.AddComponent<WendlePlayset.Sockets.Socket>();
        var piece = AcceptorTests.Ball("Ball", -3f, 0.5f);
        floor.Socket!.Attach(piece);

        // x = −2.5 lies between the ball at −3 and the real end at −2. A point found here would
        // mean that the ball had been taken for the left end.
        Assert.True(floor.GetFloorAt(-2.5f).IsEmpty);
        Assert.Equal(-2f, floor.LeftPoint!.Position.X);
    }

    [Theory]
    [InlineData(-4e-5f, true)]
    [InlineData(1f + 4e-5f, true)]
    [InlineData(-6e-5f, false)] // rounds to −0.0001
    [InlineData(0.5f, true)]
    public void Parameters_are_tested_after_rounding(float t, bool valid) => Assert.Equal(valid, FloorSegment.IsValid(t));

    [Fact]
    public void A_sloped_floor_has_its_normal_a_quarter_turn_from_left_to_right()
    {
        // The direction from left to right is (1, 1) / √2. Turned a quarter counterclockwise it
        // becomes (−√0.5, √0.5), which points up and to the left.
        var floor = Segment(new Vector2(0f, 0f), new Vector2(4f, 4f));
        var p = floor.GetFloorAt(1f);
        MoveableTests.AssertNear(new Vector2(1f, 1f), p.Position);
        MoveableTests.AssertNear(new Vector2(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), p.Normal);
    }

    [Theory]
    [InlineData("one point")]
    [InlineData("same x")]
    public void A_floor_without_two_ends_at_different_x_gives_no_point_and_warns_once(string kind)
    {
        var floor = kind == "one point" ? Segment(new Vector2(0f, 0f), new Vector2(0f, 0f)) : Segment(new Vector2(1f, 0f), new Vector2(1f, 3f));
        // DestroyImmediate removes the second point before the first query; a deferred destroy
        // could leave it there to be counted.
        if (kind == "one point") EngineObject.DestroyImmediate(floor.Transform.GetChild(1).SceneObject);
        Assert.True(floor.GetFloorAt(1f).IsEmpty);
        Assert.True(floor.GetFloorBetween(new Vector2(1f, 1f), new Vector2(1f, -1f)).IsEmpty);
        // Two different queries have failed by now, so a single warning shows that the floor
        // reports the problem once and not per query.
        Assert.Single(Warnings);
    }

    [Theory]
    // Foot moved from (1, 0.5) to (1, −0.5): lands. The same crossing upward does not.
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void A_body_lands_only_when_moving_into_the_floor(float vy, bool lands)
    {
        var floor = Segment(new Vector2(-5f, 0f), new Vector2(5f, 0f));
        // The foot starts where its last move ended. With vy = −1 it is at −0.5 and the velocity
        // places it at 0.5 one step earlier, so it crossed downward; with vy = 1 it is at 0.5 and
        // came from −0.5.
        var walker = MakeWalker(new Vector2(1f, 0.5f * vy));
        walker.Moveable!.Velocity = new Vector2(0f, vy);

        walker.Floorable!.ApplyFloor(floor);

        if (lands)
        {
            Assert.Equal(new[] { "will <1, 0>", "did <1, 0>" }, m_Heard);
            MoveableTests.AssertNear(new Vector2(1f, 0f), Foot(walker));
            Assert.Equal(Vector2.Zero, walker.Moveable.Velocity);
            Assert.Same(floor, walker.Floorable.CurrentFloor);
        }
        else
        {
            Assert.Empty(m_Heard);
            Assert.Null(walker.Floorable.CurrentFloor);
        }
    }

    [Theory]
    [InlineData(0f, -0.2f, true, "")] // pushed down: lifted back at once
    [InlineData(0f, 1e-4f, false, "left point")]
    [InlineData(0f, 4e-5f, true, "")] // within rounding: put back on the floor
    [InlineData(6f, 0f, false, "left empty")] // past the right end
    public void A_floored_body_follows_the_floor_until_its_foot_leaves_it(float dx, float dy, bool floored, string heard)
    {
        var floor = Segment(new Vector2(-5f, 0f), new Vector2(5f, 0f));
        var walker = MakeWalker(new Vector2(1f, 0f));
        walker.Floorable!.SnapToFloor(floor);
        // SnapToFloor may raise events of its own. Clearing them leaves only what the move below
        // causes.
        m_Heard.Clear();

        // No floor call follows the move, so any lift, correction or leave event comes from the
        // body reacting to its own change of position.
        walker.Moveable!.Move(new Vector2(dx, dy));

        Assert.Equal(floored, walker.Floorable.CurrentFloor != null);
        Assert.Equal(heard.Length == 0 ? Array.Empty<string>() : new[] { heard }, m_Heard);
        // Compared to five places, a foot left at 4e-5 would fail, so this proves the body was
        // really put back and not merely tolerated.
        if (floored) Assert.Equal(0f, Foot(walker).Y, 5);
    }

    [Fact]
    public void A_floor_slopes_a_walking_body_and_the_floorer_remembers_what_it_floored()
    {
        // This floor has the height 1 + 0.2x, which gives the expected foot positions below: 1 at
        // x = 0 and 1.5 at x = 2.5.
        var floor = Segment(new Vector2(-5f, 0f), new Vector2(5f, 2f));
        var floorer = Make("Floorer").AddComponent<Floorer>();
        floorer.Floor = floor;
        var sounds = Make("Sounds");
        sounds.AddComponent<WendleAudio.AudioSet>();
        foreach (var name in new[] { "Land", "Leave" })
            Make(name, sounds).AddComponent<WendleAudio.AudioSetElement>().AudioClip = AudioClip.Create(name, new float[4800], 1, 48000);
        floorer.AttachAudio = sounds.Transform.Find("Land")!.SceneObject;
        floorer.DetachAudio = sounds.Transform.Find("Leave")!.SceneObject;
        var walker = MakeWalker(new Vector2(0f, 2f));
        walker.Moveable!.Velocity = new Vector2(0f, -0.5f);

        // The body has to move before the floorer looks at it, because landing is judged from the
        // movement just made. The steps after the landing show that a body already floored makes
        // no second landing sound.
        for (int i = 0; i < 10; i++)
        {
            walker.Moveable.ApplyVelocity();
            floorer.ApplyFloorer(walker);
        }
        Assert.True(FloorableUtil.IsFloored(walker));
        Assert.Equal(new[] { "Land" }, Played());
        Assert.Same(floor, FloorableUtil.GetFloorSegment(walker));
        // Landed on the slope, the foot stays on it while the body slides with what is left of its velocity.
        Assert.Equal(1f + 0.2f * Foot(walker).X, Foot(walker).Y, 4);
        // (−0.2, 1) is perpendicular to the slope, so a dot product near zero means that the
        // remaining velocity runs along the floor.
        Assert.True(Vector2.Dot(walker.Moveable.Velocity, new Vector2(-0.2f, 1f)) is > -1e-5f and < 1e-5f);

        walker.Moveable.Velocity = Vector2.Zero;
        // Only x is written; the foot's new height of 1.5 comes from the body following its floor.
        walker.Moveable.Position = walker.Moveable.Position with { X = 2.5f };
        MoveableTests.AssertNear(new Vector2(2.5f, 1.5f), Foot(walker), 1e-4f);

        // A floorer that holds no floor leaves items as they are.
        // Off the floor, the floorer sees it unfloored once and says so once.
        walker.Floorable!.ClearFloor();
        // Three units up, the foot is clear of the slope, so neither floorer call can land it
        // again.
        walker.Moveable.Position += new Vector2(0f, 3f);
        floorer.ApplyFloorer(walker);
        floorer.ApplyFloorer(walker);
        Assert.Equal(new[] { "Land", "Leave" }, Played());

        // A floorer that holds no floor leaves items as they are.
        floorer.Floor = Make("Not a floor").AddComponent<Moveable>();
        floorer.ApplyFloorer(walker);
        Assert.False(FloorableUtil.IsFloored(walker));
    }

    /// <summary>
    /// Reads the clip names from the players present in the scene, leaving out players without a
    /// clip. Ordering by InstanceId gives a stable sequence that the tests read as the order of
    /// playing.
    /// </summary>
    static string[] Played() => EngineObject.FindAll<WendleAudio.AudioPlayer>()
        .Where(p => p.Source.Clip != null).OrderBy(p => p.SceneObject.InstanceId).Select(p => p.Source.Clip!.Name).ToArray();
}
