/*
 * Pins down the life of an AssetBundleReference: how its count moves, when it reads as done, and
 * when it disposes itself and its adaptor. The constructor sets the static CreateAdaptor hook, so
 * the source of a load is a FakeBundleAdaptor that tests move by hand with Progress, Succeed and
 * Fail. Host.Step advances frames, and only then does the loading routine notice that its source
 * has ended and do the short-lived holds lapse. Tests therefore change the source first, step, and
 * then read the count.
 */
using Engine;
using WendleCore.AssetBundles;

namespace Wendle.Runtime.Tests.Runtime.Bundles;

public sealed class AssetBundleReferenceTests : RuntimeTest
{
    /// <summary>
    /// Collects the adaptors the hook makes, so its length is the number of loads started.
    /// </summary>
    readonly List<FakeBundleAdaptor> m_Created = new();

    public AssetBundleReferenceTests()
    {
        AssetBundleReference.CreateAdaptor = name =>
        {
            var a = new FakeBundleAdaptor(name);
            m_Created.Add(a);
            return a;
        };
    }

    /// <summary>
    /// Checked on each access: it fails when no load or more than one has been started, so it
    /// cannot be used after a name has been loaded a second time.
    /// </summary>
    FakeBundleAdaptor Source => Assert.Single(m_Created);

    [Fact]
    public void The_count_moves_3_4_2_1_0_and_the_reference_is_then_disposed()
    {
        var reference = AssetBundleReference.FindOrCreateReference("rooms");
        // One hold belongs to this lookup and one to the creation, and both lapse at the next
        // step. The third belongs to the loading routine and stays until the source has ended.
        Assert.Equal(3, reference.ReferenceCount);
        Assert.True(reference.keepWaiting);

        reference.Retain();
        Assert.Equal(4, reference.ReferenceCount);

        Host.Step();
        // 4 - 2 = 2: what remains is the Retain above and the routine's hold.
        Assert.Equal(2, reference.ReferenceCount);

        Source.Progress = 0.5f;
        Host.Step();
        Assert.Equal(0.5f, reference.progress);
        Assert.Equal(2, reference.ReferenceCount);

        Source.Succeed();
        Host.Step();
        Assert.Equal(1, reference.ReferenceCount);
        Assert.True(reference.isDone);
        Assert.Equal(1f, reference.progress);
        Assert.Null(reference.error);
        Assert.Same(Source, reference.adaptor);

        // This takes the count from 1 to 0, which disposes the reference and its adaptor. The
        // count then reads -1, the mark of a disposed reference.
        reference.Release();
        Assert.Equal(-1, reference.ReferenceCount);
        Assert.True(Source.Disposed);
        Assert.Contains("AssetBundleReference.Dispose(): rooms", Lines(LogLevel.Info));
        Assert.DoesNotContain("AssetBundleReference.Dispose(): rooms", Lines(LogLevel.Warning));
        Assert.Null(AssetBundleReference.FindReference("rooms"));

        // Both calls do nothing after disposal, so a late Release cannot dispose twice and a late
        // Retain cannot bring the reference back.
        reference.Release();
        reference.Retain();
        Assert.Equal(-1, reference.ReferenceCount);
    }

    [Fact]
    public void While_loading_the_progress_is_the_sources_own_without_waiting_for_a_frame()
    {
        var reference = AssetBundleReference.FindOrCreateReference("rooms");
        using var request = new AssetBundleLoaderRequest("rooms");
        Host.Step();
        // A file read on a worker moves on between frames; a loading label reads it at once.
        Source.Progress = 0.3f;
        Assert.Equal(0.3f, reference.progress);
        Assert.Equal(0.3f, request.progress);
        Source.Fail("gone");
        // The failure value -1 shows at once because it is read from the source. After the step it
        // must still be there, although a failed source is disposed by then.
        Assert.Equal(-1f, reference.progress);
        Host.Step();
        Assert.Equal(-1f, reference.progress);
        Assert.Equal("gone", reference.error);
    }

    [Fact]
    public void An_unretained_reference_dies_once_its_load_has_ended_and_a_frame_has_passed()
    {
        var reference = AssetBundleReference.FindOrCreateReference("rooms");
        Source.Succeed();
        Assert.Equal(3, reference.ReferenceCount);

        // The source ended before the first frame, so all three holds go in this one step: 3 to 0,
        // then -1.
        Host.Step();
        Assert.Equal(-1, reference.ReferenceCount);
        Assert.Null(AssetBundleReference.FindReference("rooms"));

        // The name loads afresh next time.
        var again = AssetBundleReference.FindOrCreateReference("rooms");
        Assert.NotSame(reference, again);
        Assert.Equal(2, m_Created.Count);
    }

