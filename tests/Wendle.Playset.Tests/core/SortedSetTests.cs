/*
 * Checks a set kept in order by a comparison given at construction: where new members land among
 * equals, and that repeated adds and unknown removals leave it alone. The sets compare through
 * PriorityOrder, so the highest priority stands first in Contents.
 */
using WendlePlayset.Utils.Collections;
using PrioritySet = WendlePlayset.Utils.Collections.SortedSet<WendlePlayset.Tests.SortedSetTests.Member>;

namespace WendlePlayset.Tests;

public class SortedSetTests
{
    public sealed record Member(string Name, int Priority);

    static string Order(PrioritySet set) => string.Join(" ", set.Contents.Select(m => m.Name));

    /// <summary>
    /// Equal members do not keep the order of adding. With C B A held, the first probe meets B in
    /// the middle, and D takes its place: C D B A.
    /// </summary>
    [Theory]
    // Equal priorities: the binary search stops at the first equal member it probes.
    [InlineData("A0 B0 C0 D0 E0 F0", "A|B A|C B A|C D B A|C E D B A|C E F D B A")]
    [InlineData("A0 B5 C0 D-3 E5", "A|B A|B C A|B C A D|E B C A D")]
    public void Members_land_where_the_search_first_meets_an_equal(string added, string orders)
    {
        var set = new PrioritySet((x, y) => PriorityOrder.Compare(x.Priority, y.Priority));
        var seen = new List<string>();
        foreach (var token in added.Split(' '))
        {
            // The first letter is the name and the rest the priority, so "D-3" is D with -3.
            set.Add(new Member(token[..1], int.Parse(token[1..], System.Globalization.CultureInfo.InvariantCulture)));
            seen.Add(Order(set));
        }
        Assert.Equal(orders.Split('|'), seen);
    }

    [Fact]
    public void Adding_twice_or_removing_a_stranger_changes_nothing()
    {
        var set = new PrioritySet((x, y) => PriorityOrder.Compare(x.Priority, y.Priority));
        var a = new Member("A", 1);
        var b = new Member("B", 2);
        set.Add(a);
        set.Add(b);
        set.Add(a);
        // Members are records and compare by value; this one equals neither held member, so
        // nothing is removed.
        set.Remove(new Member("C", 0));
        Assert.Equal("B A", Order(set));
        set.Remove(b);
        Assert.False(set.Contains(b));
        Assert.Equal("A", Order(set));
    }

    /// <summary>
    /// The sign is the reverse of a usual number comparison: 1 against 7 gives 1, which sorts 1
    /// after 7.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(1, 7, 1)]
    [InlineData(7, 1, -1)]
    [InlineData(-5, -2, 1)]
    public void Priority_order_puts_higher_first(int x, int y, int expected) => Assert.Equal(expected, PriorityOrder.Compare(x, y));
}
