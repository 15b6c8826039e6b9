/*
 * Follows a ResourceReferenceLoader request from a GUID to an asset or an error text. The
 * constructor gives each test the same content: a resource map of five records, one built-in text,
 * and a written bundle "gym" with its entry in the bundle map. A test calls Load or LoadAsync,
 * steps frames with StepUntil while an asynchronous request runs, then reads asset and error.
 * Tests that need other content replace a map or clear the content before they make their request.
 */
using Engine;
using WendleCore.AssetBundles;
using WendleCore.Resources;

namespace Wendle.Runtime.Tests.Runtime.Resources;

/// <summary>
/// Sits on the root of the "Ball" template in the bundle, so a load by this type has a component to
/// find.
/// </summary>
public sealed class Ball : Behaviour { }

/// <summary>
/// Put on no template here: asking for it gives a load that finds the prefab but not the component.
/// </summary>
public sealed class Hoop : Behaviour { }

public sealed class ResourceReferenceLoaderTests : RuntimeTest
{
    const string TextGuid = "10000000000000000000000000000001";
    const string BundledGuid = "20000000000000000000000000000002";
    /// <summary>
    /// Its record names a bundle and a resource path, and the two hold different texts, so the text
    /// that comes back tells which route was taken.
    /// </summary>
    const string BothGuid = "30000000000000000000000000000003";
    const string TemplateGuid = "40000000000000000000000000000004";
    /// <summary>
    /// Has a record in the map, but one with neither a bundle nor a resource path, so it fails
    /// later than a GUID the map does not know.
    /// </summary>
    const string NowhereGuid = "50000000000000000000000000000005";


    public ResourceReferenceLoaderTests()
    {
        // The arguments are asset path, GUID, bundle name and resource path. The loader picks its
        // route from the last two.
        UseResourceMap(
            new ResourceMapValue("Assets/Wendle/Resources/Greeting.txt", TextGuid, "", "Greeting"),
            new ResourceMapValue("Assets/Dwellton/Gym/Notes.txt", BundledGuid, "gym", ""),
            new ResourceMapValue("Assets/Dwellton/Gym/Both.txt", BothGuid, "gym", "Greeting"),
            new ResourceMapValue("Assets/Dwellton/Gym/Ball.prefab", TemplateGuid, "gym", ""),
            new ResourceMapValue("Assets/Dwellton/Gym/Lost.txt", NowhereGuid, "", ""));
        TestContent.AddText("Greeting", "hello");
        UseBundleMap(new AssetBundleMetadata("gym", default, 0, "", AssetBundleAdaptorType.StreamingAssets));
        // Entries are found by asset path, so these paths must match the ones in the resource map
        // letter for letter.
        TestContent.WriteBundle(Application.StreamingAssetsPath, "gym",
            ("Assets/Dwellton/Gym/Notes.txt", new TextAsset("from the bundle")),
            ("Assets/Dwellton/Gym/Both.txt", new TextAsset("from the bundle too")),
            ("Assets/Dwellton/Gym/Ball.prefab", TestContent.Template("Ball", typeof(Ball))));
    }

    static ResourceReference Ref(string guid) => new(guid);

    /// <summary>
    /// The GUID of f's is absent from the map while NowhereGuid is in it without a location. Both
    /// give the same text, so the message alone does not tell the two cases apart.
    /// </summary>
    public static TheoryData<string?, string> Refused => new()
    {
        { null, "Invalid resource reference: " },
        { "", "Invalid resource reference: guid = " },
        { "ffffffffffffffffffffffffffffffff", "The referenced asset is not in an asset bundle or resources folder." },
        { NowhereGuid, "The referenced asset is not in an asset bundle or resources folder." },
    };

    /// <summary>
    /// No frame is stepped between request and assertions, so an error that arrived a frame later
    /// would fail here, for LoadAsync as well. The log is cleared first so that ErrorLines speaks
    /// of these calls alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Requests_that_cannot_start_fail_at_once_without_logging(string? guid, string error)
    {
        ClearLog();
        foreach (var request in new[] { Load(guid), LoadAsync(guid) })
        {
            Assert.True(request.isDone);
            Assert.Equal(error, request.error);
            Assert.Null(request.asset);
        }
        Assert.Empty(ErrorLines());

        // A null GUID stands for passing no reference at all, not for a reference that holds null.
        ResourceReferenceLoaderRequest Load(string? g) => ResourceReferenceLoader.Load<TextAsset>(g == null ? null : Ref(g));
        ResourceReferenceLoaderRequest LoadAsync(string? g) => ResourceReferenceLoader.LoadAsync<TextAsset>(g == null ? null : Ref(g));
    }

