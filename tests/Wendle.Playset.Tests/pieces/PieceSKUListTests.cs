using Engine;
using WendlePlayset.Pieces;

namespace WendlePlayset.Tests;

public class PieceSKUListTests : PlaysetTest
{
    static PieceSKUList List(int count, bool randomStart = false)
    {
        var obj = Make("List");
        obj.SetActive(false);
        for (int i = 0; i < count; i++) Make($"Item{i}", obj).AddComponent<SerializedPieceSKU>().SKU = ((char)('a' + i)).ToString();
        var list = obj.AddComponent<PieceSKUList>();
        list.RandomizeStartIndex = randomStart;
        obj.SetActive(true);
        return list;
    }

    [Fact]
    public void Next_starts_at_the_first_and_wraps()
    {
        var list = List(3);
        Assert.Equal("a b c a", string.Join(" ", Enumerable.Range(0, 4).Select(_ => list.GetNext())));
        Assert.Equal("c", list.GetSKUAt(-1));
        Assert.Null(List(0).GetNext());
        Assert.Null(List(0).GetRandom());
    }

    [Theory]
    // Random steps are 1 to Count − 2: with three or fewer always the next; with four the next or the one after.
    [InlineData(2, "1")]
    [InlineData(3, "1")]
    [InlineData(4, "1 2")]
    [InlineData(5, "1 2 3")]
    public void Random_steps_never_repeat_or_go_back_one(int count, string steps)
    {
        var list = List(count);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int before = list.CurrentIndex;
            list.GetRandom();
            seen.Add((list.CurrentIndex - before + count) % count);
        }
        Assert.Equal(steps, string.Join(" ", seen));
    }

    [Fact]
    public void Shuffle_is_unbiased_and_keeps_the_current_index()
    {
        // Over many shuffles of three, each of the six orders comes up about equally often; drawing from every
        // position instead would give 4/27 or 5/27 (889 or 1111 of 6000).
        var counts = new Dictionary<string, int>();
        var list = List(3);
        int index = list.CurrentIndex;
        for (int i = 0; i < 6000; i++)
        {
            list.Shuffle();
            var order = string.Join("", list.GetAll());
            counts[order] = counts.GetValueOrDefault(order) + 1;
            list.SKUList.Sort((x, y) => string.CompareOrdinal(x.SKU, y.SKU));
        }
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 910, 1090));
        Assert.Equal(index, list.CurrentIndex);
        Assert.True(list.Contains("b"));
        Assert.False(list.Contains("B"));
    }
}