    [Fact]
    public void A_release_before_the_load_ends_waits_for_the_routine_hold()
    {
        var reference = AssetBundleReference.FindOrCreateReference("rooms");
        reference.Retain();
        Host.Step();
        // The count goes from 2 to 1 and stays there however many frames pass, because the
        // routine's hold keeps the source alive until it has ended.
        reference.Release();
        Assert.Equal(1, reference.ReferenceCount);
        Host.Step(3);
        Assert.Equal(1, reference.ReferenceCount);

        Source.Succeed();
        Host.Step();
        Assert.Equal(-1, reference.ReferenceCount);
        Assert.True(Source.Disposed);
    }

    [Fact]
    public void Two_lookups_in_one_frame_share_one_reference_and_one_load()
    {
        var first = AssetBundleReference.FindOrCreateReference("rooms");
        var second = AssetBundleReference.FindOrCreateReference("rooms");

        Assert.Same(first, second);
        Assert.Single(m_Created);
        // The second lookup adds only its own one-frame hold: 3 + 1 = 4. The step drops the two
        // lookup holds, the creation hold and the one FindReference takes, which leaves the
        // routine's.
        Assert.Equal(4, first.ReferenceCount);
        Assert.Same(first, AssetBundleReference.FindReference("rooms"));
        Host.Step();
        Assert.Equal(1, first.ReferenceCount);
    }

    [Fact]
    public void A_failed_source_is_disposed_at_once_and_its_error_reported()
    {
        var request = AssetBundleLoader.LoadAsync("rooms");
        Host.Step();
        Source.Fail("disk on fire");
        Host.Step();

        Assert.True(request.isDone);
        Assert.Equal("disk on fire", request.error);
        Assert.Equal(-1f, request.progress);
        Assert.True(Source.Disposed);
        // The adaptor is dropped as soon as the failure is seen, but the reference can still be
        // found while the request holds it, which keeps the error readable.
        Assert.Null(AssetBundleReference.FindReference("rooms")!.adaptor);

        request.Dispose();
        // The FindReference above took a hold for one frame, so Dispose alone does not end the
        // reference; this step lets that hold lapse.
        Host.Step();
        Assert.Null(AssetBundleReference.FindReference("rooms"));
    }

    [Fact]
    public void A_request_holds_its_reference_until_disposed()
    {
        var request = AssetBundleLoader.LoadAsync("rooms");
        Source.Succeed();
        Host.Step(3);
        var reference = AssetBundleReference.FindReference("rooms")!;
        // One hold is the request's, the other was taken by the FindReference call just above and
        // is gone after the next step.
        Assert.Equal(2, reference.ReferenceCount);
        Host.Step();
        Assert.Equal(1, reference.ReferenceCount);

        request.Dispose();
        // Disposing again is allowed. The request then no longer mirrors the load: its progress
        // reads 0, not the 1 of a finished one.
        request.Dispose();
        Assert.Equal(-1, reference.ReferenceCount);
        Assert.Null(request.error);
        Assert.False(request.keepWaiting);
        Assert.Equal(0f, request.progress);
    }

    [Fact]
    public void A_throwing_adaptor_factory_fails_the_reference_instead_of_leaving_it_waiting()
    {
        AssetBundleReference.CreateAdaptor = _ => throw new InvalidOperationException("factory broke");

        var reference = AssetBundleReference.FindOrCreateReference("rooms");

        Assert.True(reference.isDone);
        Assert.Equal(-1f, reference.progress);
        Assert.Equal("Could not load asset bundle rooms: factory broke", reference.error);
        // Two instead of three: the load is already over, so no routine holds the reference and
        // only the one-frame holds remain.
        Assert.Equal(2, reference.ReferenceCount);
        Host.Step();
        Assert.Equal(-1, reference.ReferenceCount);
    }

    [Fact]
    public void Without_a_hook_a_name_not_in_the_map_has_no_adaptor()
    {
        // Without the hook the adaptor comes from AssetBundleMap, which is installed here with no
        // entries.
        AssetBundleReference.CreateAdaptor = null;
        UseBundleMap();

        var reference = AssetBundleReference.FindOrCreateReference("rooms");

        Assert.True(reference.isDone);
        Assert.Equal("Could not create adaptor for asset bundle: rooms", reference.error);
        Assert.Equal(-1f, reference.progress);
        Assert.Contains("[AssetBundleMap] No information found for asset bundle rooms.", Lines(LogLevel.Warning));
    }

    [Fact]
    public void While_quitting_a_new_reference_reads_as_done_and_empty()
    {
        // Shutdown has to come first. A reference made afterwards is done without an error or a
        // bundle, and the factory is not called, so waiting code ends without seeing a failure.
        Host.Shutdown();

        var reference = AssetBundleReference.FindOrCreateReference("rooms");

        Assert.True(reference.isDone);
        Assert.Null(reference.error);
        Assert.Null(reference.assetBundle);
        Assert.Empty(m_Created);
    }

    [Fact]
    public void An_empty_name_is_refused()
    {
        // An empty name raises the same ArgumentNullException as null.
        Assert.Throws<ArgumentNullException>("assetBundleName", () => AssetBundleReference.FindReference(""));
        Assert.Throws<ArgumentNullException>("assetBundleName", () => AssetBundleReference.FindOrCreateReference(null!));
    }
}
