/*
 * Tests RandomArrayIndex, which keeps the numbers 0 to n-1 in shuffled order with a current
 * position, and reshuffles when a round is used up. Tests of drawing seed RandomSource, so that a
 * failure can be repeated. Tests of resizing and repair put a chosen order and position straight
 * into the bag, so that the result can be worked out by hand. The JSON test covers writing,
 * reading back and repair on read.
 */
using Engine;
using WendleUtils;
using Mode = WendleUtils.RandomArrayIndex.ResizeExtrasMode;

namespace Wendle.Tests.Core.Utils;

public class RandomArrayIndexTests
{
    /// <summary>
    /// Starts from an empty bag and overwrites the order and position directly, so the given values
    /// are not shuffled or repaired. This lets a test begin from a broken state, such as position 5
    /// in a bag of two.
    /// </summary>
    static RandomArrayIndex Bag(int[] indices, int currentIndex)
    {
        var bag = new RandomArrayIndex(0) { Indices = indices.ToList(), CurrentIndex = currentIndex };
        return bag;
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    public void Rounds_are_permutations_and_a_new_round_never_opens_with_the_last_value(int count, int seed)
    {
        RandomSource.Seed(seed);
        var bag = new RandomArrayIndex(count);
        int? lastOfRound = null;
        // Many rounds are needed because the no-repeat rule matters only when a shuffle happens to
        // open with the last value; with two entries that is about every second round.
        for (int round = 0; round < 300; round++)
        {
            var values = new List<int>();
            for (int i = 0; i < count; i++) values.Add(bag.Advance);
            Assert.Equal(Enumerable.Range(0, count), values.Order());
            // The first round has no round before it, so there is nothing to compare yet.
            if (lastOfRound is int last) Assert.NotEqual(last, values[0]);
            lastOfRound = values[^1];
        }
    }

    [Fact]
    public void A_bag_of_one_returns_its_value_forever()
    {
        var bag = new RandomArrayIndex(1);
        // With a single value a repeat cannot be avoided, so the no-repeat rule has to give way
        // here.
        for (int i = 0; i < 10; i++) Assert.Equal(0, bag.Next);
        Assert.Equal(0, (int)bag);
    }

    [Fact]
    public void Next_returns_the_second_entry_and_Advance_the_first()
    {
        RandomSource.Seed(7);
        var bag = new RandomArrayIndex(4);
        var first = bag.Indices.ToArray();
        Assert.Equal(first[1], bag.Next);

        // The same seed gives the same shuffle, so the second bag has the order saved in first.
        // Next moves and then reads, giving entry 1 from position 0; Advance reads entry 0 and
        // then moves to 1.
        RandomSource.Seed(7);
        bag = new RandomArrayIndex(4);
        Assert.Equal(first[0], bag.Advance);
        Assert.Equal(1, bag.CurrentIndex);
        Assert.Equal(first[1], bag.Current);
    }

    [Fact]
    public void DidShuffle_sees_every_reshuffle_before_the_no_repeat_swap()
    {
        RandomSource.Seed(3);
        var bag = new RandomArrayIndex(2);
        int[]? seen = null;
        // Takes a copy at the moment of the event, so that the later swap cannot change what was
        // seen.
        bag.DidShuffle += b => seen = b.Indices.ToArray();
        int swaps = 0;
        for (int round = 0; round < 40; round++)
        {
            // In a bag of two, this step goes from position 0 to the last entry, and the second
            // Increment wraps round and reshuffles. If the last value was 1 and the shuffle gives
            // [1, 0], the swap turns it into [0, 1].
            bag.Increment();
            int last = bag.Current;
            seen = null;
            bag.Increment();
            Assert.NotNull(seen);
            bool swapped = seen![0] == last;
            // With two entries, swapping the first one away is the same as reversing the list.
            Assert.Equal(swapped ? seen.Reverse() : seen, bag.Indices);
            if (swapped) swaps++;
        }
        // Both outcomes must turn up within the 40 rounds, or one side of the check above would
        // never have run.
        Assert.InRange(swaps, 1, 39);
    }

    [Fact]
    public void Empty_bag_and_bad_position_fail_without_changing_anything()
    {
        var bag = new RandomArrayIndex(0);
        int shuffles = 0;
        bag.DidShuffle += _ => shuffles++;
        Assert.Throws<IndexOutOfRangeException>(() => bag.Current);
        Assert.Throws<IndexOutOfRangeException>(() => bag.Next);
        Assert.Throws<IndexOutOfRangeException>(() => bag.Advance);
        Assert.Throws<IndexOutOfRangeException>(() => (int)bag);
        Assert.Throws<IndexOutOfRangeException>(() => bag.Increment());
        // The empty bag has to throw before it shuffles or moves, so the event stays silent and
        // the position stays 0.
        Assert.Equal(0, shuffles);
        Assert.Equal(0, bag.CurrentIndex);

        var bad = Bag(new[] { 1, 0 }, 5);
        // A position past the end throws and stays where it was; it is not taken as the end of a
        // round.
        Assert.Throws<IndexOutOfRangeException>(() => bad.Next);
        Assert.Equal(5, bad.CurrentIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RandomArrayIndex(-1));
    }

    /// <summary>
    /// Values at or above the new count go and the others keep their order. The new position is the
    /// number of kept entries before the old one, or 0 when that runs past the end. First row: 3
    /// and 4 go, only 1 stands before position 2, so the position becomes 1.
    /// </summary>
    public static TheoryData<int[], int, int, int[], int> ShrinkCases => new()
    {
        // indices, position, new count, expected indices, expected position
        { new[] { 3, 1, 4, 0, 2 }, 2, 3, new[] { 1, 0, 2 }, 1 }, // current 4 dropped, one kept entry before it
        { new[] { 3, 1, 4, 0, 2 }, 1, 3, new[] { 1, 0, 2 }, 0 }, // current 1 kept
        { new[] { 0, 1, 2, 4, 3 }, 4, 3, new[] { 0, 1, 2 }, 0 }, // dropped last: wraps to the first
        { new[] { 4, 0, 1, 3, 2 }, 0, 2, new[] { 0, 1 }, 0 },
        { new[] { 3, 1, 4, 0, 2 }, 9, 3, new[] { 1, 0, 2 }, 0 }, // position pointed at nothing
        { new[] { 3, 1, 4, 0, 2 }, 3, 0, new int[0], 0 },
        { new[] { 3, 1, 4, 0, 2 }, 3, -4, new int[0], 0 },
    };

    [Theory]
    [MemberData(nameof(ShrinkCases))]
    public void Shrinking_keeps_the_low_values_in_order(int[] indices, int position, int newCount, int[] expected, int expectedPosition)
    {
        var bag = Bag(indices, position);
        bag.Resize(newCount, Mode.Unused);
        Assert.Equal(expected, bag.Indices);
        Assert.Equal(expectedPosition, bag.CurrentIndex);
    }

    [Fact]
    public void Growing_with_Used_puts_the_new_values_in_front_and_keeps_the_current_value()
    {
        // The new values go before the current one, so they count as already drawn in this round.
        // Two entries in front move the position from 1 to 3, where the value is still 0.
        var bag = Bag(new[] { 2, 0, 1 }, 1);
        bag.Resize(5, Mode.Used);
        Assert.Equal(new[] { 4, 3, 2, 0, 1 }, bag.Indices);
        Assert.Equal(3, bag.CurrentIndex);
        Assert.Equal(0, bag.Current);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Growing_with_Unused_puts_the_new_values_after_the_current_one_but_not_last(int seed)
    {
        RandomSource.Seed(seed);
        // The new values 3 to 7 land at random places between the current 2 and the final 1, so
        // they still come up in this round. Only the two ends can be checked exactly.
        var bag = Bag(new[] { 2, 0, 1 }, 0);
        bag.Resize(8, Mode.Unused);
        Assert.Equal(Enumerable.Range(0, 8), bag.Indices.Order());
        Assert.Equal(0, bag.CurrentIndex);
        Assert.Equal(2, bag.Indices[0]);
        Assert.Equal(1, bag.Indices[^1]);
    }

    [Fact]
    public void Growing_with_Unused_at_the_last_position_appends()
    {
        // Nothing follows the current entry here, so the new values can only go at the end. Their
        // order is random, hence the sort before comparing.
        var bag = Bag(new[] { 2, 0, 1 }, 2);
        bag.Resize(5, Mode.Unused);
        Assert.Equal(new[] { 2, 0, 1 }, bag.Indices.Take(3));
        Assert.Equal(new[] { 3, 4 }, bag.Indices.Skip(3).Order());
        Assert.Equal(1, bag.Current);
    }

    [Theory]
    [InlineData(Mode.Used)]
    [InlineData(Mode.Unused)]
    [InlineData(Mode.Random)]
    public void Every_mode_keeps_a_permutation_and_the_current_value(Mode mode)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            RandomSource.Seed(seed);
            var bag = new RandomArrayIndex(4);
            // Moves to position 1, so that new values can land on either side of the current one.
            bag.Increment();
            int current = bag.Current;
            bag.Resize(9, mode);
            Assert.Equal(Enumerable.Range(0, 9), bag.Indices.Order());
            Assert.Equal(current, bag.Current);
        }
    }

