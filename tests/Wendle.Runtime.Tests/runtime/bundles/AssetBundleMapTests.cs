/*
 * Checks how the bundle map turns its JSON text into metadata, what remains when that text is
 * broken or absent, and which adaptor it makes for a bundle. Tests install a map through
 * UseBundleMapText or UseBundleMap before they read AssetBundleMap.Instance, because the same
 * instance is handed out again once it has been read. Log lines are part of the checked behaviour,
 * so exact warnings and errors are compared. The last test ties the map to AssetBundleCache, which
 * takes the hash from the map when it is given only a name.
 */
using Engine;
using WendleCore.AssetBundles;

namespace Wendle.Runtime.Tests.Runtime.Bundles;

public sealed class AssetBundleMapTests : RuntimeTest
{
    const string Hash = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The unknown keys "extra" and "comment" must be skipped without failing the file, and title
    /// leaves out hash, crc and path to bring out their defaults. The crc 3735928559 is above
    /// int.MaxValue (2147483647), so it survives only when read as unsigned.
    /// </summary>
    const string GoodMap = """
        {
          "assetBundles": [
            { "name": "gym", "hash": "0123456789abcdef0123456789abcdef", "crc": 3735928559, "path": "bundles/v2/", "adaptorType": 3, "extra": true },
            { "name": "title", "adaptorType": 1 }
          ],
          "comment": "ignored"
        }
        """;

    [Fact]
    public void The_map_file_is_read_with_defaults_for_missing_keys()
    {
        UseBundleMapText(GoodMap);
        var map = AssetBundleMap.Instance;

        var gym = map.GetAssetBundleMetadata("gym")!;
        Assert.Equal(Hash, gym.Hash.ToString());
        Assert.Equal(3735928559u, gym.Crc);
        Assert.Equal("bundles/v2/", gym.Path);
        Assert.Equal(AssetBundleAdaptorType.HostedAssetBundle, map.GetAdaptorType("gym"));

        var title = map.GetAssetBundleMetadata("title")!;
        Assert.False(title.Hash.IsValid);
        Assert.Equal(0u, title.Crc);
        Assert.Null(title.Path);
        // An unknown name yields the default hash instead of throwing, so a caller cannot rely on
        // an exception to learn that a bundle is not in the map.
        Assert.Equal(default, map.GetAssetBundleHash("nothing"));
        Assert.Same(map, AssetBundleMap.Instance);
    }

    [Fact]
    public void The_written_form_reads_back_the_same()
    {
        // Only gym has a digest. For title the sha256 key is left out of the text altogether,
        // while its default hash is written as 32 zeros and its empty path as "".
        var map = new AssetBundleMap(new List<AssetBundleMetadata>
        {
            new("gym", Hash128.Parse(Hash), 42, "bundles", AssetBundleAdaptorType.HostedAssetBundle, "ab".PadLeft(64, '0')),
            new("title", default, 7, "", AssetBundleAdaptorType.StreamingAssets),
        });
        var text = map.ToJsonString();
        Assert.Equal(
            "{\"assetBundles\":[{\"name\":\"gym\",\"hash\":\"0123456789abcdef0123456789abcdef\",\"crc\":42,\"path\":\"bundles\",\"adaptorType\":3,\"sha256\":\""
            + "ab".PadLeft(64, '0') + "\"},{\"name\":\"title\",\"hash\":\"00000000000000000000000000000000\",\"crc\":7,\"path\":\"\",\"adaptorType\":1}]}",
            text);

        // Reading back the indented form shows that whitespace does not matter. Comparing the
        // compact text of the reloaded map then covers all written fields at once.
        UseBundleMapText(map.ToJsonString(prettyPrint: true));
        Assert.Equal(text, AssetBundleMap.Instance.ToJsonString());
        Assert.Equal("ab".PadLeft(64, '0'), AssetBundleMap.Instance.GetAssetBundleMetadata("gym")!.Sha256);
    }

