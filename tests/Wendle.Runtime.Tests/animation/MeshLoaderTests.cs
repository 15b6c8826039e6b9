/*
 * Checks how the mesh loader queues, shares, cancels and forgets loads of mesh animations. The
 * constructor declares three animations and a text among the built-in resources, plus one
 * animation in a packed bundle, and the tests request them by identifier from the shared
 * MeshLoader.Instance. An operation starts as Unknown, runs and ends as Done, or is Cancelled, and
 * frames must be stepped for it to advance. Asking again for an identifier whose operation is
 * still held returns that same operation.
 */
using System.Runtime.CompilerServices;
using Engine;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleEngine;

namespace Wendle.Runtime.Tests.Animation;

public sealed class MeshLoaderTests : RuntimeTest
{
    const string Wave = "a0000000000000000000000000000001";
    const string Hop = "a0000000000000000000000000000002";
    const string Spin = "a0000000000000000000000000000003";
    const string Flag = "a0000000000000000000000000000004";
    const string Text = "a0000000000000000000000000000005";
    const string Unknown = "a00000000000000000000000000000ff";

    static MeshAnimationAsset Asset(string name) => new()
    {
        Name = name,
        Duration = 1f,
        Meshes = new[] { new MeshAsset { Mesh = new Mesh(name) }, new MeshAsset { Mesh = new Mesh(name + "2") } },
    };

    public MeshLoaderTests()
    {
        // An entry names either a built-in resource or a bundle: Wave has an empty bundle name and
        // the resource path "Wave", while Flag has the bundle "flag" and an empty resource path.
        UseResourceMap(
            new ResourceMapValue("Assets/Tests/Resources/Wave.asset", Wave, "", "Wave"),
            new ResourceMapValue("Assets/Tests/Resources/Hop.asset", Hop, "", "Hop"),
            new ResourceMapValue("Assets/Tests/Resources/Spin.asset", Spin, "", "Spin"),
            new ResourceMapValue("Assets/Dwellton/Flag/Flag.asset", Flag, "flag", ""),
            new ResourceMapValue("Assets/Tests/Resources/Note.txt", Text, "", "Note"));
        AddBuiltIn("Wave", Asset("Wave"));
        AddBuiltIn("Hop", Asset("Hop"));
        AddBuiltIn("Spin", Asset("Spin"));
        TestContent.AddText("Note", "not an animation");
        // The bundle map entry, the file name and the bundle name in Flag's resource entry must
        // all be "flag", and the asset path must match too, or the load cannot be resolved.
        UseBundleMap(new AssetBundleMetadata("flag", default, 0, "", AssetBundleAdaptorType.StreamingAssets));
        TestContent.WriteBundle(Application.StreamingAssetsPath, "flag", ("Assets/Dwellton/Flag/Flag.asset", Asset("Flag")));
    }

    [Fact]
    public void Higher_priority_first_then_the_latest_request()
    {
        var loader = MeshLoader.Instance!;
        // Each tuple is identifier, priority, timestamp. Hop and Spin tie at priority 5, so Spin
        // wins with the later time 3, and Wave comes last although it was requested first.
        var requests = new[] { (Wave, 0, 1f), (Hop, 5, 2f), (Spin, 5, 3f) }
            .Select(r =>
            {
                var op = loader.Load(r.Item1, r.Item2);
                // Setting the time by hand decides the tie without stepping frames between
                // requests.
                op.Timestamp = r.Item3;
                return op;
            }).ToArray();

        var started = new List<string>();
        Assert.True(StepUntil(() =>
        {
            // Operations seen starting in the same frame would be noted in request order, Wave,
            // Hop, Spin. The expected reverse order therefore also shows that they start in
            // different frames.
            foreach (var op in requests)
                if (op.State != MeshLoadOperationState.Unknown && !started.Contains(op.AssetGuid)) started.Add(op.AssetGuid);
            return requests.All(r => r.State == MeshLoadOperationState.Done);
        }));
        Assert.Equal(new[] { Spin, Hop, Wave }, started);
        Assert.Equal(new[] { "Spin", "Hop", "Wave" }, requests.Reverse().Select(r => r.Asset!.Name));
        // A finished operation may still be listed at this point, but an unfinished one may not.
        Assert.DoesNotContain(loader.ActiveOperations, o => o.State != MeshLoadOperationState.Done);
    }

    [Fact]
    public void A_lower_repeat_keeps_the_higher_priority_and_takes_the_new_time()
    {
        var loader = MeshLoader.Instance!;
        var op = loader.Load(Flag, 5);
        float first = op.Timestamp;
        // Engine time has to move on between the two requests, or the second could not get a later
        // timestamp.
        Host.Step(3);
        Assert.Same(op, loader.Load(Flag, 1));
        Assert.Equal(5, op.Priority);
        Assert.True(op.Timestamp > first);
        // Zero is accepted as well as one, since the load may have ended by now; two would mean
        // the repeat was queued separately.
        Assert.True(loader.ActiveOperations.Count(o => o == op) <= 1);
    }

