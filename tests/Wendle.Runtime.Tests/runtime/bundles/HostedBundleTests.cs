/*
 * Runs hosted loading from end to end against a local LoopbackServer: a lookup asks for a host,
 * the bundle is fetched from that host or from the default one, checked, kept in BundleCache and
 * opened. The constructor builds one bundle and serves the same bytes under /default and /cdn, so
 * the recorded request paths tell which host was used. Tests set the lookup's reply with
 * LookupAnswers, change the map or settings if needed, and then call Load, which steps frames
 * until the reference is done. Replies, map and settings have to be in place before the load
 * starts.
 */
using System.Security.Cryptography;
using Dwellton.TestSupport;
using Engine;
using WendleCore.AssetBundles;

namespace Wendle.Runtime.Tests.Runtime.Bundles;

public sealed class HostedBundleTests : RuntimeTest
{
    readonly Hash128 m_Hash;
    static readonly Hash128 s_OldHash = Hash128.Parse("fedcba9876543210fedcba9876543210");

    readonly LoopbackServer m_Server = new();
    readonly byte[] m_Bytes;

    public HostedBundleTests()
    {
        m_Bytes = TestContent.HostedBundle("gym", ("Assets/Dwellton/Gym/Notes.txt", new TextAsset("hosted")));
        var baked = Path.Combine(TempDir, "gym");
        File.WriteAllBytes(baked, m_Bytes);
        // The hash is worked out from the file just written, so the map entry matches the bytes
        // the server hands out.
        var metadata = AssetBundleMetadata.FromFile("gym", baked, AssetBundleAdaptorType.HostedAssetBundle, "/bundles/");
        m_Hash = metadata.Hash;
        UseBundleMap(metadata);
        // The default host ends with a slash and the bundle path starts with one, yet the route
        // below has a single slash: "/default/" and "/bundles/" and "gym" must join to
        // /default/bundles/gym.
        AddBuiltIn(HostedAssetBundlePrefs_Generated.ResourceName,
            new HostedAssetBundlePrefs_Generated(m_Server.BaseUrl + "/default/", m_Server.BaseUrl + "/lookup/"));
        m_Server.Route("/default/bundles/gym", new LoopbackServer.Reply(200, m_Bytes));
        m_Server.Route("/cdn/bundles/gym", new LoopbackServer.Reply(200, m_Bytes));
    }

    /// <summary>
    /// Keeps the name, hash and path of the constructor's entry and changes only the CRC and
    /// digest, so a different outcome comes from the check alone. Call it before the load.
    /// </summary>
    void UseMap(uint crc, string? sha256 = null)
        => UseBundleMap(new AssetBundleMetadata("gym", m_Hash, crc, "/bundles/", AssetBundleAdaptorType.HostedAssetBundle, sha256));

    /// <summary>
    /// The route is matched by path only; the lookup's query string does not have to be given here.
    /// </summary>
    void LookupAnswers(string json, int status = 200) => m_Server.Route("/lookup/config/hab", LoopbackServer.Reply.Json(json, status));

    /// <summary>
    /// Has no trailing slash, unlike the default host, so the two together cover both ways of
    /// joining host and path.
    /// </summary>
    string CdnHost => m_Server.BaseUrl + "/cdn";

    AssetBundleReference Load()
    {
        var reference = AssetBundleReference.FindOrCreateReference("gym");
        // Without this hold the reference would dispose itself once the load had ended, before the
        // caller could look at it. The hold passes to the caller, whose Release lets the bundle
        // go.
        reference.Retain();
        Assert.True(StepUntil(() => reference.isDone));
        return reference;
    }

