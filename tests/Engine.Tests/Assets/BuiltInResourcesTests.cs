/*
 * Tests loading from the built-in content folder: by path and type, asynchronously, after
 * unloading, and as scenes. The constructor writes a fresh folder through AssetBundleWriter before
 * each test, holding two texts, a settings asset, a template and a scene. The settings and the
 * template refer to the same text, which lets the tests follow identity and reachability from one
 * asset to another. Probe records its hooks in the static Seen list, so tests can tell whether
 * loading ran any of them.
 */
using Engine;
using Engine.Tests.Bundles;
using Engine.Tests.Serialization;

namespace Engine.Tests.Assets;

public class BuiltInResourcesTests : ContentTest
{
    const string ScenePath = "Assets/Test/Scenes/BuiltIn.scene";

    public BuiltInResourcesTests()
    {
        // The list is static and outlives a test instance, so entries left by an earlier test
        // would break the exact comparisons below.
        Probe.Seen.Clear();
        var w = new AssetBundleWriter("resources");
        var notes = new TextAsset("notes");
        // The resource path drops everything up to the Resources folder as well as the extension.
        // The asset stays reachable by its full path too.
        w.Add("Assets/Test/Resources/Texts/Notes.txt", notes, resourcePath: "Texts/Notes");
        var unused = new TextAsset("unused");
        w.Add("Assets/Test/Resources/Texts/Unused.txt", unused, resourcePath: "Texts/Unused");
        w.Add("Assets/Test/Resources/Settings.asset", new Settings { Level = 7, Notes = notes }, resourcePath: "Settings");
        w.Add("Assets/Test/Resources/Prefabs/Thing.prefab", ObjectTemplate.Build("Thing", root =>
        {
            root.AddComponent<Linker>().Text = notes;
            root.AddComponent<Probe>().Value = 2;
        }), resourcePath: "Prefabs/Thing");
        // The scene is given no resource path, so it is found only by its asset path.
        w.Add(ScenePath, SceneAsset.Build(ScenePath, _ => new SceneObject("built in").AddComponent<Probe>()));
        w.WriteFolder(ResourcesFolder);
    }

    [Fact]
    public void Loads_by_resource_or_asset_path_and_returns_the_cached_object()
    {
        var notes = BuiltInResources.Load<TextAsset>("Texts/Notes")!;
        Assert.Equal("notes", notes.Text);
        Assert.Same(notes, BuiltInResources.Load<TextAsset>("Texts/Notes"));
        Assert.Same(notes, BuiltInResources.Load<TextAsset>("Assets/Test/Resources/Texts/Notes.txt"));
        // The name comes from the file name, Notes, and not from the lower-case name the object
        // had when it was written.
        Assert.Equal("Notes", notes.Name);
        // The reference inside the settings must resolve to the object already in the cache, not
        // to a second copy of the text.
        Assert.Same(notes, BuiltInResources.Load<Settings>("Settings")!.Notes);
        Assert.Contains(ScenePath, BuiltInResources.ScenePaths);
    }

    /// <summary>
    /// Each row gives a requested type and the name of what loads, with null for nothing. Recorder
    /// is a component the template does not carry, while the last two rows ask for unrelated asset
    /// types.
    /// </summary>
    public static TheoryData<Type, string?> Typed => new()
    {
        { typeof(SceneObject), "Thing" },
        { typeof(EngineObject), "Thing" },
        { typeof(ObjectTemplate), "Thing" },
        { typeof(Probe), "Thing" },
        { typeof(Recorder), null },
        { typeof(TextAsset), null },
        { typeof(Settings), null },
    };