    /// <summary>
    /// In order: cut-off JSON, a repeated name, a hash that does not parse, a negative value for
    /// the unsigned crc, an entry without a name, and a literal null, which is valid JSON but holds
    /// no map. One bad entry spoils the whole file; no partial map is kept.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        "{ \"assetBundles\": [ { \"name\": \"gym\" ",
        "{ \"assetBundles\": [ { \"name\": \"gym\" }, { \"name\": \"gym\" } ] }",
        "{ \"assetBundles\": [ { \"name\": \"gym\", \"hash\": \"not-a-hash\" } ] }",
        "{ \"assetBundles\": [ { \"name\": \"gym\", \"crc\": -1 } ] }",
        "{ \"assetBundles\": [ { \"hash\": \"0123456789abcdef0123456789abcdef\" } ] }",
        "null",
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_an_empty_map_for_the_whole_run(string text)
    {
        UseBundleMapText(text);

        Assert.Empty(AssetBundleMap.Instance.AssetBundleNamesToMetadata);
        Assert.Contains("[AssetBundleMap] Could not parse file AssetBundleMap from resources.", ErrorLines());
        Assert.Contains("[AssetBundleMap] Could not load map. Using default empty map.", Lines(LogLevel.Warning));

        // With the empty map a load does not throw: no adaptor can be made for the name, and the
        // reference carries that as its error.
        var reference = AssetBundleReference.FindOrCreateReference("gym");
        Assert.Equal("Could not create adaptor for asset bundle: gym", reference.error);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_map_with_a_warning()
    {
        Assert.Empty(AssetBundleMap.Instance.AssetBundleNamesToMetadata);
        // No map was installed, so there is nothing to parse and no error. The whole list is
        // compared, so one extra warning would fail the test.
        Assert.Equal(new[] { "[AssetBundleMap] Could not load map. Using default empty map." }, Lines(LogLevel.Warning));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void Each_lookup_of_an_unknown_name_warns()
    {
        UseBundleMapText(GoodMap);
        var map = AssetBundleMap.Instance;
        ClearLog();

        Assert.Equal(AssetBundleAdaptorType.Unknown, map.GetAdaptorType("pool"));
        Assert.Equal(AssetBundleAdaptorType.Unknown, map.GetAdaptorType("pool"));
        // The warning is not held back for a name already reported: two lookups give two lines.
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l == "[AssetBundleMap] No information found for asset bundle pool."));
    }

    /// <summary>
    /// OnDemandResources and HostedAssetBundle both come out wrapped in the disk space check. The
    /// value 9 lies outside the named kinds and must give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(AssetBundleAdaptorType.StreamingAssets, typeof(StreamingAssetsAdaptor))]
    [InlineData(AssetBundleAdaptorType.OnDemandResources, typeof(LowDiskSpaceAssetBundleAdaptor))]
    [InlineData(AssetBundleAdaptorType.HostedAssetBundle, typeof(LowDiskSpaceAssetBundleAdaptor))]
    [InlineData(AssetBundleAdaptorType.PlayAssetDelivery, null)]
    [InlineData(AssetBundleAdaptorType.Unknown, null)]
    [InlineData((AssetBundleAdaptorType)9, null)]
    public void The_source_follows_the_recorded_kind(AssetBundleAdaptorType type, Type? expected)
    {
        UseBundleMap(new AssetBundleMetadata("gym", Hash128.Parse(Hash), 0, "", type));
        AddBuiltIn(HostedAssetBundlePrefs_Generated.ResourceName, new HostedAssetBundlePrefs_Generated("", ""));
        ClearLog();

        // A using declaration accepts null, which covers the kinds that get no adaptor.
        using var adaptor = AssetBundleMap.Instance.CreateAdaptor("gym", true, null);

        Assert.Equal(expected, adaptor?.GetType());
        // The line is expected for the null cases too, so it reports the attempt and not a
        // success.
        Assert.Contains($"[WendleCore.AssetBundles] Creating an adaptor type [{type}] for asset bundle: gym", Lines(LogLevel.Info));
        if (type == AssetBundleAdaptorType.PlayAssetDelivery)
            Assert.Contains("[AssetBundleMap] Could not create PlayAssetDelivery adaptor, platform not supported or WENDLE_ANDROID_USE_PLAY_ASSET_DELIVERY needs to be set", ErrorLines());
    }

    /// <summary>
    /// Unknown and PlayAssetDelivery are neither local nor remote, so one answer cannot be had by
    /// negating the other.
    /// </summary>
    [Theory]
    [InlineData(AssetBundleAdaptorType.Unknown, false, false)]
    [InlineData(AssetBundleAdaptorType.StreamingAssets, true, false)]
    [InlineData(AssetBundleAdaptorType.OnDemandResources, false, true)]
    [InlineData(AssetBundleAdaptorType.HostedAssetBundle, false, true)]
    [InlineData(AssetBundleAdaptorType.PlayAssetDelivery, false, false)]
    public void Local_and_remote_kinds(AssetBundleAdaptorType type, bool local, bool remote)
    {
        Assert.Equal(local, type.IsLocal());
        Assert.Equal(remote, type.IsRemote());
    }

    [Fact]
    public void The_cache_is_not_asked_about_names_the_map_does_not_know()
    {
        UseBundleMapText(GoodMap);
        // Three different reasons for false: pool is not in the map, title has no valid hash, and
        // gym has a hash but no file yet.
        Assert.False(AssetBundleCache.IsAssetBundleCached("pool"));
        Assert.False(AssetBundleCache.IsAssetBundleCached("title"));
        Assert.False(AssetBundleCache.IsAssetBundleCached("gym"));

        // The cache path is root, bundle name, hash, data file name. One byte is enough, because
        // the query looks for the file and does not check its content.
        var file = Path.Combine(BundleCache.Root, "gym", Hash, BundleCache.DataFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new byte[] { 1 });
        Assert.True(AssetBundleCache.IsAssetBundleCached("gym"));
        Assert.True(AssetBundleCache.IsAssetBundleCached(AssetBundleMap.Instance.GetAssetBundleMetadata("gym")));
        // The default argument is not replaced by the map's hash, though the name alone was found
        // just above.
        Assert.False(AssetBundleCache.IsAssetBundleCached("gym", default));
    }
}
