/*
 * Checks the table of layer names: lookup in both directions, building bit masks from names, and
 * replacing the whole table through its static property.
 */
namespace Engine.Tests.Physics;

public class LayerMaskTests : WorldTest
{
    [Fact]
    public void Layer_names_map_both_ways_and_build_masks()
    {
        LayerMask.Names[8] = "Toys";
        LayerMask.Names[12] = "Walls";
        Assert.Equal(8, LayerMask.NameToLayer("Toys"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // Lookup is case-sensitive, and an unknown name gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("toys"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        Assert.Equal("Walls", LayerMask.LayerToName(12));
        Assert.Equal("", LayerMask.LayerToName(13));
        Assert.Equal("", LayerMask.LayerToName(40));
        // "Nope" adds no bit, so the result is 256 + 4096 = 4352.
        Assert.Equal((1 << 8) | (1 << 12), LayerMask.GetMask("Toys", "Walls", "Nope"));
        LayerMask mask = LayerMask.GetMask("Toys");
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(12));
    }

    [Fact]
    public void The_names_are_replaced_whole()
    {
        // A copy, so it can be put back after the swap. The last assertion holds only if the table
        // had its default content when the test began.
        var saved = LayerMask.Names.Clone();
        var content = new LayerNames { [9] = "Food" };
        LayerMask.Names = content;
        Assert.Equal(9, LayerMask.NameToLayer("Food"));
        Assert.Equal(content, LayerMask.Names);
        LayerMask.Names = saved;
        Assert.Equal(-1, LayerMask.NameToLayer("Food"));
        Assert.Equal(new LayerNames(), LayerMask.Names);
    }
}
