/*
 * Checks the baked identifier maps against the catalog they were made from, using the library's
 * own lookups and loaders. Each theory runs twice: on the real content beside the test, and on a
 * sample baked into a temporary folder. Open must come first in a test, since it sets the content
 * path that the static maps, the bundle paths and the loaders depend on. It also begins collecting
 * log messages, and several tests end by requiring that no warning or error was logged. The
 * reference test goes past the maps and reads the baked files themselves.
 */
using System.Text.Json;
using Dwellton.Content.Build;
using Dwellton.Content.Maps;
using Dwellton.Content.Tests.Build;
using Engine;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleCore.Submodules;

namespace Dwellton.Content.Tests.Maps;

/// <summary>
/// The identifier maps read the way the app reads them, from the real baked content next to this test and
/// from a sample with scenes and bundles baked with the same map declarations.
/// </summary>
public sealed class MapContentTests : IDisposable
{
    /// <summary>
    /// Holds the sample's content and the app's data. The name is new for each instance, so runs do
    /// not meet in one folder.
    /// </summary>
    readonly string m_Temp = Path.Combine(Path.GetTempPath(), "dwellton-map-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the log handler and read by Logged, both under a lock on the list, since messages
    /// may arrive from the threads that read bundles.
    /// </summary>
    readonly List<LogMessage> m_Logged = new();
    /// <summary>
    /// Stays null until Open has made it, so a test that fails while baking the sample can still be
    /// disposed.
    /// </summary>
    HeadlessHost? m_Host;

    public static TheoryData<string> Contents => new() { "baked", "sample" };

    public void Dispose()
    {
        // The host goes first, so that it can let go of files in the folder before that is
        // deleted.
        m_Host?.Dispose();
        try { Directory.Delete(m_Temp, true); }
        catch (IOException) { }
    }

    /// <summary>Points the app at the content and starts a host; gives the declarations it was baked from.</summary>
    ContentCatalog Open(string content)
    {
        ContentCatalog catalog;
        string folder;
        if (content == "baked")
        {
            // The real content is already baked, so its declarations are only gathered again from
            // the assembly to compare with; the sample is baked here from the catalog that is
            // returned.
            catalog = ContentCatalog.FromAssembly(typeof(ContentCatalog).Assembly);
            folder = Path.Combine(AppContext.BaseDirectory, "content");
        }
        else
        {
            catalog = SampleContent.Catalog(MapContent.Declare);
            folder = Path.Combine(m_Temp, "content");
            var report = ContentBaker.Bake(catalog, folder);
            Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        }
        // Both paths are set before the host exists, so nothing it does at its start can use
        // another folder.
        Application.StreamingAssetsPath = folder;
        Application.PersistentDataPath = Path.Combine(m_Temp, "data");
        m_Host = new HeadlessHost();
        // Subscribed after the host is made and before it starts, so messages logged during the
        // start are kept too.
        Log.MessageLogged += m => { lock (m_Logged) m_Logged.Add(m); };
        // Starts without a scene: these tests need only the maps and loaders.
        m_Host.Start(null);
        return catalog;
    }

    string[] Logged(LogLevel atLeast)
    {
        // The result is an array built under the lock, so a message that arrives later cannot
        // disturb the caller.
        lock (m_Logged) return m_Logged.Where(m => m.Level >= atLeast).Select(m => m.Text).ToArray();
    }

    /// <summary>Steps frames until the condition holds, sleeping a little so bundle files read on worker threads can arrive.</summary>
    bool StepUntil(Func<bool> condition, double maxRealSeconds = 10)
    {
        // Measured in real time and not in frames, because reading a bundle on a worker thread
        // takes a while however many frames are stepped.
        var until = DateTime.UtcNow.AddSeconds(maxRealSeconds);
        // Tested before the deadline is looked at, so a condition that already holds returns true
        // without a step.
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            m_Host!.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Gives each bundle name once, in ordinal order, and leaves out assets that belong to no
    /// bundle. Callers sort the map's names the same way before comparing.
    /// </summary>
    static string[] DeclaredBundles(ContentCatalog catalog)
        => catalog.Declarations.Where(d => d.Bundle != null).Select(d => d.Bundle!).Distinct().Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Asks the streaming assets options for the path instead of joining it here, so the tests look
    /// where the library looks.
    /// </summary>
    static string BundleFile(string name) => new StreamingAssetsAdaptorOptions { StreamingAssetsPath = Application.StreamingAssetsPath }.GetAssetBundlePath(name);

    [Theory, MemberData(nameof(Contents))]
    public void Every_map_loads_and_records_exactly_the_declared_content(string content)
    {
        var catalog = Open(content);
        // The map's values are compared in sequence below, without sorting them, so they must be
        // stored in this ordinal order of paths.
        var declared = catalog.Declarations.OrderBy(d => d.Path, StringComparer.Ordinal).ToArray();

        Assert.Equal(declared.Select(d => (d.Path, d.Id, d.Bundle, d.ResourcePath)),
            ResourceMap.Instance.Values.Select(v => (v.AssetPath!, v.Guid!, v.AssetBundleName, v.ResourcePath)));
        foreach (var d in declared)
        {
            // Looks the asset up in both directions, identifier to path and path to identifier, as
            // each could fail while the list of values is right.
            Assert.Equal(d.Path, ResourceMap.GetAssetPath(d.Id));
            Assert.Equal(d.Id, ResourceMap.GetResourceReference(d.Path)!.Guid);
        }

        // Scenes are in the resource map as well, so they have been checked once above; here they
        // must also make up the whole of the scene map, in the same order.
        var scenes = declared.Where(d => d.Kind == "scene").ToArray();
        Assert.Equal(scenes.Select(d => (d.Path, d.Id, d.Bundle)), SceneMap.Instance.Values.Select(v => (v.AssetPath!, v.Guid!, v.AssetBundleName)));
        foreach (var d in scenes)
        {
            Assert.Equal(d.Id, SceneMap.GetSceneReference(d.Path).Guid);
            Assert.Equal(d.Bundle, SceneMap.GetAssetBundleName(d.Id));
            Assert.Equal(SceneMap.AssetPathToScenePath(d.Path), SceneMap.GetScenePath(d.Id));
        }

        // Every library module, each under its own folder, and the maps themselves in the core module's.
        var modules = new[] { "Dwellton", "WendleApp", "WendleAudio", "WendleBiz", "WendleBuild", "WendleCore", "WendleLayout", "WendlePhoto", "WendlePlatform", "WendleUtils" };
        // The game's content description is a module too; names resolve among loaded assemblies, and the game's is loaded with its content.
        _ = typeof(Dwellton.ContentInfo).Assembly;
        // A module name looked up before its assembly was loaded may be remembered as missing.
        // Forgetting such misses lets the names resolve now that the line above has loaded the
        // game's assembly.
        TypeRegistry.ForgetMisses();
        var types = SubmoduleMap.SubmoduleTypes;
        Assert.All(types, t => Assert.NotNull(t));
        // The first argument is the larger set: each listed module must have been found, and
        // additional ones are allowed.
        Assert.Subset(types.Select(t => t!.Namespace!).ToHashSet(), modules.ToHashSet());
        foreach (var type in types)
        {
            var path = SubmoduleMap.GetSubmodulePath(type!)!;
            Assert.StartsWith("Assets/", path);
            Assert.Equal(type!.Namespace, SubmoduleMap.GetSubmoduleName(type));
            // No such asset needs to exist. The lookup goes by the folder, so a path below a
            // module's folder must lead back to that module.
            Assert.Same(type, SubmoduleMap.GetSubmoduleType(path + "/Resources/Any.asset"));
        }
        Assert.Equal(typeof(WendleCore.SubmoduleInfo), SubmoduleMap.GetSubmoduleType(MapContent.ResourceMapPath));
        Assert.Equal("Assets/Wendle/App", new WendleApp.SubmoduleInfo().SubmodulePath);

        Assert.Equal(HostedBundleSettings.DefaultHost, HostedAssetBundlePrefs_Generated.Instance.DefaultHost);
        Assert.Equal(HostedBundleSettings.HostProviderUrl, HostedAssetBundlePrefs_Generated.Instance.HostProviderUrl);

        // The bundle map must name the declared bundles and no others.
        Assert.Equal(DeclaredBundles(catalog), AssetBundleMap.Instance.AssetBundleNamesToMetadata.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(Logged(LogLevel.Warning)); // no map was missing, damaged or unusable
    }

    [Theory, MemberData(nameof(Contents))]
    public void Every_identifier_and_path_is_unique_across_the_maps_key_space(string content)
    {
        Open(content);
        var resources = ResourceMap.Instance.Values;
        Assert.All(resources, v => Assert.True(AssetIdentity.IsValidId(v.Guid), v.AssetPath));
        // Paths and identifiers go into one list because both serve as keys of the same map. With
        // n assets there must be 2n different strings, so a path equal to some identifier would
        // fail too.
        var keys = resources.Select(v => v.AssetPath!).Concat(resources.Select(v => v.Guid!)).ToArray();
        Assert.Equal(keys.Length, keys.Distinct(StringComparer.Ordinal).Count());
        // A scene has one identifier: the same in both maps.
        Assert.All(SceneMap.Instance.Values, v => Assert.Equal(v.AssetPath, ResourceMap.GetAssetPath(v.Guid)));
        var submodules = SubmoduleMap.Instance.Elements;
        // Types and paths are checked separately: two modules may share neither, or a lookup by
        // one of them would be ambiguous.
        Assert.Equal(submodules.Length, submodules.Select(e => e.SubmoduleType).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(submodules.Length, submodules.Select(e => e.SubmodulePath).Distinct(StringComparer.Ordinal).Count());
    }

    [Theory, MemberData(nameof(Contents))]
    public void Every_bundle_in_the_asset_bundle_map_is_a_packed_file_with_its_hash_and_checksums(string content)
    {
        var catalog = Open(content);
        var entries = AssetBundleMap.Instance.AssetBundleNamesToMetadata.Values.ToArray();
        Assert.Equal(DeclaredBundles(catalog), entries.Select(m => m.Name!).Order(StringComparer.Ordinal));
        foreach (var m in entries)
        {
            var file = BundleFile(m.Name!);
            Assert.True(File.Exists(file), $"{m.Name}: no file at {file}");
            // The checksum is computed again from the packed file, so a map left over from an
            // earlier bake of the bundle would not match.
            Assert.Equal(BundleCache.ComputeCrc32(file), m.Crc);
            // Measures the file afresh with the library's own routine and compares hash, CRC and
            // SHA-256 together.
            var measured = AssetBundleMetadata.FromFile(m.Name!, file, AssetBundleAdaptorType.StreamingAssets);
            Assert.Equal((measured.Hash, measured.Crc, measured.Sha256), (m.Hash, m.Crc, m.Sha256));
            Assert.Equal(AssetBundleAdaptorType.StreamingAssets, m.AdaptorType);
            Assert.True(m.Hash.IsValid);
        }
        // Only the sample has a fixed set of bundles. Naming the two here also shows that the loop
        // above had entries to check.
        if (content == "sample") Assert.Equal(new[] { "extras", "rooms" }, entries.Select(m => m.Name).Order(StringComparer.Ordinal));
    }

    [Theory, MemberData(nameof(Contents))]
    public void Every_reference_in_every_baked_scene_and_template_resolves_to_a_declared_asset(string content)
    {
        var catalog = Open(content);
        // Reads the bundles that the map names, so the documents come from the files the app would
        // open.
        var documents = BakedContent.Read(Application.StreamingAssetsPath, AssetBundleMap.Instance.AssetBundleNamesToMetadata.Keys.Select(BundleFile));
        // Both sides are sorted the same way, so the order of files does not matter, but a
        // missing, additional or repeated document does.
        Assert.Equal(catalog.Declarations.Select(d => (d.Path, d.Id)).Order(), documents.Select(d => (d.Path, d.Id)).Order());

        // Only documents that start with a brace are parsed; others, such as plain text, are left
        // out. The length is tested first because an empty document has no first byte.
        var parsed = documents.Where(d => d.Bytes.Length > 0 && d.Bytes[0] == (byte)'{')
            .ToDictionary(d => d.Path, d => JsonDocument.Parse(d.Bytes), StringComparer.Ordinal);
        // The parsed documents stay open for the whole loop, since a reference may point into any
        // other one, and are disposed at the end even when an assertion fails.
        try
        {
            int checkedReferences = 0;
            var walked = documents.Where(d => d.Type == TypeNames(typeof(ObjectTemplate)) || d.Type == TypeNames(typeof(SceneAsset))).ToArray();
            foreach (var d in walked)
            {
                var root = parsed[d.Path].RootElement;
                // Collected once for each document, so that its local references are looked up in
                // a set instead of walking the document again each time.
                var own = BakedContent.LocalIds(root);
                foreach (var r in BakedContent.References(root))
                {
                    var where = $"{d.Path} ({d.Where})";
                    if (r.AssetPath != null)
                    {
                        // The identifier must lead to the same path that is stored beside it. The
                        // next check asks the catalog too, so an error shared by map and document
                        // does not pass.
                        Assert.True(ResourceMap.GetAssetPath(r.Guid) == r.AssetPath,
                            $"{where} refers to '{r.AssetPath}' ({r.Guid}), which the resource map does not give for that identifier");
                        Assert.True(catalog.Find(r.AssetPath) is { } target && target.Id == r.Guid, $"{where} refers to undeclared '{r.AssetPath}'");
                        // A reference may name an object inside the other asset. That asset must
                        // then have been parsed and must hold the id.
                        if (r.Local is int inside)
                            Assert.True(parsed.TryGetValue(r.AssetPath, out var other) && BakedContent.LocalIds(other.RootElement).Contains(inside),
                                $"{where} refers to object {inside} of '{r.AssetPath}', which it does not have");
                    }
                    else if (r.Local is int local)
                        Assert.True(own.Contains(local), $"{where} refers to its object {local}, which it does not have");
                    else
                        Assert.True(ResourceMap.Contains(r.Guid) || SceneMap.Contains(r.Guid), $"{where} stores the identifier {r.Guid}, which no map knows");
                    checkedReferences++;
                }
            }
            // Without these two checks the test would pass when nothing was walked or no reference
            // was found.
            Assert.NotEmpty(walked);
            Assert.True(checkedReferences > 0, "no references were found to check");
        }
        finally
        {
            foreach (var doc in parsed.Values) doc.Dispose();
        }

        // The engine reads every built-in template with all its references in place.
        foreach (var d in documents.Where(d => d.Where == "built-in resources" && d.Type == TypeNames(typeof(ObjectTemplate))))
            Assert.NotNull(BuiltInResources.Load<ObjectTemplate>(d.Path));
        Assert.Empty(Logged(LogLevel.Error));
    }

    /// <summary>
    /// Writes a type as its full name, a comma and the simple assembly name, without version or
    /// culture, which is the form the manifests store.
    /// </summary>
    static string TypeNames(Type type) => $"{type.FullName}, {type.Assembly.GetName().Name}";

    /// <summary>
    /// Kinds without a case of their own are requested as the base engine type, so the loader
    /// accepts whatever concrete type the asset has.
    /// </summary>
    static Type LoadType(AssetDeclaration d) => d.Kind switch
    {
        "template" => typeof(ObjectTemplate),
        "text" => typeof(TextAsset),
        _ => typeof(EngineObject),
    };

    [Theory, MemberData(nameof(Contents))]
    public void The_resource_loader_loads_every_declared_asset_by_its_identifier(string content)
    {
        var catalog = Open(content);
        // Scenes are opened by the scene navigator; assets outside bundles and resources folders only by reference.
        var loadable = catalog.Declarations.Where(d => d.Kind != "scene" && (d.Bundle != null || d.ResourcePath != null)).ToArray();
        // An empty list would let the loop below pass without loading anything.
        Assert.NotEmpty(loadable);
        foreach (var d in loadable)
        {
            var request = ResourceReferenceLoader.LoadAsync(new ResourceReference(d.Id), LoadType(d));
            // Keeps stepping while it waits, as a request for a bundled asset finishes over
            // several frames; each asset gets ten seconds of real time.
            Assert.True(StepUntil(() => request.isDone), $"{d.Path} did not finish loading");
            Assert.Null(request.error);
            // Compares the identity of the object that arrived, so a load that succeeds with the
            // wrong asset is caught.
            Assert.Equal((d.Path, d.Id), (AssetIdentity.PathOf(request.asset), AssetIdentity.IdOf(request.asset)));
            // The check below expects a result at once, which is asked only of built-in assets; a
            // bundle may still have to be read.
            if (d.Bundle != null) continue;

            // Built in: also at once, as the same cached object.
            var now = ResourceReferenceLoader.Load(new ResourceReference(d.Id), LoadType(d));
            // No frame is stepped between the call and this line, so the request must be complete
            // when it returns.
            Assert.True(now.isDone);
            Assert.Same(request.asset, now.asset);
        }
        if (content == "sample")
        {
            // Loads the chair by its identifier alone, then follows its lamp reference out of the
            // bundle; the lamp must be the very object the built-in resources give, not a second
            // copy.
            var request = ResourceReferenceLoader.LoadAsync(new ResourceReference(SampleContent.ChairId), typeof(ObjectTemplate));
            Assert.True(StepUntil(() => request.isDone));
            var chair = Assert.IsType<ObjectTemplate>(request.asset);
            // From the bundle, its reference to the built-in lamp resolves.
            Assert.Same(BuiltInResources.Load<SceneObject>(SampleContent.Lamp), chair.Root.GetComponent<Glow>()!.Lamp);
        }
        // A load can return an asset and still log a problem, so the log is checked after all of
        // them.
        Assert.Empty(Logged(LogLevel.Error));
    }
}