    [Theory]
    [InlineData(Mode.Used)]
    [InlineData(Mode.Unused)]
    [InlineData(Mode.Random)]
    public void Growing_an_empty_bag_leaves_a_usable_position(Mode mode)
    {
        var bag = RandomArrayIndex.FromJson("{}");
        bag.Resize(3, mode);
        Assert.Equal(new[] { 0, 1, 2 }, bag.Indices.Order());
        Assert.InRange(bag.CurrentIndex, 0, 2);
        // Six steps over three entries pass the end of the round, so a bad position or a failed
        // reshuffle would throw here.
        for (int i = 0; i < 6; i++) _ = bag.Next;
    }

    /// <summary>
    /// The first valid use of a value stays, and each duplicate or out-of-range entry takes the
    /// smallest missing value in turn. In [3, 9, 3, 1] the 9 becomes 0 and the second 3 becomes 2.
    /// The position is clamped to the list: 9 becomes 2 in a list of three, and -3 becomes 0.
    /// </summary>
    public static TheoryData<int[], int, int[], int> ValidateCases => new()
    {
        { new[] { 2, 2, 7 }, 0, new[] { 2, 0, 1 }, 0 },
        { new int[0], 3, new int[0], 0 },
        { new[] { 1, 0, 2 }, 1, new[] { 1, 0, 2 }, 1 },
        { new[] { -1, 5, 0 }, 9, new[] { 1, 2, 0 }, 2 },
        { new[] { 0, 0, 0, 0 }, -3, new[] { 0, 1, 2, 3 }, 0 },
        { new[] { 3, 9, 3, 1 }, 2, new[] { 3, 0, 2, 1 }, 2 },
    };

