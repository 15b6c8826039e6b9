/*
 * Exercises three collection helpers: a sorted set ordered by a comparison function, a component
 * that returns the points between two x positions, and a tracker that draws random items from a
 * list. The small item and point types carry just a key or a position, plus a name that shows up
 * in failure messages. xUnit creates a new test object per case, so each case gets its own
 * headless host, which is disposed afterwards.
 */
using System.Numerics;
using Dwellton.Utils.Proximity;
using Engine;

namespace Dwellton.Utils.Tests;

public class Item
{
    public Item(string name, int key) { Name = name; Key = key; }
    public string Name { get; }
    public int Key { get; set; }
    public override string ToString() => Name;
}

public class Point : IProximityPoint
{
    public Point(string name, float x) { Name = name; Position = new Vector2(x, 0f); }
    public string Name { get; }
    public Vector2 Position { get; set; }
    public override string ToString() => Name;
}

public class CollectionTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("5 1 3", "5 3 1", "descending by key")]
    [InlineData("2 2", "2 2", "an equal item goes before the stored one")]
    [InlineData("1 1 1 1", "1 1 1 1", "equal items are all kept")]
    public void The_sorted_set_keeps_its_order(string keys, string expected, string reason)
    {
        var set = new Dwellton.Utils.SortedSet<Item>((x, y) => y.Key.CompareTo(x.Key));
        var items = keys.Split(' ').Select((k, i) => new Item("i" + i, int.Parse(k, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        foreach (var item in items) set.Add(item);
        // Adding an item that is already stored must change nothing: the count checked below stays
        // at items.Count.
        set.Add(items[0]);
        Assert.True(expected == string.Join(" ", set.Contents.Select(i => i.Key)), reason);
        Assert.Equal(items.Count, set.Contents.Count);
        // Both keys are 2, so the keys alone can't show the order; comparing the items themselves
        // shows that the later one went in front.
        if (items.Count == 2) Assert.Equal(new[] { items[1], items[0] }, set.Contents);
        set.Remove(items[0]);
        Assert.False(set.Contains(items[0]));
        Assert.Equal(items.Count - 1, set.Contents.Count);
    }

    [Fact]
    public void Proximity_queries_slice_by_x_and_wait_for_dirty_points()
    {
        var map = new SceneObject("map").AddComponent<ProximityPointMap<Point>>();
        var a = new Point("a", 1f);
        var b = new Point("b", 2f);
        var c = new Point("c", 3f);
        var gone = new Point("gone", 2.5f);
        foreach (var p in new[] { c, a, b, gone }) map.AddPoint(p);
        map.RemovePoint(gone);
        Assert.DoesNotContain(gone, map.Points.Contents);

        var lo = new Point("lo", 1.5f);
        var hi = new Point("hi", 3.5f);
        Assert.Equal(new[] { b, c }, map.GetPoints(lo, hi));
        Assert.Empty(map.GetPoints(new Point("p", 2f), new Point("q", 2f))); // probes at one x give nothing

        // The set is sorted when points are added or updated, so a bare position change leaves a
        // first although 3.2 is now the largest x.
        a.Position = new Vector2(3.2f, 0f); // moved, not yet updated: keeps its old place
        map.GetPoints(lo, hi);
        Assert.Equal(new[] { a, b, c }, map.Points.Contents);
        map.UpdatePoint(a);
        Assert.Contains(a, map.DirtyPoints);
        // Starts with a leftover entry to show that the query empties the caller's list before
        // filling it. The same query re-sorts the dirty point, so a at 3.2 now follows b at 2 and
        // c at 3.
        var into = new List<Point> { gone };
        map.GetPoints(lo, hi, into);
        Assert.Equal(new[] { b, c, a }, into);
    }

    [Fact]
    public void Random_picks_use_every_item_once_per_round_and_never_repeat_across_rounds()
    {
        var source = new List<string> { "A", "B", "C" };
        var tracker = new RandomListTracker<string>();
        // The picks are random, so a single round could pass by luck; twenty make a repeat likely
        // to show.
        for (int round = 0; round < 20; round++)
        {
            var picks = Enumerable.Range(0, 3).Select(_ => tracker.PickFrom(source)).ToList();
            Assert.Equal(3, picks.Distinct().Count());
            var next = tracker.PickFrom(source);
            Assert.NotEqual(picks[2], next);
            // Forgets the fourth pick, which already belongs to the next round. Otherwise the next
            // three picks would span two rounds and could rightly contain a repeat.
            tracker.History.Clear();
        }
    }

    [Theory]
    [InlineData("A", "A A A", "one item is always that item")]
    [InlineData("A A", "A A A", "nothing but copies of the last pick: that pick again")]
    [InlineData("", "- - -", "an empty list picks nothing")]
    public void Random_picks_from_degenerate_lists(string items, string expected, string reason)
    {
        var source = items.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        var tracker = new RandomListTracker<string>();
        // The query is lazy: the picks happen inside string.Join below, so the history must be
        // checked after it.
        var picks = Enumerable.Range(0, 3).Select(_ => tracker.PickFrom(source) ?? "-");
        Assert.True(expected == string.Join(" ", picks), reason);
        Assert.Single(tracker.History);
    }
}
