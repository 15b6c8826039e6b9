/*
 * Checks the bundle adaptors and the address helpers around them. Packed bundles are read from
 * real files in the test's content folder, while the low disk space wrapper and the bundle
 * reference are driven by a FakeBundleAdaptor that the test finishes by hand. Success shows as a
 * bundle with progress 1, failure of a source as an error with progress -1. The remaining tests
 * cover how addresses are joined and escaped, and when lookup results expire. Several tests
 * replace static hooks, which must be set before the code that consults them runs.
 */
using Engine;
using WendleCore.AssetBundles;

namespace Wendle.Runtime.Tests.Runtime.Bundles;

public sealed class AdaptorTests : RuntimeTest
{
    /// <summary>
    /// Reading the path on each use picks up the folder the base constructor set for the current
    /// test.
    /// </summary>
    static StreamingAssetsAdaptorOptions Options => new() { StreamingAssetsPath = Application.StreamingAssetsPath };

    [Fact]
    public void A_packed_bundle_loads_from_the_content_folder()
    {
        // A bundle without assets is enough, since only the loading of the file is examined.
        TestContent.WriteBundle(Application.StreamingAssetsPath, "title");
        using var adaptor = new StreamingAssetsAdaptor("title", Options, false);
        Assert.True(StepUntil(() => adaptor.isDone));

        Assert.NotNull(adaptor.assetBundle);
        Assert.Null(adaptor.error);
        Assert.Equal(1f, adaptor.progress);
        Assert.Equal("title", adaptor.assetBundleName);
        Assert.True(adaptor.canSkipLowDiskSpaceCheck);
        Assert.Contains("[StreamingAssetsAdaptor] Load asset bundle : title", Lines(LogLevel.Info));
    }

    [Fact]
    public void A_missing_packed_file_fails_with_its_path()
    {
        // No file was written, and the adaptor reports this through error once it is done instead
        // of throwing.
        using var adaptor = new StreamingAssetsAdaptor("title", Options, false);
        Assert.True(StepUntil(() => adaptor.isDone));

        Assert.Null(adaptor.assetBundle);
        Assert.Equal($"Could not load asset bundle from file: {Path.Combine(Application.StreamingAssetsPath, "title")}", adaptor.error);
        Assert.Equal(-1f, adaptor.progress);
    }

    [Fact]
    public void Download_only_skips_a_packed_bundle_at_once()
    {
        // The file does not exist here either, yet there is no error: with the last argument true,
        // the adaptor finishes without trying to load it.
        using var adaptor = new StreamingAssetsAdaptor("title", Options, true);

        Assert.True(adaptor.isDone);
        Assert.Null(adaptor.assetBundle);
        Assert.Null(adaptor.error);
        Assert.Equal(1f, adaptor.progress);
        Assert.Contains("[StreamingAssetsAdaptor] Bundle loading skipped : title", Lines(LogLevel.Info));
    }

    [Fact]
    public void Packed_adaptor_arguments_are_checked()
    {
        // The name given to Throws must match the exception's parameter name. An empty bundle name
        // is refused just like a null one, and default options carry a null path.
        Assert.Throws<ArgumentNullException>("assetBundleName", () => new StreamingAssetsAdaptor("", Options, false));
        Assert.Throws<ArgumentNullException>("options.StreamingAssetsPath", () => new StreamingAssetsAdaptor("title", default, false));
    }

    [Fact]
    public void On_demand_resources_fail_in_the_frame_they_are_asked_for()
    {
        var adaptor = new OnDemandResourcesAdaptor("pool", false, null);

        // No frame has been stepped yet, so the failure is already there when the constructor
        // returns.
        Assert.True(adaptor.isDone);
        Assert.Equal($"OnDemandResources is not available on the current platform: {Application.Platform}", adaptor.error);
        Assert.Equal(-1f, adaptor.progress);
        Host.Step(2);
        adaptor.Dispose();
        Assert.Contains("OnDemandResourcesAdaptor.Dispose()", Lines(LogLevel.Info));
    }

    /// <summary>
    /// Only a low disk together with a source that cannot skip the check leads to a cancel; a low
    /// disk with canSkip true leaves the source waiting as usual.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    public void The_low_disk_space_wrapper_cancels_only_sources_that_need_space(bool diskLow, bool canSkip, bool cancelled, bool expectError)
    {
        if (diskLow) LowDiskSpaceAssetBundleAdaptor.IsDiskSpaceLow = () => true;
        var inner = new FakeBundleAdaptor("gym") { CanSkip = canSkip, Progress = 0.25f };
        var wrapper = new LowDiskSpaceAssetBundleAdaptor(inner);

        Assert.Equal(!cancelled, wrapper.keepWaiting);
        Assert.Equal(cancelled, wrapper.isCancelled);
        Assert.Equal(expectError ? LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError : null, wrapper.error);
        // Even when cancelled, the wrapper passes on the inner progress of 0.25 and leaves the
        // source undisposed; disposing the wrapper is what releases it.
        Assert.Equal(0.25f, wrapper.progress);
        Assert.Equal("gym", wrapper.assetBundleName);
        Assert.Equal(canSkip, wrapper.canSkipLowDiskSpaceCheck);
        Assert.False(inner.Disposed);

        wrapper.Dispose();
        Assert.True(inner.Disposed);
        Assert.Contains("WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> Dispose", Lines(LogLevel.Info));
    }