    [Fact]
    public void The_host_from_the_lookup_serves_the_bundle_into_the_cache()
    {
        // The status number inside the reply does not decide anything here: 7 is accepted and the
        // host is still used.
        LookupAnswers($$"""{ "status": 7, "hab": { "host": "{{CdnHost}}" } }""");

        var reference = Load();

        Assert.Null(reference.error);
        Assert.Equal(1f, reference.progress);
        Assert.NotNull(reference.assetBundle);
        // The full list in order: one lookup, with its unset values sent as empty parameters, then
        // one download from the host it named and none from the default host.
        Assert.Equal(new[] { "/lookup/config/hab?appVersion=&locale=&platform=&bundleId=", "/cdn/bundles/gym" }, m_Server.Requests);
        Assert.Equal(new[] { m_Hash }, BundleCache.GetCachedVersions("gym"));
        Assert.Contains($"[HostedAssetBundleAdaptor] KernoWebRequest for url {CdnHost}/bundles/gym", Lines(LogLevel.Info));
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith($"[HostedAssetBundleHostProvider] Request complete: hostname = {CdnHost} (rawdata = ", StringComparison.Ordinal));
        reference.Release();
    }

    [Fact]
    public void A_referenced_asset_loads_from_a_hosted_bundle()
    {
        LookupAnswers($$"""{ "hab": { "host": "{{CdnHost}}" } }""");
        // Maps the identifier to an asset inside gym, so loading by identifier has to fetch the
        // hosted bundle first.
        UseResourceMap(new WendleCore.Resources.ResourceMapValue("Assets/Dwellton/Gym/Notes.txt", "60000000000000000000000000000006", "gym", ""));

        var request = WendleCore.Resources.ResourceReferenceLoader.LoadAsync<TextAsset>(new WendleCore.Resources.ResourceReference("60000000000000000000000000000006"));
        Assert.True(StepUntil(() => request.isDone));

        Assert.Null(request.error);
        Assert.Equal("hosted", ((TextAsset)request.asset!).Text);
    }

    /// <summary>
    /// Each row gives the reply, its HTTP status and the start of the expected warning; an empty
    /// warning means none is looked for. A 500 is refused even though its body names a host. In the
    /// long case the reply has 2 + 300 = 302 characters and the log keeps the first 200, which is
    /// the brace, the space and 198 x.
    /// </summary>
    public static TheoryData<string, int, string> FailedLookups => new()
    {
        { "{ not json", 200, "[HostedAssetBundleHostProvider] Request response parsing failed: data = { not json" },
        // A long reply is logged as an excerpt only.
        { "{ " + new string('x', 300), 200, "[HostedAssetBundleHostProvider] Request response parsing failed: data = { " + new string('x', 198) + "… (302 characters)" },
        { "{ \"status\": \"ok\" }", 200, "[HostedAssetBundleHostProvider] Request response parsing failed: data = { \"status\": \"ok\" }" },
        { "{ \"hab\": { \"host\": \"http://127.0.0.1:1/cdn\" } }", 500, "[HostedAssetBundleHostProvider] Request failed: status = 500, error='HTTP/1.1 500 Internal Server Error'" },
        { "{ \"status\": 200 }", 200, "" },
        { "{ \"hab\": { \"host\": \"ftp://127.0.0.1/cdn\" } }", 200, "[HostedAssetBundleHostProvider] Ignoring host from the reply: ftp://127.0.0.1/cdn" },
        { "{ \"hab\": { \"host\": \"/cdn\" } }", 200, "[HostedAssetBundleHostProvider] Ignoring host from the reply: /cdn" },
        { "{ \"hab\": { \"host\": \"javascript:alert(1)\" } }", 200, "[HostedAssetBundleHostProvider] Ignoring host from the reply: javascript:alert(1)" },
    };

    [Theory]
    [MemberData(nameof(FailedLookups))]
    public void Without_a_usable_host_from_the_lookup_the_default_host_serves(string body, int status, string warning)
    {
        LookupAnswers(body, status);

        var reference = Load();

        Assert.Null(reference.error);
        Assert.Equal(1, m_Server.Count("/default/bundles/gym"));
        Assert.Equal(0, m_Server.Count("/cdn/"));
        // A reply without a host is a valid answer that simply leads to the default host, so that
        // row has no warning to check.
        if (warning.Length > 0) Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith(warning, StringComparison.Ordinal));
        reference.Release();
    }

    /// <summary>
    /// A host must be an absolute http or https address with a host name in it, and an https lookup
    /// may not lead to an http host. The scheme is compared without regard to case, and an accepted
    /// host is returned exactly as it was given.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/b", "https://look.up/", true)]
    [InlineData("http://cdn.example/b", "http://look.up/", true)]
    [InlineData("http://cdn.example/b", "https://look.up/", false)]
    [InlineData("HTTPS://cdn.example", "https://look.up/", true)]
    [InlineData("file:///etc/passwd", "http://look.up/", false)]
    [InlineData("cdn.example", "http://look.up/", false)]
    [InlineData("http://", "http://look.up/", false)]
    public void Only_absolute_web_addresses_without_a_downgrade_are_accepted(string host, string lookup, bool accepted)
        => Assert.Equal(accepted ? host : null, HostedAssetBundleHostProvider.AcceptedHost(host, lookup));

    [Fact]
    public void A_lookup_is_reused_for_15_seconds()
    {
        LookupAnswers($$"""{ "hab": { "host": "{{CdnHost}}" } }""");
        Load().Release();
        Host.Step(2);
        // With the cache emptied the second load must download again, so two downloads against one
        // lookup show that the host was remembered.
        BundleCache.ClearCache();
        Load().Release();
        Assert.Equal(1, m_Server.Count("/lookup/"));
        Assert.Equal(2, m_Server.Count("/cdn/bundles/gym"));

        // Sixty frames make a second, so this is 16 seconds, just past the limit. The cache is not
        // cleared this time, which shows that the lookup is made even for a bundle that is already
        // cached.
        Host.Step(16 * 60);
        Load().Release();
        Assert.Equal(2, m_Server.Count("/lookup/"));
    }

    [Fact]
    public void A_lookup_that_does_not_answer_within_30_seconds_is_abandoned()
    {
        // The server holds its reply until the gate is set, so only the timeout can end the
        // lookup.
        using var gate = new ManualResetEventSlim(false);
        m_Server.Route("/lookup/config/hab", LoopbackServer.Reply.Json($$"""{ "hab": { "host": "{{CdnHost}}" } }""") with { Gate = gate });

        var reference = AssetBundleReference.FindOrCreateReference("gym");
        reference.Retain();
        // At 29 seconds the load must still be waiting, and the default host must not have been
        // tried early.
        Host.Step(29 * 60);
        Assert.True(reference.keepWaiting);
        Assert.Equal(0, m_Server.Count("/default/"));

        // 29 * 60 + 61 = 1801 frames, one more than the 1800 that make 30 seconds.
        Host.Step(61);
        Assert.Contains("[HostedAssetBundleHostProvider] Cancelling due to timeout...", Lines(LogLevel.Warning));
        Assert.Contains("[HostedAssetBundleHostProvider] Cancelled state set", Lines(LogLevel.Warning));
        Assert.True(StepUntil(() => reference.isDone));
        Assert.Null(reference.error);
        Assert.Equal(1, m_Server.Count("/default/bundles/gym"));

        // The abandoned lookup stops its request at once instead of waiting for the reply.
        Assert.True(StepUntil(() => Lines(LogLevel.Warning).Contains("[HostedAssetBundleHostProvider] Operation was cancelled. Ignoring web request return.")));
        // Lets the late reply out. It names the /cdn host, and the count below shows that nothing
        // acts on it any more.
        gate.Set();
        Host.Step(5);
        Assert.Equal(0, m_Server.Count("/cdn/"));
        reference.Release();
    }

    [Fact]
    public void A_checksum_mismatch_fails_the_load_and_keeps_nothing()
    {
        // Flipping the lowest bit gives a CRC that is certain to differ from that of the served
        // bytes.
        UseMap(BundleCache.ComputeCrc32(m_Bytes) ^ 1);
        LookupAnswers("{}");

        var reference = Load();

        Assert.StartsWith("[HAB] Bundle 'gym' failed its check and was deleted: CRC mismatch", reference.error);
        Assert.Equal(-1f, reference.progress);
        Assert.Null(reference.assetBundle);
        // The rejected download must leave no version behind, or a later load could take it from
        // the cache.
        Assert.Empty(BundleCache.GetCachedVersions("gym"));
        reference.Release();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_digest_is_checked_when_it_gives_one(bool matches)
    {
        var digest = Convert.ToHexStringLower(SHA256.HashData(m_Bytes));
        // The CRC is right in both cases, so the digest alone decides. Sixty-four zeros have the
        // proper length for a SHA-256 in hex but do not match the bytes.
        UseMap(BundleCache.ComputeCrc32(m_Bytes), matches ? digest : new string('0', 64));
        LookupAnswers("{}");

        var reference = Load();

        if (matches) Assert.Null(reference.error);
        else Assert.StartsWith("[HAB] Bundle 'gym' failed its check and was deleted: SHA-256 mismatch", reference.error);
        reference.Release();
    }

    [Fact]
    public void Other_cached_versions_are_cleared_after_a_success()
    {
        // Places another version by hand in the cache layout of name, hash and data file. One byte
        // is enough, because versions are listed without checking their content.
        var old = Path.Combine(BundleCache.Root, "gym", s_OldHash.ToString(), BundleCache.DataFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        File.WriteAllBytes(old, new byte[] { 9 });
        Assert.Equal(new[] { s_OldHash }, BundleCache.GetCachedVersions("gym"));
        LookupAnswers("{}");

        Load().Release();

        Assert.Equal(new[] { m_Hash }, BundleCache.GetCachedVersions("gym"));
    }

    [Fact]
    public void A_cached_version_needs_no_disk_space_and_no_download()
    {
        LookupAnswers("{}");
        // Fills the cache. The steps that follow make sure this reference is gone, so the next
        // Load starts anew and does not share it.
        Load().Release();
        Host.Step(2);
        Assert.Equal(1, m_Server.Count("/default/bundles/gym"));

        // Low disk space matters only when a download is needed: the cached bundle still loads,
        // and the same setting fails the load once the cache has been cleared below.
        LowDiskSpaceAssetBundleAdaptor.IsDiskSpaceLow = () => true;
        var reference = Load();
        Assert.Null(reference.error);
        Assert.NotNull(reference.assetBundle);
        Assert.Equal(1, m_Server.Count("/default/bundles/gym"));
        reference.Release();

        BundleCache.ClearCache();
        reference = Load();
        Assert.Equal(LowDiskSpaceAssetBundleAdaptor.LowDiskSpaceError, reference.error);
        reference.Release();
    }

    [Fact]
    public void Download_only_brings_the_bundle_into_the_cache_without_loading_it()
    {
        LookupAnswers("{}");
        // The second argument asks for the download only. The adaptor is used directly, without a
        // reference, so the using declaration owns it.
        using var adaptor = AssetBundleMap.Instance.CreateAdaptor("gym", true, null)!;
        Assert.True(StepUntil(() => adaptor.isDone));

        Assert.Null(adaptor.error);
        // No bundle together with no error is the success result here, so a null bundle alone does
        // not mean failure in this mode.
        Assert.Null(adaptor.assetBundle);
        Assert.Equal(1f, adaptor.progress);
        Assert.True(AssetBundleCache.IsAssetBundleCached("gym"));
        Assert.Contains("[HostedAssetBundleAdaptor] Bundle loading skipped : gym", Lines(LogLevel.Info));
    }

    [Fact]
    public void With_no_network_the_load_fails_with_the_download_error()
    {
        // Nothing listens on this port, so both the lookup and the fallback to the default host
        // fail. The lookup reports status 0 because no HTTP reply came, and the download's error
        // becomes that of the load.
        var closed = $"http://127.0.0.1:{LoopbackServer.FreePort()}";
        AddBuiltIn(HostedAssetBundlePrefs_Generated.ResourceName, new HostedAssetBundlePrefs_Generated(closed, closed));

        var reference = Load();

        Assert.StartsWith("[HAB] ", reference.error);
        // The prefix alone would tell the user nothing, so some text from the failed download has
        // to follow it.
        Assert.True(reference.error!.Length > "[HAB] ".Length);
        Assert.Equal(-1f, reference.progress);
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("[HostedAssetBundleHostProvider] Request failed: status = 0, error='", StringComparison.Ordinal));
        reference.Release();
    }

    [Fact]
    public void Missing_hosted_settings_fail_the_load_at_once()
    {
        // Takes away the settings the constructor added. The map entry is installed after this, so
        // the load still finds gym and fails on the settings alone.
        TestContent.Clear();
        UseMap(0);

        var reference = AssetBundleReference.FindOrCreateReference("gym");

        // No frame has been stepped: the failure is known as soon as the reference is created.
        Assert.True(reference.isDone);
        Assert.Equal("[HAB] Could not load HostedAssetBundlePrefs_Generated.", reference.error);
        Assert.Equal(-1f, reference.progress);
    }

    [Theory]
    [InlineData("", "0123456789abcdef0123456789abcdef", "[HAB] Missing asset bundle name")]
    [InlineData("gym", "00000000000000000000000000000000", "[HAB] Missing asset bundle hash")]
    public void Metadata_without_name_or_hash_cannot_be_downloaded(string name, string hash, string error)
    {
        // Builds the adaptor directly, past the map and the disk space check. Name and hash are
        // tested on construction, so it is done at once and no request goes out, not even the
        // lookup.
        using var adaptor = new HostedAssetBundleAdaptor(new AssetBundleMetadata(name, Hash128.Parse(hash), 0, "", AssetBundleAdaptorType.HostedAssetBundle), false);
        Assert.True(adaptor.isDone);
        Assert.Equal(error, adaptor.error);
        Assert.Empty(m_Server.Requests);
    }

    public override void Dispose()
    {
        // The base clean-up runs first, so the server is still listening while it does.
        base.Dispose();
        m_Server.Dispose();
    }
}
