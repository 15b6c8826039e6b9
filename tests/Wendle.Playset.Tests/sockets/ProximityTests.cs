/*
 * Checks that a SocketProximityMap answers range queries with its points in rising x, and that the
 * order holds when points move, join or leave or the map itself is transformed. Sockets are built
 * under a map with MapSocket, and query results are mostly read back as a string of names, so one
 * comparison covers both membership and order. SocketProximityUtil joins the answers of several
 * maps.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class ProximityTests : PlaysetTest
{
    protected static SocketProximityMap Map(string name = "Map") => Make(name).AddComponent<SocketProximityMap>();

    /// <summary>A socket on a body with its proximity point, under the map.</summary>
    protected static Socket MapSocket(SocketProximityMap map, string name, float x, float y = 0f)
    {
        var obj = Make(name, map.SceneObject, x, y);
        // The object stays inactive until its parts are on, so that they become active together,
        // with the socket and the parent map already there for the proximity point to find.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        var socket = obj.AddComponent<Socket>();
        obj.AddComponent<SocketProximityPoint>();
        obj.SetActive(true);
        return socket;
    }

    static string Names(IEnumerable<SocketProximityPoint> points) => string.Join(" ", points.Select(p => p.Socket!.Name));

    [Theory]
    [InlineData(-0.5f, 2.5f, "A B C")]
    [InlineData(0.5f, 1.5f, "B")]
    [InlineData(5f, 6f, "")] // beyond every point
    [InlineData(1.2f, 1.2f, "")] // an empty range
    [InlineData(2f, 0f, "")] // inverted: nothing rather than a negative count
    public void Queries_return_the_run_of_points_between_the_bounds(float min, float max, string expected)
    {
        var map = Map();
        // Added out of order on purpose: the result has to follow x, not the order of creation.
        MapSocket(map, "C", 2f);
        MapSocket(map, "A", 0f);
        MapSocket(map, "B", 1f);
        Assert.Equal(expected, Names(map.GetPoints(new Vector2(min, -1f), new Vector2(max, 1f))));
    }

    [Fact]
    public void Moved_points_are_merged_at_their_new_place_and_removed_ones_leave_the_queue()
    {
        var map = Map();
        var a = MapSocket(map, "A", 0f);
        var b = MapSocket(map, "B", 1f);
        var c = MapSocket(map, "C", 2f);
        // This first query settles the three points in the map, so the changes below act on points
        // already sorted.
        Assert.Equal("A B C", Names(map.GetPoints(new Vector2(-1f, 0f), new Vector2(3f, 0f))));

        // Move takes an offset: A goes from 0 to 1.6 and passes B at 1. C still lies inside the
        // queried range but is inactive, so it must be missing.
        a.GetComponent<Moveable>()!.Move(new Vector2(1.6f, 0f));
        c.SceneObject.SetActive(false);
        Assert.Equal("B A", Names(map.GetPoints(new Vector2(-1f, 0f), new Vector2(3f, 0f))));

        // Added and moved before any query: merged once, where it is then.
        var d = MapSocket(map, "D", 5f);
        d.GetComponent<Moveable>()!.Move(new Vector2(-4.5f, 0f));
        // D went from 5 to 5 − 4.5 = 0.5, ahead of B at 1 and A at 1.6. Sorted by the place where
        // it was added, it would be last or out of range.
        Assert.Equal("D B A", Names(map.GetPoints(new Vector2(-1f, 0f), new Vector2(3f, 0f))));
        Assert.False(map.Contains(c.GetComponent<SocketProximityPoint>()!));
        Assert.Same(b.GetComponent<SocketProximityPoint>(), SocketProximityPoint.FindInstance(b));
    }

    [Fact]
    public void Equal_x_points_are_both_in_a_range_that_contains_them_and_the_maps_frame_holds_the_order()
    {
        var map = Map();
        MapSocket(map, "Low", 1f, -1f);
        MapSocket(map, "High", 1f, 1f);
        MapSocket(map, "Far", 3f);
        // Both y bounds are 0 while the points lie at −1 and 1, yet both are found: the range is
        // tested on x alone.
        Assert.Equal(2, map.GetPoints(new Vector2(0.5f, 0f), new Vector2(1.5f, 0f)).Count);

        // Moved and scaled, the map sorts in its own axes: the same sockets fall in the moved range.
        map.Transform.Position = new Vector3(10f, 0f, 0f);
        map.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // In the map's axes 14 becomes (14 − 10) / 2 = 2 and 18 becomes 4. Far, at 3, lies between
        // them; Low and High, at 1, do not.
        Assert.Equal("Far", Names(map.GetPoints(new Vector2(14f, -5f), new Vector2(18f, 5f))));
    }

    [Fact]
    public void The_util_walks_maps_in_order_and_warns_of_a_missing_one()
    {
        var first = Map("First");
        var second = Map("Second");
        MapSocket(first, "A", 0f);
        MapSocket(second, "B", 0f);
        // Both points lie at x 0, so "B A" can only come from the order of the list. The null in
        // the middle is passed over with a warning, and the map after it is still read.
        var found = SocketProximityUtil.GetPoints(new Vector2(-1f, 0f), new Vector2(1f, 0f), new SocketProximityMap?[] { second, null, first });
        Assert.Equal("B A", Names(found));
        Assert.Contains("Attempted to check a null SocketProximityMap. Did you delete a SocketProximityMap by accident?", Warnings);
    }
}
