namespace Wendle.Business.Tests.Business;

/// <summary>The title's idle frame with both tiles in costs nothing.</summary>
public sealed class TileSteadyStateTests : TileTest
{
    [Fact]
    public void An_idle_frame_with_both_tiles_on_allocates_nothing()
    {
        AppearUntilBothTilesAreOn();
        Host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
