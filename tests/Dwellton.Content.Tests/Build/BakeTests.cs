/*
 * Bakes small sample catalogs into a temporary folder and checks the files, the reports and what
 * the engine loads back from them. Each test gets its own folder, and Files turns an output folder
 * into a sorted map that two bakes can be compared by. The tests cover repeatable output,
 * identifiers, refused declarations, loading, incremental bakes and failed bakes; the last one
 * looks at the content the build put beside this assembly. The streaming path and the list
 * Glow.Created are static, so setup and disposal look after them.
 */
using System.Text.Json;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Tests.Build;

public sealed class BakeTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart, so no test finds output left by another.
    /// </summary>
    readonly string m_Temp = Path.Combine(Path.GetTempPath(), "dwellton-bake-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before a test can change it and put back in Dispose, as the setting is static and would
    /// otherwise go on pointing into a deleted folder.
    /// </summary>
    readonly string m_OldStreaming = Application.StreamingAssetsPath;

    public BakeTests()
    {
        Directory.CreateDirectory(m_Temp);
        // The list is static and would still hold names from an earlier test; two tests compare
        // its whole content.
        Glow.Created.Clear();
    }

    public void Dispose()
    {
        Application.StreamingAssetsPath = m_OldStreaming;
        // A file still held open must not turn a passed test into a failure, so the folder is then
        // left behind.
        try { Directory.Delete(m_Temp, true); }
        catch (IOException) { }
    }

    string Folder(string name) => Path.Combine(m_Temp, name);

    /// <summary>
    /// Maps each file's path inside the folder to its bytes. Forward slashes and ordinal order make
    /// the keys the same on each platform and independent of the order in which the directory is
    /// listed.
    /// </summary>
    static SortedDictionary<string, byte[]> Files(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes),
        StringComparer.Ordinal);

    [Fact]
    public void Two_bakes_of_the_same_declarations_give_identical_files()
    {
        var first = ContentBaker.Bake(SampleContent.Catalog(), Folder("a"));
        var second = ContentBaker.Bake(SampleContent.Catalog(), Folder("b"));

        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        Assert.True(second.Succeeded, string.Join("\n", second.Errors));
        var a = Files(Folder("a"));
        var b = Files(Folder("b"));
        // Six files: the index, two bundles, the manifest and one compressed file for each of the
        // two built-in assets, named by identifier. The expected names are sorted ordinally to
        // match the map's key order.
        Assert.Equal(new[]
        {
            "content.json", "extras",
            $"resources/assets/{AssetIdentity.IdFromPath(SampleContent.Lamp)}.json.gz",
            $"resources/assets/{AssetIdentity.IdFromPath(SampleContent.Hello)}.txt.gz",
            "resources/manifest.json", "rooms",
        }.Order(StringComparer.Ordinal), a.Keys);
        // Comparing the keys first means that the lookup of b[name] below cannot miss.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (name, bytes) in a) Assert.True(bytes.AsSpan().SequenceEqual(b[name]), $"{name} differs between bakes");
        Assert.Empty(Glow.Created); // baking runs no hooks
    }

    [Fact]
    public void Identifiers_are_literal_where_given_otherwise_the_md5_of_the_path_and_never_shared()
    {
        var catalog = SampleContent.Catalog();
        Assert.Equal(SampleContent.ChairId, catalog.Find(SampleContent.Chair)!.Id);
        // The hash is taken over the UTF-8 bytes of the path and written as 32 lower-case hex
        // digits, so moving an asset that has no literal identifier changes its identifier.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("Assets/Sample/Options.asset"u8)), catalog.Find(SampleContent.Options)!.Id);
        Assert.Equal("Prefabs/Lamp", catalog.Find(SampleContent.Lamp)!.ResourcePath);
        Assert.Null(catalog.Find(SampleContent.Room)!.ResourcePath);

        // The identifier rules are checked on the program's real catalog as well as on the sample.
        var real = ContentCatalog.FromAssembly(typeof(ContentCatalog).Assembly);
        foreach (var c in new[] { catalog, real })
        {
            Assert.All(c.Declarations, d => Assert.True(AssetIdentity.IsValidId(d.Id), d.ToString()));
            Assert.Equal(c.Declarations.Count, c.Declarations.Select(d => d.Id).Distinct().Count());
        }
    }

    /// <summary>
    /// Each row holds a path, an optional identifier and a part of the expected message. In order:
    /// a path the sample already has, a new path with the chair's identifier, an identifier of the
    /// right length but in upper case, and a path that does not begin with Assets.
    /// </summary>
    public static TheoryData<string, string?, string> BadDeclarations => new()
    {
        { SampleContent.Hello, null, "is declared twice" },
        { "Assets/Sample/Other.txt", SampleContent.ChairId, "have the same identifier" },
        { "Assets/Sample/Upper.txt", "0123456789ABCDEF0123456789ABCDEF", "is not 32 lower-case hex digits" },
        { "Sample/NoAssets.txt", null, "is not an asset path" },
    };

    [Theory, MemberData(nameof(BadDeclarations))]
    public void A_clashing_or_malformed_declaration_is_refused(string path, string? id, string expected)
    {
        var catalog = SampleContent.Catalog();
        // The refusal comes from the declaring call itself, before any bake.
        var ex = Assert.Throws<ArgumentException>(() => catalog.Text(path, () => "x", id: id));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Baked_content_loads_through_built_in_resources_bundles_and_scenes()
    {
        var report = ContentBaker.Bake(SampleContent.Catalog(), Folder("content"));
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        Application.StreamingAssetsPath = Folder("content");
        using var host = new HeadlessHost();
        var errors = new List<string>();
        Log.MessageLogged += m => { if (m.Level >= LogLevel.Error) errors.Add(m.Text); };

        var lamp = BuiltInResources.Load<Glow>("Prefabs/Lamp")!;
        Assert.Equal((3, "hello, room"), (lamp.Brightness, lamp.Note!.Text));
        // A reference inside the template must lead to the child of this same loaded object.
        Assert.Same(lamp.SceneObject.Transform.GetChild(0).GetComponent<Glow>(), lamp.Partner);

        var rooms = AssetBundle.LoadFromFile(Path.Combine(Folder("content"), ContentBaker.BundleFile("rooms")))!;
        var extras = AssetBundle.LoadFromFile(Path.Combine(Folder("content"), ContentBaker.BundleFile("extras")))!;
        // The options lie in a bundle and the lamp in the built-in resources, so this reference
        // crosses packs and must end at the one lamp already loaded.
        Assert.Same(lamp.SceneObject, extras.LoadAsset<SampleOptions>(SampleContent.Options)!.Lamp);
        Assert.Equal(SampleContent.ChairId, rooms.LoadAsset<ObjectTemplate>(SampleContent.Chair)!.AssetId);

        var op = SceneManager.LoadSceneAsync(SampleContent.Room);
        // The scene load is asynchronous and gets one host step to finish before its objects are
        // looked up.
        host.Step();
        Assert.Null(op.Error);
        var chair = SceneObject.Find("chair")!.GetComponent<Glow>()!;
        Assert.Same(SceneObject.Find("lamp")!.GetComponent<Glow>(), chair.Partner);
        Assert.Same(lamp.SceneObject, chair.Lamp); // a reference to the lamp template, not a copy
        // The list was emptied in the constructor, so it covers the bake, the template loads and
        // the scene load together: these three entries, in this order and no more.
        Assert.Equal(new[] { "lamp", "bulb", "chair" }, Glow.Created);
        Assert.Empty(errors);

        using var index = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder("content"), ContentBaker.IndexFile)));
        var rooms32 = index.RootElement.GetProperty("bundles").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "rooms");
        // The index must describe the bundle file as it lies on disk, in its exact length in
        // bytes.
        Assert.Equal(new FileInfo(Path.Combine(Folder("content"), ContentBaker.BundleFile("rooms"))).Length, rooms32.GetProperty("size").GetInt64());
        Assert.Matches("^[0-9a-f]{8}$", rooms32.GetProperty("crc32").GetString());
    }

    [Fact]
    public void A_bake_is_skipped_when_nothing_changed_and_otherwise_writes_only_what_changed()
    {
        var out1 = Folder("out");
        var state = Folder("state.json");
        // The code hash stands for the code that makes the content. The state file lies beside the
        // output folder, not in it, so it does not count as output.
        var options = new BakeOptions { StateFile = state, CodeHash = "code-1" };

        var first = ContentBaker.Bake(SampleContent.Catalog(), out1, options);
        Assert.False(first.UpToDate);
        Assert.Equal(6, first.Written.Count);

        var again = ContentBaker.Bake(SampleContent.Catalog(), out1, options);
        Assert.True(again.UpToDate);
        Assert.Empty(again.Written);

        // New code that makes the same content: everything is made again, nothing needs writing.
        var newCode = ContentBaker.Bake(SampleContent.Catalog(), out1, new BakeOptions { StateFile = state, CodeHash = "code-2" });
        // Not up to date, yet nothing written: the first tells whether the work was done again,
        // the second whether any bytes differed.
        Assert.False(newCode.UpToDate);
        Assert.Empty(newCode.Written);

        // A damaged output is noticed and only it is written again.
        File.WriteAllText(Path.Combine(out1, ContentBaker.BundleFile("rooms")), "damaged");
        var repaired = ContentBaker.Bake(SampleContent.Catalog(), out1, new BakeOptions { StateFile = state, CodeHash = "code-2" });
        Assert.Equal(new[] { "rooms" }, repaired.Written);

        // One more asset in a new bundle: the bundle and the index are written; dropping it removes the bundle.
        var grown = ContentBaker.Bake(SampleContent.Catalog(c => c.Text("Assets/Sample/Extra.txt", () => "more", bundle: "more")), out1, options);
        // These options carry code-1 again while the last bake ran with code-2. The untouched
        // bundle files still stay out of the written list.
        Assert.Equal(new[] { "content.json", "more" }, grown.Written.Order(StringComparer.Ordinal));
        var shrunk = ContentBaker.Bake(SampleContent.Catalog(), out1, options);
        Assert.Equal(new[] { "more" }, shrunk.Deleted);
        // The index names the bundles, so removing one changes it too.
        Assert.Equal(new[] { "content.json" }, shrunk.Written);
    }

    [Fact]
    public void A_failing_builder_or_a_reference_to_an_undeclared_asset_fails_the_bake_and_keeps_the_last_output()
    {
        var output = Folder("out");
        Assert.True(ContentBaker.Bake(SampleContent.Catalog(), output).Succeeded);
        var before = Files(output);

        // A builder's exception does not escape Bake: it becomes an error that names the asset,
        // the exception type and its message.
        var broken = ContentBaker.Bake(SampleContent.Catalog(c => c.Template("Assets/Sample/Broken.prefab", _ => throw new InvalidOperationException("no wood"))), output);
        Assert.False(broken.Succeeded);
        Assert.Contains(broken.Errors, e => e.Contains("'Assets/Sample/Broken.prefab' could not be made: InvalidOperationException: no wood"));

        // The note is given an asset identity, but the catalog has no declaration for that path,
        // so the template's reference could not be resolved on loading.
        var stray = ContentBaker.Bake(SampleContent.Catalog(c => c.Template("Assets/Sample/Stray.prefab", root =>
        {
            var note = new TextAsset("not declared");
            AssetIdentity.Set(note, "Assets/Sample/Undeclared.txt");
            root.AddComponent<Glow>().Note = note;
        })), output);
        Assert.Contains(stray.Errors, e => e.Contains("refers to 'Assets/Sample/Undeclared.txt', which is not declared"));

        // Equal names show that no file was added or removed; the empty written lists show that
        // none was replaced.
        Assert.Equal(before.Keys, Files(output).Keys);
        Assert.Empty(broken.Written);
        Assert.Empty(stray.Written);
    }

    [Fact]
    public void The_build_delivers_the_baked_content_to_this_test_output()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content");
        using var index = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, ContentBaker.IndexFile)));
        Assert.Equal(1, index.RootElement.GetProperty("format").GetInt32());
        Assert.True(File.Exists(Path.Combine(folder, BuiltInResources.FolderName, "manifest.json")));
        var declared = ContentCatalog.FromAssembly(typeof(ContentCatalog).Assembly).Declarations.Select(d => d.Path).Order(StringComparer.Ordinal);
        // The sequences are compared in order, so the index must list exactly the declared assets,
        // sorted ordinally by path.
        Assert.Equal(declared, index.RootElement.GetProperty("assets").EnumerateArray().Select(a => a.GetProperty("path").GetString()!));
    }
}