    [Theory, MemberData(nameof(Typed))]
    public void A_template_loads_as_its_root_its_components_or_itself_and_other_types_give_none(Type type, string? name)
    {
        var loaded = BuiltInResources.Load("Prefabs/Thing", type);
        Assert.Equal(name, loaded?.Name);
        if (loaded != null) Assert.IsAssignableFrom(type, loaded);
        // A component is taken from the template's cached root, so asking for the root separately
        // must lead to the same object.
        if (loaded is Component c) Assert.Same(BuiltInResources.Load<SceneObject>("Prefabs/Thing"), c.SceneObject);
        Assert.Null(BuiltInResources.Load("Prefabs/Missing", type));
        // Loading a template only prepares it: no Probe hook may run before it is instantiated. A
        // wrong type or a missing path is an ordinary null result and logs nothing.
        Assert.Empty(Probe.Seen);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Async_loads_finish_in_the_next_frame_with_the_cached_object()
    {
        var op = BuiltInResources.LoadAsync<TextAsset>("Texts/Notes");
        var missing = BuiltInResources.LoadAsync<TextAsset>("Texts/Nothing");
        // The operation must not report completion within the call that began it, even for a path
        // that does not exist. One step finishes both, and the missing one ends with a null asset.
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone && missing.IsDone);
        Assert.Same(BuiltInResources.Load<TextAsset>("Texts/Notes"), op.Asset);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Unload_destroys_the_asset_and_the_next_load_makes_a_new_one()
    {
        var notes = BuiltInResources.Load<TextAsset>("Texts/Notes")!;
        BuiltInResources.Unload(notes);
        // The variable still refers to the old object, so Exists is what tells that it was
        // destroyed. The cache must forget it as well, or the next load would hand back a dead
        // asset.
        Assert.False(notes.Exists());
        var again = BuiltInResources.Load<TextAsset>("Texts/Notes")!;
        Assert.NotSame(notes, again);
        Assert.Equal("notes", again.Text);

        // A template's root is a scene object rather than an asset, so unloading it is refused
        // with a logged error, not an exception.
        BuiltInResources.Unload(BuiltInResources.Load<SceneObject>("Prefabs/Thing")!);
        Assert.Contains(Errors, m => m.Text.StartsWith("Unload works on assets", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_unused_assets_keeps_what_live_objects_reach_and_destroys_the_rest()
    {
        var unused = BuiltInResources.Load<TextAsset>("Texts/Unused")!;
        var settings = BuiltInResources.Load<Settings>("Settings")!;
        var notes = BuiltInResources.Load<TextAsset>("Texts/Notes")!;
        var thing = BuiltInResources.Load<ObjectTemplate>("Prefabs/Thing")!;
        var holder = new SceneObject("holder").AddComponent<Linker>();
        holder.Mixed = new Component[] { thing.Root.GetComponent<Probe>()! }; // a template reference keeps the template
        var keeper = new SceneObject("keeper").AddComponent<AllKinds>();
        // Puts the holder behind a nested field, so the search also meets it by way of another
        // object's data.
        keeper.Tree.Main.Target = holder;
        var settingsHolder = new SceneObject("settings").AddComponent<SettingsUser>();
        settingsHolder.Use(settings); // a private, unserialized field counts too

        var op = SceneManager.UnloadUnusedAssetsAsync();
        // The sweep is finished when the call returns; no frame has to pass first.
        Assert.True(op.IsDone);

        Assert.False(unused.Exists());
        Assert.True(settings.Exists());
        Assert.True(notes.Exists()); // reached through the settings and the template
        Assert.True(thing.Exists() && thing.Root.Exists());

        // The keeper's Target is not reset, yet the template must go: a destroyed holder keeps
        // nothing alive. The text survives until both the settings and the template are released.
        EngineObject.DestroyImmediate(holder.SceneObject);
        EngineObject.DestroyImmediate(settingsHolder.SceneObject);
        SceneManager.UnloadUnusedAssetsAsync();
        Assert.False(thing.Exists());
        Assert.False(settings.Exists());
        Assert.False(notes.Exists());
    }

    /// <summary>
    /// Holds the settings in a private field with no other link to them, so the sweep has to look
    /// at fields that serialization would skip.
    /// </summary>
    sealed class SettingsUser : Behaviour
    {
        Settings? m_Settings;

        public void Use(Settings s) => m_Settings = s;
    }

    [Fact]
    public void Built_in_scenes_load_by_path_with_their_hooks()
    {
        var op = SceneManager.LoadSceneAsync(ScenePath);
        Host.Step();
        Assert.Null(op.Error);
        Assert.Equal("built in", op.Scene.GetRootObjects().Single().Name);
        // The list is compared whole, so each hook must run exactly once and Create must come
        // before Enable.
        Assert.Equal(new[] { "built in.Create partner=none", "built in.Enable" }, Probe.Seen);
    }

    [Theory]
    [InlineData(ScenePath)]
    [InlineData("Assets/Test/Scenes/Odd.scene")]
    public void A_start_begun_while_the_window_opens_builds_the_same_first_scene(string path)
    {
        // A scene the head start cannot make sense of is only built, and reported, by the start itself.
        File.WriteAllText(Path.Combine(ResourcesFolder, "odd.json"), """
            {"format": 1, "kind": "scene", "objects": [
              {"id": 1, "name": "built in", "active": true, "components": [
                {"id": 2, "type": "Engine.Transform, Engine"},
                {"id": 3, "type": "Engine.Tests.Serialization.Probe, Engine.Tests"},
                {"id": 4, "type": "Nowhere.Missing, Nowhere"}],
               "children": {"not": "a list"}}]}
            """);
        // The extra scene needs two entries in the manifest: one under assets that ties its path
        // to odd.json, and its path in the scenes list.
        var manifest = Path.Combine(ResourcesFolder, ContentManifest.FileName);
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(manifest))!;
        root["assets"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject
        {
            ["path"] = "Assets/Test/Scenes/Odd.scene", ["id"] = "odd", ["type"] = "Engine.SceneAsset, Engine", ["entry"] = "odd.json",
        });
        root["scenes"]!.AsArray().Add("Assets/Test/Scenes/Odd.scene");
        File.WriteAllText(manifest, root.ToJsonString());

        // Start must take over what BeginStart prepared. Building the scene in both would show up
        // as a second root object or as repeated hooks.
        Host.BeginStart(path);
        Host.Start(path);
        Assert.Equal("built in", SceneManager.ActiveScene.GetRootObjects().Single().Name);
        Assert.Equal(new[] { "built in.Create partner=none", "built in.Enable" }, Probe.Seen);
        var errors = Errors.Select(m => m.Text).ToList();
        // The odd scene still comes up with its root and its Probe. The component of unknown type
        // is left out and named in an error, while the well-formed scene must log nothing.
        if (path == ScenePath) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains("'Nowhere.Missing, Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_content_folder_loads_give_none_quietly()
    {
        // The constructor has already written the folder, so it is removed here before anything is
        // loaded. Having no content is a valid state: loads give null, the scene list is empty and
        // nothing is logged.
        Directory.Delete(ResourcesFolder, true);
        Assert.Null(BuiltInResources.Load<TextAsset>("Texts/Notes"));
        Assert.Empty(BuiltInResources.ScenePaths);
        Assert.Empty(Errors);
    }
}
