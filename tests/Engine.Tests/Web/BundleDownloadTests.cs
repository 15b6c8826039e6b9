/*
 * Exercises bundle downloads from request to disk cache against a local test server. The
 * constructor points the static BundleCache.Root at a fresh temporary folder and registers the
 * kitchen bundle; Download then sends a request and steps until it is done. Tests look at the
 * result, the files under the cache root and the server's hit count, which tells a cached answer
 * from a fetched one. Dispose removes the folder again.
 */
using System.Security.Cryptography;
using Dwellton.TestSupport;
using Engine;

namespace Engine.Tests.Web;

public class BundleDownloadTests : WebTest
{
    /// <summary>
    /// These serve as version keys only and are not computed from the content: the same bytes get
    /// stored under each of them.
    /// </summary>
    static readonly Hash128 V1 = Hash128.Parse("11111111111111111111111111111111");
    static readonly Hash128 V2 = Hash128.Parse("22222222222222222222222222222222");
    static readonly Hash128 V3 = Hash128.Parse("33333333333333333333333333333333");

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random part gives each case an empty
    /// cache of its own.
    /// </summary>
    readonly string m_Cache = Path.Combine(Path.GetTempPath(), "engine-bundles-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A repeating byte pattern, where the cast keeps the low eight bits: i = 37 gives 259, stored
    /// as 3. It is enough for transfer and checksum tests; the test that opens a bundle writes a
    /// proper one.
    /// </summary>
    readonly byte[] m_Bundle = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();

    public BundleDownloadTests()
    {
        BundleCache.Root = m_Cache;
        Server.Route("/bundles/kitchen.bundle", ctx => LoopbackServer.Answer(ctx, 200, m_Bundle));
    }

    public override void Dispose()
    {
        base.Dispose();
        // Directory.Delete throws when the folder is missing, which happens when a test has
        // cleared the whole cache or never downloaded anything.
        if (Directory.Exists(m_Cache)) Directory.Delete(m_Cache, true);
    }

    uint Crc => BundleCache.ComputeCrc32(m_Bundle);

    /// <summary>
    /// Returns a finished request, successful or not, which the caller must dispose. The query in
    /// the address is not part of the bundle's name, which stays kitchen.bundle.
    /// </summary>
    BundleDownloadRequest Download(Hash128 hash, uint crc, string? sha256 = null)
    {
        var r = new BundleDownloadRequest(Server.Url("/bundles/kitchen.bundle?v=1"), hash, crc) { Sha256 = sha256 };
        StepUntilDone(r.Send());
        return r;
    }

    [Fact]
    public void A_download_lands_in_the_versioned_cache_and_the_next_one_is_served_from_it()
    {
        using var first = Download(V1, Crc);
        Assert.Equal(WebRequestResult.Success, first.Result);
        Assert.Equal("kitchen.bundle", first.Name);
        // The cache layout is root, bundle name, hash, then a file called data.
        var file = Path.Combine(m_Cache, "kitchen.bundle", V1.ToString(), "data");
        Assert.Equal(file, first.BundleFile);
        Assert.Equal(m_Bundle, File.ReadAllBytes(file));
        Assert.False(first.WasCached);
        Assert.True(BundleCache.IsVersionCached("kitchen.bundle", V1));

        using var second = Download(V1, Crc);
        Assert.Equal((WebRequestResult.Success, true, file), (second.Result, second.WasCached, second.BundleFile));
        // Still one hit after two requests, so the second was answered without the server.
        Assert.Equal(1, Server.Hits);
    }

    /// <summary>
    /// Each row breaks one check. The sha row passes a CRC of 0 and expects the SHA-256 message, so
    /// 0 means that the CRC is not compared.
    /// </summary>
    public static TheoryData<string, uint, string?, string> BadChecks => new()
    {
        { "crc", 0xdeadbeef, null, "CRC mismatch (expected deadbeef, got " },
        { "sha", 0, new string('a', 64), "SHA-256 mismatch (expected " + new string('a', 64) + ", got " },
    };

    [Theory]
    [MemberData(nameof(BadChecks))]
    public void A_file_that_fails_its_check_is_rejected_and_deleted(string name, uint crc, string? sha, string errorPart)
    {
        // The name only labels the case in test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var r = Download(V1, crc, sha);
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        // Only the start is compared, because the message goes on with the checksum that was
        // actually found.
        Assert.StartsWith("Bundle 'kitchen.bundle' failed its check and was deleted: " + errorPart, r.Error);
        Assert.Null(r.BundleFile);
        Assert.Null(r.GetBundle());
        Assert.False(BundleCache.IsVersionCached("kitchen.bundle", V1));
        Assert.Empty(BundleCache.GetCachedVersions("kitchen.bundle"));
        // Looks through the whole cache, so a leftover temporary file would fail the test too. The
        // enumeration throws if the root itself is gone, so the root has to outlive the rejected
        // file.
        Assert.Empty(Directory.EnumerateFiles(m_Cache, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_verified_download_opens_as_a_bundle_with_its_assets()
    {
        var writer = new AssetBundleWriter("garden");
        writer.Add("Assets/Garden/Note.txt", new TextAsset("seeds"));
        var zip = writer.ToZip();
        Server.Route("/bundles/garden.bundle", ctx => LoopbackServer.Answer(ctx, 200, zip));
        // The CRC covers the zip as sent, not the assets inside it.
        using var r = new BundleDownloadRequest(Server.Url("/bundles/garden.bundle"), V2, BundleCache.ComputeCrc32(zip));
        StepUntilDone(r.Send());

        var bundle = r.GetBundle();
        Assert.NotNull(bundle);
        Assert.Equal("seeds", bundle!.LoadAsset<TextAsset>("Assets/Garden/Note.txt")!.Text);
        bundle.Unload(true);
    }

    [Fact]
    public void Matching_crc_and_sha256_both_pass()
    {
        // Convert.ToHexString writes upper-case digits, so the comparison has to accept them.
        using var r = Download(V1, Crc, Convert.ToHexString(SHA256.HashData(m_Bundle)));
        Assert.Equal(WebRequestResult.Success, r.Result);
    }

    [Fact]
    public void A_damaged_cached_copy_is_fetched_again()
    {
        Download(V1, Crc).Dispose();
        // Three bytes replace the 5000 downloaded, and the next request must notice this, report
        // WasCached as false and hit the server a second time.
        File.WriteAllBytes(BundleCache.GetCachedFile("kitchen.bundle", V1)!, new byte[] { 1, 2, 3 });
        using var again = Download(V1, Crc);
        Assert.Equal((WebRequestResult.Success, false), (again.Result, again.WasCached));
        Assert.Equal(2, Server.Hits);
        Assert.Equal(m_Bundle, File.ReadAllBytes(again.BundleFile!));
    }

    [Fact]
    public void A_failed_download_leaves_no_version_behind()
    {
        // Takes the place of the route from the constructor; the ten bytes of the error body must
        // not be stored as a version.
        Server.Route("/bundles/kitchen.bundle", ctx => LoopbackServer.Answer(ctx, 500, new byte[10]));
        using var r = Download(V1, 0);
        Assert.Equal((WebRequestResult.ProtocolError, 500), (r.Result, r.StatusCode));
        Assert.Empty(BundleCache.GetCachedVersions("kitchen.bundle"));
    }

    [Fact]
    public void Versions_are_listed_newest_first_and_cleared_by_name_or_whole()
    {
        foreach (var v in new[] { V1, V2, V3 })
        {
            Download(v, Crc).Dispose();
            // The times put V2 first, then V1, then V3. That differs from both download order and
            // hash order, so only sorting by the data file's write time passes.
            File.SetLastWriteTimeUtc(BundleCache.GetCachedFile("kitchen.bundle", v)!, DateTime.UtcNow.AddMinutes(v == V2 ? 10 : v == V1 ? 5 : 0));
        }
        // Neither folder may be listed: one name does not parse as a hash, the other does but
        // holds no data file.
        Directory.CreateDirectory(Path.Combine(m_Cache, "kitchen.bundle", "not-a-hash"));
        Directory.CreateDirectory(Path.Combine(m_Cache, "kitchen.bundle", "44444444444444444444444444444444")); // unfinished: no data
        Assert.Equal(new[] { V2, V1, V3 }, BundleCache.GetCachedVersions("kitchen.bundle"));

        Assert.True(BundleCache.ClearOtherCachedVersions("kitchen.bundle", V1));
        Assert.Equal(new[] { V1 }, BundleCache.GetCachedVersions("kitchen.bundle"));
        // Counts folders on disk rather than listed versions, so the two stray folders must have
        // been removed as well.
        Assert.Single(Directory.GetDirectories(Path.Combine(m_Cache, "kitchen.bundle")));

        Assert.True(BundleCache.ClearAllCachedVersions("kitchen.bundle"));
        Assert.Empty(BundleCache.GetCachedVersions("kitchen.bundle"));
        // Puts a version back so that ClearCache has something to delete.
        Download(V2, Crc).Dispose();
        Assert.True(BundleCache.ClearCache());
        Assert.False(Directory.Exists(m_Cache));
        Assert.True(BundleCache.ClearCache()); // nothing to clear is fine
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        // The name becomes a folder under the cache root, so separators or dots could lead outside
        // it. The request refuses it in its constructor, before anything is sent, and the cache's
        // own methods refuse it too.
        Assert.Throws<ArgumentException>(() => new BundleDownloadRequest(Server.Url("/x"), V1, 0, name));
        Assert.Throws<ArgumentException>(() => BundleCache.GetCachedVersions(name));
    }

    [Fact]
    public void A_download_needs_a_hash()
    {
        // The hash names the version's folder, so a request without one is turned down at
        // construction.
        var ex = Assert.Throws<ArgumentException>(() => new BundleDownloadRequest(Server.Url("/bundles/a"), Hash128.None, 0));
        Assert.StartsWith("A bundle download needs a hash", ex.Message);
    }

    [Fact]
    public void Crc32_is_the_zip_checksum()
    {
        // 0xCBF43926 is the well-known check value of standard CRC-32 for the ASCII digits 1 to 9.
        Assert.Equal(0xCBF43926u, BundleCache.ComputeCrc32("123456789"u8));
    }
}