    [Fact]
    public void The_low_disk_space_wrapper_passes_results_through_and_tolerates_no_source()
    {
        var inner = new FakeBundleAdaptor("gym");
        var wrapper = new LowDiskSpaceAssetBundleAdaptor(inner);
        inner.Fail("broken");
        Assert.True(wrapper.isDone);
        Assert.Equal("broken", wrapper.error);

        // With no source there is nothing to wait for, so the wrapper is done at once, with an
        // empty error string rather than null.
        var empty = new LowDiskSpaceAssetBundleAdaptor(null);
        Assert.True(empty.isDone);
        Assert.Equal("", empty.error);
        Assert.Null(empty.assetBundleName);
        Assert.Equal(0f, empty.progress);
        Assert.Contains("WendleCore.AssetBundles.LowDiskSpaceAssetBundleAdaptor-> adaptor instance passed to constructor is null.", Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_low_disk_cancel_fails_the_reference_with_the_error_code()
    {
        var inner = new FakeBundleAdaptor("gym");
        // The factory must be in place before the reference asks for its adaptor.
        AssetBundleReference.CreateAdaptor = _ => new LowDiskSpaceAssetBundleAdaptor(inner);
        var reference = AssetBundleReference.FindOrCreateReference("gym");
        reference.Retain();
        Host.Step();
        Assert.True(reference.keepWaiting);

        // Space runs out only after loading has begun, which shows that the check is repeated
        // while the reference waits.
        LowDiskSpaceAssetBundleAdaptor.IsDiskSpaceLow = () => true;
        Host.Step();
        Assert.Equal(LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, reference.error);
        // The -1 comes from the reference, as the wrapper would pass on the inner progress of 0.
        Assert.Equal(-1f, reference.progress);
        Assert.True(inner.Disposed);
    }

    [Theory]
    [InlineData("http://host/|/bundles/v1/|gym", "http://host/bundles/v1/gym")]
    [InlineData("http://host///|//bundles//|//gym", "http://host/bundles/gym")]
    [InlineData("http://host/||gym", "http://host/gym")]
    [InlineData("http://host|~|gym", "http://host/gym")]
    [InlineData("~|~|gym", "gym")]
    [InlineData("/root|a/b/|c", "/root/a/b/c")]
    [InlineData("~|~|~", "")]
    public void Address_parts_are_joined_with_single_slashes(string parts, string expected)
    {
        var split = parts.Split('|').Select(p => p == "~" ? null : p).ToArray();
        Assert.Equal(expected, HostedAssetBundleAdaptor.CombineUrl(split));
    }

    [Fact]
    public void The_lookup_address_has_one_value_per_parameter()
    {
        Assert.Null(HostedAssetBundleHostProvider.GetRequestUrl(""));
        Assert.Null(HostedAssetBundleHostProvider.GetRequestUrl(null));
        // Trailing slashes of the host are dropped, and the four standard parameters appear with
        // empty values when nothing supplies them.
        Assert.Equal("https://look.up/config/hab?appVersion=&locale=&platform=&bundleId=",
            HostedAssetBundleHostProvider.GetRequestUrl("https://look.up//"));

        HostedAssetBundleHostProvider.CollectAppInfo = info =>
        {
            info[HostedAssetBundleHostProvider.AppInfoAppVersionKey] = "1.2 beta";
            info[HostedAssetBundleHostProvider.AppInfoLocaleKey] = "en-US";
            // The "&" and "=" must be escaped to %26 and %3D, or this value would add a parameter
            // x of its own.
            info[HostedAssetBundleHostProvider.AppInfoPlatformKey] = "Linux&x=1";
            info[HostedAssetBundleHostProvider.AppInfoBundleIdKey] = "com.dwellton";
        };
        Assert.Equal("https://look.up/config/hab?appVersion=1.2%20beta&locale=en-US&platform=Linux%26x%3D1&bundleId=com.dwellton",
            HostedAssetBundleHostProvider.GetRequestUrl("https://look.up"));

        // Adding a second handler keeps the first, so bundleId is still filled. The product line
        // is appended only when a handler supplies it.
        HostedAssetBundleHostProvider.CollectAppInfo += info => info[HostedAssetBundleHostProvider.AppProductLineKey] = "kids/2";
        Assert.EndsWith("&bundleId=com.dwellton&productLine=kids%2F2", HostedAssetBundleHostProvider.GetRequestUrl("https://look.up"));
    }

    [Fact]
    public void Lookup_results_expire()
    {
        // A null address puts the provider in the Error state at once, and that result has a
        // lifetime too.
        var provider = new HostedAssetBundleHostProvider(AssetBundleLoader.Instance, null);
        Assert.Equal(HostProviderState.Error, provider.State);
        Assert.Contains("[HostedAssetBundleHostProvider] Url is empty.", Lines(LogLevel.Warning));
        Assert.False(provider.keepWaiting);
        Assert.False(provider.HasExpiredData);

        // After 840 steps the result is still valid, and after 61 more, 901 in all, it has
        // expired, so the limit lies between the two.
        Host.Step(14 * 60);
        Assert.False(provider.HasExpiredData);
        Host.Step(61);
        Assert.True(provider.HasExpiredData);

        Assert.Equal(default, HostedAssetBundleHostProvider.GetExpiresAt(HostProviderState.Unknown));
    }
}