    [Fact]
    public void Without_a_resource_map_the_error_carries_the_map_failure()
    {
        // Removes what the constructor set up, the resource map included. The failure to load the
        // map does not escape as an exception: it ends up in request.error behind the adaptor
        // prefix.
        TestContent.Clear();
        var request = ResourceReferenceLoader.Load<TextAsset>(Ref(TextGuid));
        Assert.StartsWith("Could not create adaptor: ", request.error);
        Assert.Contains("Could not load resource map.", request.error);
    }

    [Fact]
    public void A_synchronous_built_in_load_is_finished_when_it_returns()
    {
        var request = ResourceReferenceLoader.Load<TextAsset>(Ref(TextGuid));
        Assert.True(request.isDone);
        Assert.Null(request.error);
        Assert.Equal("hello", ((TextAsset)request.asset!).Text);
        // A second load returns the same object, so built-in assets are shared: changing one
        // changes it for every holder.
        Assert.Same(request.asset, ResourceReferenceLoader.Load<TextAsset>(Ref(TextGuid)).asset);
    }

    /// <summary>
    /// The path exists but holds a TextAsset. The mismatch is reported on the request only and
    /// nothing is logged, unlike the failed bundle loads further down, which do both.
    /// </summary>
    [Fact]
    public void A_built_in_load_of_the_wrong_type_reports_path_and_type()
    {
        var request = ResourceReferenceLoader.Load<ObjectTemplate>(Ref(TextGuid));
        Assert.Null(request.asset);
        Assert.Equal("Could not load asset from resources: resource path = Greeting, resource type = Engine.ObjectTemplate", request.error);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void An_asynchronous_built_in_load_can_be_waited_on()
    {
        var request = ResourceReferenceLoader.LoadAsync(Ref(TextGuid), typeof(TextAsset));
        // Still waiting because no frame has run since the call; the load ends only as StepUntil
        // drives the host.
        Assert.True(request.keepWaiting);
        Assert.True(StepUntil(() => request.isDone));
        Assert.Equal("hello", ((TextAsset)request.asset!).Text);
    }

    [Fact]
    public void A_record_with_both_a_bundle_and_a_resource_path_loads_from_the_bundle()
    {
        var request = ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(BothGuid));
        Assert.True(StepUntil(() => request.isDone));
        Assert.Null(request.error);
        Assert.Equal("from the bundle too", ((TextAsset)request.asset!).Text);
    }

    [Fact]
    public void An_asynchronous_bundle_load_holds_the_bundle_only_while_the_asset_loads()
    {
        var request = ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(BundledGuid));
        Assert.True(StepUntil(() => request.isDone));
        var asset = Assert.IsType<TextAsset>(request.asset);