    [Theory]
    [MemberData(nameof(ValidateCases))]
    public void Validate_repairs_into_a_permutation_keeping_valid_first_entries(int[] indices, int position, int[] expected, int expectedPosition)
    {
        var bag = Bag(indices, position);
        bag.Validate();
        Assert.Equal(expected, bag.Indices);
        Assert.Equal(expectedPosition, bag.CurrentIndex);
    }

    [Fact]
    public void Json_form_round_trips_and_is_repaired_on_read()
    {
        var bag = Bag(new[] { 2, 0, 1 }, 1);
        Assert.Equal("{\"current\":1,\"indices\":[2,0,1]}", bag.ToJsonString(false));
        var pretty = bag.ToJsonString(true);
        Assert.Contains("\n", pretty);

        var back = RandomArrayIndex.FromJson(pretty);
        Assert.Equal(new[] { 2, 0, 1 }, back.Indices);
        Assert.Equal(1, back.CurrentIndex);

        // Reading repairs in the same way as Validate: the two 5s become 1 and 2, and position 7
        // is clamped to 2.
        var repaired = RandomArrayIndex.FromJson("{\"current\":7,\"indices\":[5,5,0]}");
        Assert.Equal(new[] { 1, 2, 0 }, repaired.Indices);
        Assert.Equal(2, repaired.CurrentIndex);

        var copy = bag.ToJson();
        // The JSON object has its own array, so writing to it leaves the bag alone.
        copy.indices![0] = 9;
        Assert.Equal(2, bag.Indices[0]);

        // Without indices the bag is empty, and the stored position 3 falls back to 0.
        var empty = RandomArrayIndex.FromJson("{\"current\":3}");
        Assert.Equal(0, empty.Count);
        Assert.Equal(0, empty.CurrentIndex);
    }
}
