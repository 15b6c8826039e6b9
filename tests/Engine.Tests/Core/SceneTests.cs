/*
 * Covers loading, unloading and failed loading of scenes, and the start-up methods marked
 * RunOnLoad. Scenes come from builders registered by path in the constructor, and a load asked for
 * after the start finishes on the next Host.Step, so tests compare the state before and after that
 * step. Two tests need their own start: they dispose the inherited Host, create another one and
 * register the builder they use after that. The static counters are shared between test runs and
 * are reset by the test that reads them.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests : WorldTest
{
    const string RoomPath = "Assets/Test/Scenes/Room.scene";
    const string HallPath = "Assets/Test/Scenes/Hall.scene";

    /// <summary>
    /// xUnit creates a new instance for each test case, so these registrations are repeated before
    /// every one.
    /// </summary>
    public SceneTests()
    {
        SceneManager.RegisterBuilder(RoomPath, _ =>
        {
            var o = new SceneObject("room-root");
            o.AddComponent<Recorder>();
            // Parenting takes room-child out of the scene's root objects, which is why the test of
            // additive loads expects room-root alone.
            new SceneObject("room-child").Transform.SetParent(o.Transform);
        });
        SceneManager.RegisterBuilder(HallPath, _ => new SceneObject("hall-root"));
    }

    [Fact]
    public void Loads_are_additive_and_objects_exist_with_their_hooks_run_before_done()
    {
        Host.Start(HallPath);
        var hall = SceneManager.ActiveScene;
        Assert.Equal("Hall", hall.Name);
        Assert.Equal(HallPath, hall.Path);

        var op = SceneManager.LoadSceneAsync(RoomPath);
        Assert.False(op.IsDone);
        bool builtWhenDone = false;
        // The state is captured inside the callback because a check after Step could not tell
        // whether the objects and their Enable hook came before completion or only later in the
        // same frame.
        op.Completed += _ => builtWhenDone = SceneObject.Find("room-root") != null && Hooks.Entries.Contains("room-root.Enable");
        Host.Step();
        Assert.True(op.IsDone);
        Assert.True(builtWhenDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(hall, SceneManager.ActiveScene);
        Assert.Equal(new[] { "room-root" }, op.Scene.GetRootObjects().Select(o => o.Name));
        Assert.Contains("room-root.Start", Hooks.Entries); // built before the update phase of that frame

        // The same path is loaded again on purpose: it must give a separate scene, making three
        // with Hall and the first Room.
        var second = SceneManager.LoadSceneAsync(RoomPath);
        Host.Step();
        Assert.Equal(3, SceneManager.SceneCount);
        Assert.NotSame(op.Scene, second.Scene);
    }

    [Fact]
    public void Unloading_destroys_the_scene_but_kept_objects_survive()
    {
        Host.Start(HallPath);
        var op = SceneManager.LoadSceneAsync(RoomPath);
        Host.Step();
        var root = SceneObject.Find("room-root")!;
        var child = root.Transform.GetChild(0).SceneObject;
        var keeper = new SceneObject("keeper");
        // New objects join the active scene, so made-in-room belongs to Room and goes with it,
        // while keeper was created before the switch.
        SceneManager.SetActiveScene(op.Scene);
        var inRoom = new SceneObject("made-in-room");
        Assert.Same(op.Scene, inRoom.Scene);
        keeper.KeepAcrossScenes();

        // The checks that follow run without a Host.Step in between, so they require the objects
        // to be gone as soon as this call returns. With the active scene unloaded, Hall becomes
        // active again.
        SceneManager.UnloadSceneAsync(op.Scene);
        Assert.False(root.Exists());
        Assert.False(child.Exists());
        Assert.False(inRoom.Exists());
        Assert.True(keeper.Exists());
        Assert.Equal("KeepAcrossScenes", keeper.Scene.Name);
        Assert.Contains("room-root.Destroy", Hooks.Entries);
        Assert.Equal("Hall", SceneManager.ActiveScene.Name);
        Host.Step();
        Assert.Same(keeper, SceneObject.Find("keeper"));
    }

    [Fact]
    public void Keeping_a_child_across_scenes_warns_and_moves_nothing()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var scene = root.Scene;
        // The child is not a root object, so the call must leave the hierarchy as it was: same
        // scene, same parent, and a warning that names the child.
        child.KeepAcrossScenes();
        Assert.Same(scene, root.Scene);
        Assert.Same(root.Transform, child.Transform.Parent);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("child"));
    }

    [Fact]
    public void An_unknown_scene_path_fails_the_operation_with_an_error()
    {
        // No builder is registered for this path. The call itself returns normally, and the
        // failure shows up after the step as a finished operation with its Error set.
        var op = SceneManager.LoadSceneAsync("Assets/Nowhere.scene");
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Contains("Assets/Nowhere.scene", op.Error);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_scene_that_cannot_be_read_fails_its_load_and_leaves_nothing_behind()
    {
        const string broken = "Assets/Test/Scenes/Broken.scene";
        SceneManager.RegisterBuilder(broken, _ =>
        {
            // One object is created before the throw so that the test can prove a partly built
            // scene is cleaned up, not merely reported.
            new SceneObject("half-built");
            throw new FormatException("unexpected end of data");
        });
        // SceneLoaded must stay silent for a failed load, so this list has to be empty at the end.
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Path);
        var active = SceneManager.ActiveScene;
        var op = SceneManager.LoadSceneAsync(broken);
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal($"Scene '{broken}' couldn't be loaded: unexpected end of data", op.Error);
        Assert.False(op.Scene.IsLoaded);
        Assert.Null(SceneManager.GetSceneByPath(broken));
        Assert.Null(SceneObject.Find("half-built"));
        Assert.Empty(loaded);
        Assert.Same(active, SceneManager.ActiveScene);
        Assert.Contains(Errors, m => m.Text == op.Error);
    }

    [Fact]
    public void A_first_scene_that_cannot_be_read_fails_the_host_s_start()
    {
        Host.Dispose();
        // The empty assembly list keeps the RunOnLoad methods of this test assembly out of this
        // start.
        using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = Array.Empty<System.Reflection.Assembly>() });
        SceneManager.RegisterBuilder(RoomPath, _ => throw new FormatException("'0xF9' is an invalid start of a value"));
        // Unlike LoadSceneAsync, which stores the failure in the operation, Start throws, because
        // the host has no first scene to run with.
        var ex = Assert.Throws<SceneLoadException>(() => host.Start(RoomPath));
        Assert.Equal(RoomPath, ex.Path);
        Assert.Equal($"Scene '{RoomPath}' couldn't be loaded: '0xF9' is an invalid start of a value", ex.Message);
    }

    /// <summary>
    /// s_AfterSawScene has three states: 0 means After never ran, 1 that it ran with hall-root
    /// present, and -1 that it ran without it.
    /// </summary>
    static int s_BeforeCount, s_AfterSawScene;

    [RunOnLoad(LoadTime.BeforeFirstScene)]
    static void Before() => s_BeforeCount++;

    [RunOnLoad]
    static void After() => s_AfterSawScene = SceneObject.Find("hall-root") != null ? 1 : -1;

    /// <summary>
    /// A private nested type with a private static method and an instance method: the metadata scan
    /// must list both, while reflection yields only the static one.
    /// </summary>
    sealed class Nested
    {
        [RunOnLoad(LoadTime.BeforeFirstScene)]
        static void Hidden() { }

        [RunOnLoad]
        public void NotStatic() { }
    }

    [Fact]
    public void The_metadata_scan_finds_the_marked_methods_reflection_finds()
    {
        var assembly = typeof(SceneTests).Assembly;
        var byMetadata = Engine.RunOnLoadScan.FromMetadata(assembly);
        Assert.NotNull(byMetadata);
        // Sets are compared, so the two scans may return their methods in different orders.
        var byReflection = Engine.RunOnLoadScan.ByReflection(assembly).ToHashSet();
        // Reflection looks at static methods only; the metadata sees instance ones too and the host skips them.
        Assert.Equal(byReflection, byMetadata!.Where(m => m.IsStatic).ToHashSet());
        Assert.Contains(byMetadata, m => m.Name == nameof(Before));
        Assert.Contains(byMetadata, m => m.Name == "Hidden");
        Assert.Contains(byMetadata, m => m.Name == "NotStatic");
        // An assembly emitted at run time gets null from the metadata scan, not an empty result,
        // so callers have to tell the two apart.
        var dynamic = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(new System.Reflection.AssemblyName("dyn"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        Assert.Null(Engine.RunOnLoadScan.FromMetadata(dynamic));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // searched for on a worker thread while the window opens, as the window host does
    public void Load_time_initialisers_run_around_the_first_scene(bool searchedAhead)
    {
        Host.Dispose();
        // Static fields outlive the test instance, so without this reset the second theory case
        // would count on from the first.
        s_BeforeCount = 0;
        s_AfterSawScene = 0;
        using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = new[] { typeof(SceneTests).Assembly } });
        SceneManager.RegisterBuilder(HallPath, _ => new SceneObject("hall-root"));
        // Searching ahead must not run anything twice: the count is 1 with or without this call.
        if (searchedAhead) host.BeginStart();
        host.Start(HallPath);
        Assert.Equal(1, s_BeforeCount);
        Assert.Equal(1, s_AfterSawScene);
    }
}
