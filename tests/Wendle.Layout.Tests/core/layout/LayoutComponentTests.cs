/*
 * Tests when a LayoutComponent applies itself, using a subclass that only counts its Apply calls.
 * The theory sets the flags on an inactive object, activates it and runs five frames; the fact
 * checks the default flags.
 */
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class CountingLayout : LayoutComponent
{
    public int Applied;

    public override void Apply() => Applied++;
}

public class LayoutComponentTests : LayoutTest
{
    [Theory]
    [InlineData(true, false, false, true, 1)] // the defaults: once, when created
    [InlineData(true, false, false, false, 0)] // created disabled
    [InlineData(false, true, false, true, 1)] // before the first frame
    [InlineData(false, true, false, false, 0)]
    [InlineData(false, false, true, true, 5)] // every frame
    [InlineData(true, true, true, true, 7)]
    [InlineData(false, false, false, true, 0)]
    public void The_flags_choose_when_a_layout_applies_itself(bool onAwake, bool onStart, bool onUpdate, bool enabled, int applied)
    {
        var obj = Make("layout");
        // The component does not wake while its object is inactive, so the flags are in place
        // before ApplyOnAwake is read.
        obj.SetActive(false);
        var layout = obj.AddComponent<CountingLayout>();
        layout.ApplyOnAwake = onAwake;
        layout.ApplyOnStart = onStart;
        layout.ApplyOnUpdate = onUpdate;
        layout.Enabled = enabled;
        obj.SetActive(true);

        // With all three flags the count is 1 on waking, 1 on starting and 5 for the frames, which
        // makes 7.
        Host.Step(5);

        Assert.Equal(applied, layout.Applied);
    }

    [Fact]
    public void A_new_layout_applies_on_creation_only()
    {
        var layout = Add<CountingLayout>("layout");
        Assert.True(layout.ApplyOnAwake);
        Assert.False(layout.ApplyOnStart);
        Assert.False(layout.ApplyOnUpdate);
        Host.Step(3);
        Assert.Equal(1, layout.Applied);
    }
}
