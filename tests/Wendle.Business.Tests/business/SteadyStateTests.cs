using Dwellton.Content.Business;
using WendleBiz;
using WendleCore.Resources;

namespace Wendle.Business.Tests.Business;

/// <summary>Once started, the business objects cost the frame nothing.</summary>
public sealed class SteadyStateTests : BusinessTest
{
    [Fact]
    public void A_frame_with_the_business_objects_alive_allocates_nothing()
    {
        Host.DeltaTime = 0.1f;
        Begin();
        AnalyticsController.Init(new ResourceReference(BusinessContent.AnalyticsTemplateId));
        Facade.OnApplicationStart();
        // past the client's first 15 s flush, so its clock has gone round once
        Host.Step(200);
        Assert.True(Controller.Service!.IsLoaded);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
