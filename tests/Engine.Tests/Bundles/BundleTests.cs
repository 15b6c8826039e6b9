/*
 * Tests asset bundles from writing to unloading: what they give back, how references resolve and
 * how damaged files fail. Most tests call `WriteBundle` to make a zip in the temporary directory,
 * load it and then ask for assets or scenes by path. Asynchronous loads make progress only while
 * the host is stepped, which `StepUntilDone` or `Host.Step` does. Damaged and odd bundles are put
 * together by hand, since they need content the writer is not asked for here. Loaded bundles,
 * scene builders and `Probe.Seen` are static state.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Engine.Tests.Serialization;

namespace Engine.Tests.Bundles;

public class BundleTests : ContentTest
{
    const string NotesPath = "Assets/Test/Notes.txt";
    const string ThingPath = "Assets/Test/Thing.prefab";
    const string SettingsPath = "Assets/Test/Settings.asset";
    const string RoomPath = "Assets/Test/Bundled/Room.scene";

    /// <summary>
    /// `Probe.Seen` is static, and xUnit makes a new instance of this class for each test, so no
    /// test sees entries left by an earlier one.
    /// </summary>
    public BundleTests() => Probe.Seen.Clear();

    /// <summary>
    /// Writes a bundle whose parts refer to each other: the prefab and the settings both point to
    /// the notes, the prefab's root points to its own child, and the scene holds a copy of the
    /// prefab. `extra` can add more entries before the zip is written. The file is named after the
    /// bundle, so a second call with the same name writes to the same path.
    /// </summary>
    string WriteBundle(string name, Action<AssetBundleWriter>? extra = null)
    {
        var w = new AssetBundleWriter(name);
        var notes = new TextAsset("remember the milk");
        w.Add(NotesPath, notes);
        var thing = ObjectTemplate.Build("Thing", root =>
        {
            var l = root.AddComponent<Linker>();
            l.Text = notes;
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform);
            l.Sibling = child.AddComponent<Linker>();
        });
        w.Add(ThingPath, thing);
        w.Add(SettingsPath, new Settings { Level = 3, Notes = notes, Leaves = { new Leaf { Label = "in" } } });
        w.Add(RoomPath, SceneAsset.Build(RoomPath, scene =>
        {
            var room = new SceneObject("room");
            room.AddComponent<Probe>().Value = 5;
            var copy = EngineObject.Instantiate(thing);
            copy.Name = "thing";
        }));
        extra?.Invoke(w);
        var file = Path.Combine(Temp, name + ".bundle");
        w.WriteZip(file);
        return file;
    }

    /// <summary>
    /// For bundles that must load. Tests that expect a failure call `LoadFromFileAsync` themselves,
    /// because this asserts that there was no error.
    /// </summary>
    AssetBundle Load(string file)
    {
        var op = AssetBundle.LoadFromFileAsync(file);
        StepUntilDone(op);
        Assert.Null(op.Error);
        return op.Bundle!;
    }

    [Fact]
    public void A_loaded_bundle_gives_its_assets_by_path_and_type_the_same_object_every_time()
    {
        var file = WriteBundle("things");

        var op = AssetBundle.LoadFromFileAsync(file);
        Assert.False(op.IsDone);
        StepUntilDone(op);
        Assert.Equal(1f, op.Progress);
        var bundle = op.Bundle!;
        Assert.Equal("things", bundle.BundleName);
        // The list is in ordinal path order and not in the order of adding, and it includes the
        // scene.
        Assert.Equal(new[] { RoomPath, NotesPath, SettingsPath, ThingPath }, bundle.AllAssetPaths);

        var thing = bundle.LoadAsset<ObjectTemplate>(ThingPath)!;
        // One stored prefab answers to several types: the template itself, its root object, or a
        // component on that root. All of them lead to the same cached instance.
        Assert.Same(thing, bundle.LoadAsset<ObjectTemplate>(ThingPath));
        Assert.Same(thing.Root, bundle.LoadAsset<SceneObject>(ThingPath));
        Assert.Same(thing.Root.GetComponent<Linker>(), bundle.LoadAsset<Linker>(ThingPath));
        Assert.Equal(ThingPath, thing.AssetPath);
        Assert.Equal(AssetIdentity.IdFromPath(ThingPath), thing.AssetId);
        // A wrong type and an unknown path both give null without logging anything, as the check
        // for no errors at the end confirms.
        Assert.Null(bundle.LoadAsset<TextAsset>(ThingPath));
        Assert.Null(bundle.LoadAsset<TextAsset>("Assets/Test/Missing.txt"));

        // The prefab was loaded first and already needed the notes for its reference. Asking for
        // them by path must return that same object and not a second copy.
        var notes = bundle.LoadAsset<TextAsset>(NotesPath)!;
        Assert.Equal("remember the milk", notes.Text);
        var linker = thing.Root.GetComponent<Linker>()!;
        Assert.Same(notes, linker.Text); // asset references resolve to the cached asset
        Assert.Same(thing.Root.Transform.GetChild(0).GetComponent<Linker>(), linker.Sibling);

        var settings = bundle.LoadAsset<Settings>(SettingsPath)!;
        // A `LoadedCalls` of 1 shows that the load callback ran exactly once on the new object.
        Assert.Equal((3, "in", 1), (settings.Level, settings.Leaves[0].Label, settings.LoadedCalls));
        Assert.Same(notes, settings.Notes);

        // Instantiating copies the objects of the prefab but not the assets they point to, so the
        // copy shares the notes.
        var copy = EngineObject.Instantiate(thing);
        Assert.Same(notes, copy.GetComponent<Linker>()!.Text);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Async_asset_loads_finish_at_once_when_cached_and_in_the_next_frame_otherwise()
    {
        var bundle = Load(WriteBundle("things"));

        // An asset not yet in the cache is not ready when the call returns, only after the next
        // step. The second request finds it cached and is done at once.
        var op = bundle.LoadAssetAsync<TextAsset>(NotesPath);
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
        var again = bundle.LoadAssetAsync<TextAsset>(NotesPath);
        Assert.True(again.IsDone);
        Assert.Same(op.Asset, again.GetAsset<TextAsset>());
    }

    [Fact]
    public void Scenes_of_a_loaded_bundle_load_by_path_in_place_of_registered_builders()
    {
        const string hall = "Assets/Test/Bundled/Hall.scene";
        // The same path is registered as a builder and stored in the bundle, with a different
        // object name in each, so the name found at the end tells which one was used.
        SceneManager.RegisterBuilder(hall, _ => new SceneObject("from the builder"));
        var bundle = Load(WriteBundle("things", w => w.Add(hall, SceneAsset.Build(hall, _ => new SceneObject("from the bundle")))));
        // Sorted here because this check does not rely on the order of `AllScenePaths`.
        Assert.Equal(new[] { hall, RoomPath }, bundle.AllScenePaths.Order(StringComparer.Ordinal));

        var op = SceneManager.LoadSceneAsync(RoomPath);
        var hallOp = SceneManager.LoadSceneAsync(hall);
        Host.Step();

        Assert.Null(op.Error);
        Assert.Equal(new[] { "room", "thing" }, op.Scene.GetRootObjects().Select(o => o.Name));
        // `WriteBundle` also put a `Probe` on a "room" while building the scene, yet only the
        // loaded one appears here, so building a scene asset runs no callbacks.
        Assert.Equal(new[] { "room.Create partner=none", "room.Enable" }, Probe.Seen);
        var thing = op.Scene.GetRootObjects()[1].GetComponent<Linker>()!;
        Assert.Same(bundle.LoadAsset<TextAsset>(NotesPath), thing.Text);
        // The internal reference points to the child of the loaded copy, while the reference to
        // the notes leads to the bundle's shared asset.
        Assert.Same(op.Scene.GetRootObjects()[1].Transform.GetChild(0).GetComponent<Linker>(), thing.Sibling);
        Assert.Equal("from the bundle", hallOp.Scene.GetRootObjects().Single().Name);
    }

    [Fact]
    public void Loading_a_bundle_that_is_already_loaded_fails_with_an_error()
    {
        var file = WriteBundle("things");
        var first = Load(file);

        // The failed second load must leave the first bundle as the only loaded one. The blocking
        // `LoadFromFile` reports the same situation by returning null.
        var op = AssetBundle.LoadFromFileAsync(file);
        StepUntilDone(op);

        Assert.Null(op.Bundle);
        Assert.Contains("is already loaded", op.Error);
        Assert.Contains(Errors, m => m.Text == op.Error);
        Assert.Equal(new[] { first }, AssetBundle.AllLoaded);
        Assert.Null(AssetBundle.LoadFromFile(file));
    }

    /// <summary>
    /// In both cases the bundle itself is gone, its scene can no longer be loaded, and asking it
    /// for an asset gives null and an error. Only the fate of assets already handed out depends on
    /// the flag.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_keeps_or_destroys_the_assets_loaded_from_it(bool unloadLoadedAssets)
    {
        var file = WriteBundle("things");
        var bundle = Load(file);
        var notes = bundle.LoadAsset<TextAsset>(NotesPath)!;
        var thing = bundle.LoadAsset<ObjectTemplate>(ThingPath)!;

        bundle.Unload(unloadLoadedAssets);

        Assert.False(bundle.Exists());
        Assert.Empty(AssetBundle.AllLoaded);
        Assert.False(SceneManager.CanLoad(RoomPath));
        Assert.Equal(!unloadLoadedAssets, notes.Exists());
        // The `&&` keeps `Root` from being read on a template that has been destroyed.
        Assert.Equal(!unloadLoadedAssets, thing.Exists() && thing.Root.Exists());
        Assert.Null(bundle.LoadAsset<TextAsset>(NotesPath));
        Assert.Contains(Errors, m => m.Text.Contains("was unloaded"));

        var reloaded = Load(file);
        // Even when the old notes survived, a reloaded bundle makes its own instance and does not
        // pick up the old one.
        Assert.NotSame(notes, reloaded.LoadAsset<TextAsset>(NotesPath));
    }

    /// <summary>
    /// Pairs a kind of damage with a part of the error it must give. "missing file" has no case in
    /// the test's switch, so nothing is written for it.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "it is not a valid zip file" },
        { "garbage", "it is not a valid zip file" },
        { "no manifest", "it has no manifest.json" },
        { "bad manifest", "the manifest is damaged" },
        { "missing file", "the file does not exist" },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_bundle_fails_its_operation_with_a_clear_error_and_nothing_else_changes(string damage, string expected)
    {
        // A healthy bundle is loaded first, so the end of the test can show that the failure left
        // it loaded and usable.
        var good = Load(WriteBundle("good"));
        var file = Path.Combine(Temp, "bad.bundle");
        switch (damage)
        {
            case "truncated":
                var bytes = File.ReadAllBytes(WriteBundle("cut"));
                // A zip keeps its central directory at the end, so half of the file cannot be
                // opened as an archive.
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage":
                File.WriteAllBytes(file, Encoding.UTF8.GetBytes("this is not a zip file at all"));
                break;
            case "no manifest":
            case "bad manifest":
                using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
                {
                    // Both cases write the same broken JSON. Under another name the manifest is
                    // missing, and under the right name it cannot be parsed.
                    var e = zip.CreateEntry(damage == "no manifest" ? "something.json" : "manifest.json");
                    using var s = e.Open();
                    s.Write(Encoding.UTF8.GetBytes("{ \"assets\": [ oops"));
                }
                break;
        }

        var op = AssetBundle.LoadFromFileAsync(file);
        StepUntilDone(op);

        Assert.Null(op.Bundle);
        Assert.Contains(expected, op.Error);
        Assert.Contains(Errors, m => m.Text == op.Error);
        Assert.Equal(new[] { good }, AssetBundle.AllLoaded);
        Assert.NotNull(good.LoadAsset<TextAsset>(NotesPath));
    }

    [Fact]
    public void Entries_and_components_of_unknown_types_are_logged_and_skipped()
    {
        var file = Path.Combine(Temp, "odd.bundle");
        // Components 3 and 4 must be skipped for different reasons: one type does not exist, and
        // the other exists but is not a component. Component 5 refers to the skipped 3, so its
        // `Sibling` must end up null.
        var template = """
            {"format":1,"kind":"template","objects":[{"id":1,"name":"odd","active":true,"components":[
              {"id":2,"type":"Engine.Transform, Engine"},
              {"id":3,"type":"No.Such.Behaviour, Nowhere"},
              {"id":4,"type":"System.Text.StringBuilder, System.Runtime"},
              {"id":5,"type":"Engine.Tests.Serialization.Linker, Engine.Tests","enabled":true,"fields":{"Sibling":{"ref":3}}}]}]}
            """;
        // Entries a and b repeat this for assets: an unknown type, and a real one that is not an
        // asset. Both have data in the zip, so their errors come from the type alone.
        var manifest = """
            {"format":1,"name":"odd","assets":[
              {"path":"Assets/a.txt","id":"00000000000000000000000000000001","type":"No.Such.Asset, Nowhere","entry":"a"},
              {"path":"Assets/b.txt","id":"00000000000000000000000000000002","type":"System.IO.FileInfo, System.Runtime","entry":"b"},
              {"path":"Assets/odd.prefab","id":"00000000000000000000000000000003","type":"Engine.ObjectTemplate, Engine","entry":"t"},
              {"path":"Assets/c.txt","id":"00000000000000000000000000000004","type":"Engine.TextAsset, Engine","entry":"c"}],"scenes":[]}
            """;
        using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
            foreach (var (name, text) in new[] { ("manifest.json", manifest), ("a", "a"), ("b", "b"), ("t", template), ("c", "fine") })
            {
                // Closed at the end of each pass, since an archive in create mode allows only one
                // open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }

        var bundle = Load(file);

        Assert.Equal(new[] { "Assets/c.txt", "Assets/odd.prefab" }, bundle.AllAssetPaths);
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("Assets/c.txt")!.Text);
        var odd = bundle.LoadAsset<SceneObject>("Assets/odd.prefab")!;
        Assert.Equal(new[] { typeof(Transform), typeof(Linker) }, Enumerable.Range(0, odd.ComponentCount).Select(i => odd.GetComponentAt(i).GetType()));
        Assert.Null(odd.GetComponent<Linker>()!.Sibling);
        // Two skipped entries and two skipped components make four. The reference to the skipped
        // component adds no error of its own.
        Assert.Equal(4, Errors.Count());
        Assert.Contains(Errors, m => m.Text.Contains("unknown type 'No.Such.Asset, Nowhere'"));
        Assert.Contains(Errors, m => m.Text.Contains("unknown type 'System.IO.FileInfo, System.Runtime'"));
        Assert.Contains(Errors, m => m.Text.Contains("'No.Such.Behaviour, Nowhere' on 'odd' is not a known component type"));
        Assert.Contains(Errors, m => m.Text.Contains("'System.Text.StringBuilder, System.Runtime' on 'odd' is not a known component type"));
    }

    [Fact]
    public void Templates_that_refer_to_each_other_load_with_both_references_resolved()
    {
        const string a = "Assets/Test/A.prefab", b = "Assets/Test/B.prefab";
        var ta = ObjectTemplate.Build("A", root => root.AddComponent<Linker>());
        var tb = ObjectTemplate.Build("B", root => root.AddComponent<Linker>());
        // Both get their paths before either is added, so that B already has an identity when A,
        // which refers to it, goes into the writer.
        AssetIdentity.Set(ta, a);
        AssetIdentity.Set(tb, b);
        ta.Root.GetComponent<Linker>()!.Child = tb.Root;
        tb.Root.GetComponent<Linker>()!.Sibling = ta.Root.GetComponent<Linker>();
        var w = new AssetBundleWriter("pair");
        w.Add(a, ta);
        w.Add(b, tb);
        var file = Path.Combine(Temp, "pair.bundle");
        w.WriteZip(file);

        var bundle = Load(file);
        var la = bundle.LoadAsset<Linker>(a)!;
        var lb = bundle.LoadAsset<Linker>(b)!;

        // Each reference must lead to the very object that `LoadAsset` returns. Loading A needs B
        // and B needs A, so the loader has to cope with the circle without making duplicates.
        Assert.Same(lb.SceneObject, la.Child);
        Assert.Same(la, lb.Sibling);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Both calls build new objects and write to the same path, so the first result is read before
    /// the second call. Anything that varies between runs, such as entry times or random ids, would
    /// make the bytes differ.
    /// </summary>
    [Fact]
    public void The_same_content_gives_the_same_bundle_bytes()
    {
        var a = File.ReadAllBytes(WriteBundle("same"));
        var b = File.ReadAllBytes(WriteBundle("same"));
        Assert.Equal(a, b);
    }
}