        // Leaves the loader frames in which to drop its hold on the bundle once the request is
        // done.
        Host.Step(2);
        Assert.Null(AssetBundleReference.FindReference("gym"));
        Assert.Empty(AssetBundle.AllLoaded);
        // The bundle is already unloaded here, so the unload has to leave assets taken from it
        // alive.
        Assert.False(asset.IsDestroyed);
        Assert.Equal("from the bundle", asset.Text);
    }

    /// <summary>
    /// A synchronous call cannot wait for a bundle, so it fails at once if nobody holds "gym" and
    /// does not start loading it.
    /// </summary>
    [Fact]
    public void A_synchronous_bundle_load_needs_the_bundle_to_be_held_already()
    {
        ClearLog();
        var request = ResourceReferenceLoader.Load<TextAsset>(Ref(BundledGuid));
        Assert.True(request.isDone);
        Assert.Equal("Could not load asset from asset bundle: asset bundle not loaded: gym", request.error);
        Assert.Empty(ErrorLines());

        // The caller must retain the reference, step until it is done, and keep the hold until
        // Load has returned. Release balances Retain.
        var held = AssetBundleReference.FindOrCreateReference("gym");
        held.Retain();
        Assert.True(StepUntil(() => held.isDone));
        request = ResourceReferenceLoader.Load<TextAsset>(Ref(BundledGuid));
        Assert.True(request.isDone);
        Assert.Equal("from the bundle", ((TextAsset)request.asset!).Text);
        held.Release();
    }

    /// <summary>
    /// The bundle entry is an ObjectTemplate, yet the request hands back the Ball on its root and
    /// not the template.
    /// </summary>
    [Fact]
    public void A_component_type_gives_that_component_on_the_template_root()
    {
        var request = ResourceReferenceLoader.LoadAsync<Ball>(Ref(TemplateGuid));
        Assert.True(StepUntil(() => request.isDone));
        Assert.Null(request.error);
        Assert.IsType<Ball>(request.asset);
    }

    [Fact]
    public void A_template_without_the_component_is_a_failed_load()
    {
        var request = ResourceReferenceLoader.LoadAsync<Hoop>(Ref(TemplateGuid));
        Assert.True(StepUntil(() => request.isDone));
        Assert.Null(request.asset);
        // The type in the message is the one asked for, by full name, not the type of the asset
        // stored at that path.
        var expected = $"Could not load asset from asset bundle: asset bundle name = gym, asset path = Assets/Dwellton/Gym/Ball.prefab, asset type = {typeof(Hoop).FullName}";
        Assert.Equal(expected, request.error);
        Assert.Contains(expected, ErrorLines());
    }

    [Fact]
    public void An_asset_missing_from_the_bundle_is_reported_and_logged()
    {
        // Points a known GUID at a path the written bundle lacks, so the map lookup and the bundle
        // load succeed and only the last step, finding the asset, fails.
        UseResourceMap(new ResourceMapValue("Assets/Dwellton/Gym/Gone.txt", BundledGuid, "gym", ""));
        var request = ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(BundledGuid));
        Assert.True(StepUntil(() => request.isDone));
        const string expected = "Could not load asset from asset bundle: asset bundle name = gym, asset path = Assets/Dwellton/Gym/Gone.txt, asset type = Engine.TextAsset";
        Assert.Equal(expected, request.error);
        Assert.Contains(expected, ErrorLines());
    }

    [Fact]
    public void A_bundle_that_fails_to_load_gives_its_error()
    {
        UseResourceMap(new ResourceMapValue("Assets/Dwellton/Pool/Notes.txt", BundledGuid, "pool", ""));
        UseBundleMap(new AssetBundleMetadata("pool", default, 0, "", AssetBundleAdaptorType.OnDemandResources));

        var request = ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(BundledGuid));
        Assert.True(StepUntil(() => request.isDone));

        // The request carries the adaptor's bare text, while the log puts the bundle's name in
        // front of it.
        var error = $"OnDemandResources is not available on the current platform: {Application.Platform}";
        Assert.Equal(error, request.error);
        Assert.Contains($"Failed to load AssetBundle pool: {error}", ErrorLines());
    }

    /// <summary>
    /// Both calls still return a request although Instance is null. Asset and error are both null,
    /// so a caller that tests only the error would take this for a success.
    /// </summary>
    [Fact]
    public void Once_the_app_quits_requests_finish_at_once_empty()
    {
        Host.Shutdown();
        Assert.Null(ResourceReferenceLoader.Instance);
        foreach (var request in new[] { ResourceReferenceLoader.Load<TextAsset>(Ref(TextGuid)), ResourceReferenceLoader.LoadAsync<TextAsset>(Ref(BundledGuid)) })
        {
            Assert.True(request.isDone);
            Assert.Null(request.asset);
            Assert.Null(request.error);
        }
    }

    [Fact]
    public void The_loader_is_one_object_kept_across_scenes()
    {
        var loader = ResourceReferenceLoader.Instance!;
        Assert.Same(loader, ResourceReferenceLoader.Instance);
        Assert.Equal("ResourceReferenceLoader", loader.SceneObject.Name);
        // Living in this scene is what lets the loader, and the requests it runs, outlast a scene
        // change.
        Assert.Equal("KeepAcrossScenes", loader.SceneObject.Scene.Name);
    }
}