    [Theory]
    [InlineData(Unknown)]   // the map does not know it
    [InlineData(Text)]      // not an animation
    public void A_failed_load_ends_done_without_an_asset_and_is_never_retried(string guid)
    {
        var loader = MeshLoader.Instance!;
        var op = loader.Load(guid);
        Assert.True(StepUntil(() => op.State == MeshLoadOperationState.Done));
        Assert.Null(op.Asset);
        Host.Step(2);
        // The held operation is returned in its Done state and is not put back in the active list,
        // so a failure is remembered.
        Assert.Same(op, loader.Load(guid));
        Assert.Equal(MeshLoadOperationState.Done, op.State);
        Assert.DoesNotContain(op, loader.ActiveOperations);
    }

    [Fact]
    public void Cancelling_drops_what_arrives_and_a_new_request_queues_the_same_operation_again()
    {
        var loader = MeshLoader.Instance!;
        var op = loader.Load(Flag);
        // Waiting for Running makes the cancel hit a load already under way rather than one still
        // queued.
        Assert.True(StepUntil(() => op.State == MeshLoadOperationState.Running));
        loader.CancelAllLoadOperations();
        Assert.Equal(MeshLoadOperationState.Cancelled, op.State);
        // Thirty frames give the abandoned load time to deliver, so a null asset shows that its
        // result was dropped.
        Host.Step(30);
        Assert.Null(op.Asset);
        Assert.DoesNotContain(op, loader.ActiveOperations);

        Assert.Same(op, loader.Load(Flag));
        // The new request resets the cancelled operation to Unknown, from where it can start
        // again.
        Assert.Equal(MeshLoadOperationState.Unknown, op.State);
        Assert.True(StepUntil(() => op.State == MeshLoadOperationState.Done));
        Assert.Equal("Flag", op.Asset!.Name);
    }

    [Fact]
    public void Two_animators_with_one_identifier_share_one_operation_and_one_load()
    {
        var animators = Enumerable.Range(0, 2).Select(i =>
        {
            var go = new SceneObject($"a{i}");
            var a = go.AddComponent<WendleEngine.MeshAnimator>();
            a.IsAsync = true;
            a.AnimationAssetGuid = Hop;
            return a;
        }).ToArray();

        var waits = animators.Select(a => a.Load(3)).ToArray();
        Assert.All(waits, Assert.NotNull);
        Assert.Same(animators[0].LoadOperation, animators[1].LoadOperation);
        // Both animators must finish, though only one operation is behind them; each takes its
        // animation from it.
        Assert.True(StepUntil(() => animators.All(a => a.IsLoaded && !a.IsLoading)));
        Assert.Same(animators[0].Animation, animators[1].Animation);
        Assert.Equal("Hop", animators[0].Animation!.Name);

        Assert.Null(animators[0].Load());   // already loaded
        // Unloading clears the animator's animation and operation and also the mesh it had put
        // into the filter.
        animators[0].Unload();
        Assert.Null(animators[0].Animation);
        Assert.Null(animators[0].LoadOperation);
        Assert.Null(animators[0].MeshFilter.SharedMesh);
    }

    /// <summary>
    /// Each row breaks one condition: the first has a valid identifier but is not asynchronous, the
    /// second is asynchronous with an empty identifier.
    /// </summary>
    [Theory]
    [InlineData(false, Hop)]
    [InlineData(true, "")]
    public void Load_starts_nothing_for_an_animator_that_is_not_asynchronous_or_has_no_identifier(bool isAsync, string guid)
    {
        var a = new SceneObject("a").AddComponent<WendleEngine.MeshAnimator>();
        a.IsAsync = isAsync;
        a.AnimationAssetGuid = guid;
        Assert.Null(a.Load());
        Assert.False(a.IsLoading);
        Assert.Empty(MeshLoader.Instance!.ActiveOperations);
    }

    /// <summary>
    /// Without inlining, the returned operation stays out of the test method's own frame, where a
    /// leftover reference could keep it alive through the collections below.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RequestAndForget(MeshLoader loader) => loader.Load(Unknown);

    [Fact]
    public void An_operation_nobody_holds_is_collected_and_leads_to_one_unloading_of_unused_assets()
    {
        // Operations of earlier tests are collected first, so their finalizers cannot raise the flag in this one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The flag is static and outlives a test, so it is lowered once pending finalizers have
        // run.
        MeshLoader.UnloadUnusedAssetsFlag = false;
        var loader = MeshLoader.Instance!;
        int unloads = 0;
        loader.OnUnloadUnusedAssets = () =>
        {
            unloads++;
            return null;
        };
        RequestAndForget(loader);
        // The operation must leave the active list first, because being listed there would keep it
        // reachable.
        Assert.True(StepUntil(() => loader.ActiveOperations.Count == 0 && loader.Find(Unknown)?.State == MeshLoadOperationState.Done));
        // A single collection is not relied on to find the operation, so up to five are tried,
        // stopping once its finalizer raises the flag.
        for (int i = 0; i < 5 && !MeshLoader.UnloadUnusedAssetsFlag; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(MeshLoader.UnloadUnusedAssetsFlag);

        // Stepping lets the loader notice the flag, lower it and call the callback. Three frames
        // also show that one raised flag does not cause repeated unloads.
        Host.Step(3);
        Assert.False(MeshLoader.UnloadUnusedAssetsFlag);
        Assert.Equal(1, unloads);
        Assert.False(loader.CachedOperations.ContainsKey(Unknown));
    }
}
