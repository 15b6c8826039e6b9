/*
 * Bakes a small sample catalog, with the map declarations added, into temporary folders and checks
 * the output files and the reports. One test compares whole bakes byte by byte and follows what a
 * state file lets a later bake reuse. The others check refusals, which come at two points: a bad
 * bundle name or a clashing identifier throws while the catalog is being declared, while an asset
 * that reads the bundle map fails only in the bake's report.
 */
using Dwellton.Content.Build;
using Dwellton.Content.Maps;
using Dwellton.Content.Tests.Build;
using Engine;

namespace Dwellton.Content.Tests.Maps;

/// <summary>The bake of the maps: deterministic, made after the bundles, and refusing what would break them.</summary>
public sealed class MapBakeTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so tests that run at the same time do not share output
    /// or state files.
    /// </summary>
    readonly string m_Temp = Path.Combine(Path.GetTempPath(), "dwellton-map-bake-tests", Guid.NewGuid().ToString("N"));

    public MapBakeTests() => Directory.CreateDirectory(m_Temp);

    public void Dispose()
    {
        // A folder that is still in use is left behind and does not fail a test that has passed.
        try { Directory.Delete(m_Temp, true); }
        catch (IOException) { }
    }

    string Folder(string name) => Path.Combine(m_Temp, name);

    /// <summary>
    /// The maps are declared before the extra content, so an extra asset that clashes with a map is
    /// the one that gets refused.
    /// </summary>
    static ContentCatalog Sample(Action<ContentCatalog>? extra = null) => SampleContent.Catalog(c =>
    {
        MapContent.Declare(c);
        extra?.Invoke(c);
    });

    /// <summary>
    /// Keys are relative paths with forward slashes in ordinal order, so two folders with the same
    /// files give equal key sequences on any platform.
    /// </summary>
    static SortedDictionary<string, byte[]> Files(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes),
        StringComparer.Ordinal);

    [Fact]
    public void Two_bakes_give_identical_maps_and_a_bake_that_reuses_its_zips_writes_nothing_new()
    {
        var state = Folder("state.json");
        // Records its state under code hash 1. The second bake gets no state file and so has
        // nothing to reuse, which makes the comparison one of two full bakes.
        var first = ContentBaker.Bake(Sample(), Folder("a"), new BakeOptions { StateFile = state, CodeHash = "1" });
        var second = ContentBaker.Bake(Sample(), Folder("b"));
        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        Assert.True(second.Succeeded, string.Join("\n", second.Errors));
        var a = Files(Folder("a"));
        var b = Files(Folder("b"));
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (name, bytes) in a) Assert.True(bytes.AsSpan().SequenceEqual(b[name]), $"{name} differs between bakes");
        Assert.Contains("rooms", a.Keys);
        Assert.Contains($"resources/assets/{AssetIdentity.IdFromPath(MapContent.AssetBundleMapPath)}.json.gz", a.Keys);

        // New code, same content: the bundles are taken from the last bake, and the map made from them is the same.
        var again = ContentBaker.Bake(Sample(), Folder("a"), new BakeOptions { StateFile = state, CodeHash = "2" });
        Assert.True(again.Succeeded, string.Join("\n", again.Errors));
        // The changed code hash makes the bake run again, yet its output matches what is on disk
        // and nothing is written.
        Assert.False(again.UpToDate);
        Assert.Empty(again.Written);

        // A changed bundle changes its entry in the map.
        var grown = ContentBaker.Bake(Sample(c => c.Text("Assets/Sample/More.txt", () => "more", bundle: "rooms")), Folder("a"),
            new BakeOptions { StateFile = state, CodeHash = "2" });
        // Adding a text to the rooms bundle changes that zip, and with it the map that describes
        // it, so both must be among the written files.
        Assert.Contains($"resources/assets/{AssetIdentity.IdFromPath(MapContent.AssetBundleMapPath)}.json.gz", grown.Written);
        Assert.Contains("rooms", grown.Written);
    }

    [Fact]
    public void An_asset_that_uses_the_asset_bundle_map_fails_the_bake()
    {
        // The template asks for the bundle map while it is being built, and that map can only be
        // made once the bundles are done. Allowing it would make the order circular.
        var report = ContentBaker.Bake(Sample(c => c.Template("Assets/Sample/Reader.prefab",
            root => root.AddComponent<Glow>().Note = BakeContext.Current!.Get<TextAsset>(MapContent.AssetBundleMapPath))), Folder("out"));
        Assert.False(report.Succeeded);
        Assert.Contains(report.Errors, e => e.Contains($"'{MapContent.AssetBundleMapPath}' is made from the baked bundles, so no other asset can use it"));
        // A failed bake must not leave even an empty output folder.
        Assert.False(Directory.Exists(Folder("out")));
    }

    [Theory]
    [InlineData("resources")]
    [InlineData("content.json")]
    [InlineData("..")]
    public void A_bundle_named_like_the_content_folders_own_files_is_refused(string bundle)
    {
        // Thrown by the declaration itself, with no bake started. A bundle is written into the
        // content folder under its own name, so these names would collide with what is there or
        // lead out of it.
        var ex = Assert.Throws<ArgumentException>(() => Sample().Text("Assets/Sample/Odd.txt", () => "odd", bundle: bundle));
        Assert.Contains("the content folder uses it", ex.Message);
    }

    [Fact]
    public void A_literal_identifier_that_another_path_derives_fails_naming_both_assets()
    {
        // Takes the identifier that the scene map's path derives and gives it to another asset as
        // a literal. The map is declared first, so the copy's declaration is the one that throws,
        // and it names both paths.
        var clash = AssetIdentity.IdFromPath(MapContent.SceneMapPath);
        var ex = Assert.Throws<ArgumentException>(() => Sample(c => c.Text("Assets/Sample/Copy.txt", () => "copy", id: clash)));
        Assert.Contains($"'Assets/Sample/Copy.txt' and '{MapContent.SceneMapPath}' have the same identifier {clash}", ex.Message);
    }
}
