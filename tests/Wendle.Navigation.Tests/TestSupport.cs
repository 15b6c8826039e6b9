/*
 * Provides the headless world in which the navigation tests run, plus doubles that record what
 * happens. NavigationTest writes built-in resources to a temporary folder and registers a builder
 * per test scene; Begin then starts the host and subscribes to the navigator's events.
 * Controllers, transitions, indicators and those event handlers all write to the one static
 * Journal, so a test can compare the order of calls across them. Tests move time forward by
 * stepping the host, and Dispose ends the host and removes the folder.
 */
using System.Collections;
using Engine;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleNavigation;

namespace Wendle.Navigation.Tests;

/// <summary>A scene root that writes its hooks to the journal.</summary>
public sealed class TestController : SceneController
{
    public bool Ready = true;
    public TextAsset? Note;

    public override bool IsReady => Ready;

    /// <summary>
    /// Records whether the scene object still existed when the hook ran, so a test can tell a call
    /// made before destruction from one made after it.
    /// </summary>
    public override void OnWillBeDestroyed() => Journal.Add($"{Name}.OnWillBeDestroyed({(SceneObject.Exists() ? "alive" : "gone")})");

    public override void OnSceneWillTransitionOut(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "WillOut", c, t);
    public override void OnSceneDidTransitionOut(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "DidOut", c, t);
    public override void OnSceneWillTransitionIn(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "WillIn", c, t);
    public override void OnSceneDidTransitionIn(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "DidIn", c, t);
}

/// <summary>A transition that writes its hooks and its run to the journal and otherwise behaves like the base.</summary>
public sealed class RecordingTransition : SceneTransition
{
    /// <summary>
    /// The number of times Run yields. With 0, Run and RunEnd are journaled with no frame between
    /// them.
    /// </summary>
    public int RunFrames = 1;

    public override IEnumerator Run()
    {
        Journal.Add($"{Name}.Run");
        for (int i = 0; i < RunFrames; i++) yield return null;
        Journal.Add($"{Name}.RunEnd");
    }

    public override void OnSceneWillTransitionOut(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "WillOut", c, t);
    public override void OnSceneDidTransitionOut(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "DidOut", c, t);
    public override void OnSceneWillTransitionIn(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "WillIn", c, t);

    public override void OnSceneDidTransitionIn(SceneController? c, SceneTransition? t)
    {
        // Journaled before the base call, so entries caused by the inherited handling come after
        // this one. Leaving out the base call would lose that handling.
        Journal.Hook(Name, "DidIn", c, t);
        base.OnSceneDidTransitionIn(c, t);
    }
}

/// <summary>
/// Writes four hooks to the journal; the last one also passes the call on to the base indicator.
/// </summary>
public sealed class RecordingIndicator : LoadingIndicator
{
    public override void OnSceneWillTransitionOut(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "WillOut", c, t);
    public override void OnSceneDidTransitionOut(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "DidOut", c, t);
    public override void OnSceneWillTransitionIn(SceneController? c, SceneTransition? t) => Journal.Hook(Name, "WillIn", c, t);

    public override void OnSceneDidTransitionIn(SceneController? c, SceneTransition? t)
    {
        Journal.Hook(Name, "DidIn", c, t);
        base.OnSceneDidTransitionIn(c, t);
    }
}

/// <summary>What happened, in order, as "who.Hook(controller,transition)".</summary>
public static class Journal
{
    /// <summary>
    /// Static, so it outlives a single test. The NavigationTest constructor clears it.
    /// </summary>
    public static readonly List<string> Entries = new();

    public static void Add(string entry) => Entries.Add(entry);

    /// <summary>
    /// A dash stands for null: nav.WillOut(A,-) is a call with controller A and no transition.
    /// </summary>
    public static void Hook(string who, string hook, SceneController? c, SceneTransition? t)
        => Entries.Add($"{who}.{hook}({(c == null ? "-" : c.Name)},{(t == null ? "-" : t.Name)})");
}

/// <summary>
/// A headless world whose built-in resources hold a scene map of the test scenes, a resource map, the fade
/// template and a note per scene; each scene is a root with a <see cref="TestController"/> and one child.
/// </summary>
public abstract class NavigationTest : IDisposable
{
    public const string A = "Assets/Tests/Scenes/A.scene";
    public const string B = "Assets/Tests/Scenes/B.scene";
    public const string C = "Assets/Tests/Scenes/C.scene";
    /// <summary>A scene whose root has no controller, so it never registers.</summary>
    public const string Lonely = "Assets/Tests/Scenes/Lonely.scene";
    public const string FadeTemplatePath = "Assets/Tests/Resources/Transitions/Fade.prefab";
    public const string FadeResourcePath = "Transitions/Fade";
    public const string PlainTemplateResourcePath = "Transitions/Plain";

    public static readonly Color VeilColor = new(0.2f, 0.1f, 0.3f, 1f);

    protected readonly HeadlessHost Host;
    /// <summary>
    /// Filled by the log handler under a lock on the list itself. Code that reads it must take the
    /// same lock, as Lines and ErrorLines do.
    /// </summary>
    protected readonly List<LogMessage> Logged = new();
    protected readonly Dictionary<string, int> Builds = new();
    readonly string m_TempDir;

    /// <summary>False leaves the fade template out of the content.</summary>
    protected virtual bool IncludeFadeTemplate => true;

    /// <summary>
    /// The order matters: the content path must be set before the resources are written, because
    /// the target folder is derived from it. IncludeFadeTemplate is read during this constructor,
    /// before the body of a derived constructor has run, so an override must not depend on anything
    /// set there.
    /// </summary>
    protected NavigationTest()
    {
        Journal.Entries.Clear();
        // Steps of 1/16 s add up exactly, so fades end on predictable frames.
        Host = new HeadlessHost(deltaTime: 1f / 16f);
        Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };
        // A fresh GUID per test object keeps tests from seeing each other's content and data.
        m_TempDir = Path.Combine(Path.GetTempPath(), "wendle-navigation-tests", Guid.NewGuid().ToString("N"));
        Application.StreamingAssetsPath = Path.Combine(m_TempDir, "content");
        Application.PersistentDataPath = Path.Combine(m_TempDir, "data");
        WriteBuiltInResources(Path.Combine(Application.StreamingAssetsPath, BuiltInResources.FolderName));
        foreach (var path in new[] { A, B, C })
            SceneManager.RegisterBuilder(path, scene => BuildScene(path));
        SceneManager.RegisterBuilder(Lonely, scene =>
        {
            Count(Lonely);
            new SceneObject("Lonely").Tag = "Untagged";
        });
    }

    /// <summary>
    /// Derives the id from the path in the same way as the scene map entries do, which is what lets
    /// a reference made here resolve.
    /// </summary>
    public static SceneReference Ref(string path) => new(AssetIdentity.IdFromPath(path));

    public static string NameOf(string path) => Engine.Scene.NameFromPath(path);

    protected SceneNavigator Navigator => SceneNavigator.Instance!;

    /// <summary>Builds the first scene the way the engine does and starts recording the navigator's events.</summary>
    protected void Begin(string firstScene = A)
    {
        // The navigator is fetched after the start, so its events during the first scene's
        // start-up are not journaled as nav. Scene hooks write to the journal directly and do not
        // depend on these handlers.
        Host.Start(firstScene);
        var n = Navigator;
        n.OnSceneWillTransitionOut += (c, t) => Journal.Hook("nav", "WillOut", c, t);
        n.OnSceneDidTransitionOut += (c, t) => Journal.Hook("nav", "DidOut", c, t);
        n.OnWillNavigateToScene += c => Journal.Add($"nav.WillNavigate({c.Name})");
        n.OnSceneWillTransitionIn += (c, t) => Journal.Hook("nav", "WillIn", c, t);
        // Also records the navigator's state at the moment of the event. Null names appear as
        // empty text here, not as a dash.
        n.OnSceneDidTransitionIn += (c, t) => Journal.Add($"nav.DidIn({c?.Name},{t?.Name},{n.State})");
        n.OnDidNavigateToScene += c => Journal.Add($"nav.DidNavigate({c.Name})");
    }

    void BuildScene(string path)
    {
        Count(path);
        var name = NameOf(path);
        var root = new SceneObject(name);
        var prop = new SceneObject("Prop");
        prop.Transform.SetParent(root.Transform, false);
        var controller = root.AddComponent<TestController>();
        // Loads from the built-in resources while the scene is being built, so a scene such as A
        // ends up with the text "note of A".
        controller.Note = BuiltInResources.Load<TextAsset>("Notes/" + name);
    }

    void Count(string path) => Builds[path] = Builds.GetValueOrDefault(path) + 1;

    void WriteBuiltInResources(string folder)
    {
        var writer = new AssetBundleWriter(BuiltInResources.FolderName);
        var scenes = new[] { A, B, C, Lonely }.Select(p => new SceneMapValue(p, AssetIdentity.IdFromPath(p), null)).ToArray();
        writer.Add("Assets/Tests/Resources/SceneMap.asset", new SceneMap(scenes), null, SceneMap.ResourceName);
        // The map lists the fade even when IncludeFadeTemplate is false. The id then still
        // resolves to a path, but there is no template behind it to load.
        writer.Add("Assets/Tests/Resources/ResourceMap.asset", new ResourceMap(new[]
        {
            new ResourceMapValue(FadeTemplatePath, FadeTransition.TemplateGuid, null, FadeResourcePath),
        }), null, ResourceMap.ResourceName);
        if (IncludeFadeTemplate) writer.Add(FadeTemplatePath, FadeTemplate(), FadeTransition.TemplateGuid, FadeResourcePath);
        // Carries no component, for the case in which a template exists but holds no transition.
        writer.Add("Assets/Tests/Resources/Transitions/Plain.prefab", ObjectTemplate.Build("Plain", _ => { }), null, PlainTemplateResourcePath);
        foreach (var path in new[] { A, B, C })
        {
            var name = NameOf(path);
            writer.Add($"Assets/Tests/Resources/Notes/{name}.txt", new TextAsset($"note of {name}"), null, "Notes/" + name);
        }
        writer.WriteFolder(folder);
    }

    /// <summary>The fade as content authors it: the defaults of a newly set-up component and a coloured material.</summary>
    static ObjectTemplate FadeTemplate() => ObjectTemplate.Build("FadeTransition", root =>
    {
        var fade = root.AddComponent<FadeTransition>();
        // A component added in code starts with zeros; Reset supplies depth 100, duration 0.5 and
        // layer 1.
        fade.Reset();
        fade.Material = new Material { Name = "Veil", Color = VeilColor };
    });

    protected TestController ControllerOf(string path)
    {
        // A scene that never registered a controller fails the assertion below instead of giving
        // null.
        var c = Navigator.SceneControllers.TryGetValue(Ref(path), out var found) ? found : null;
        Assert.NotNull(c);
        return (TestController)c;
    }

    /// <summary>
    /// A null or destroyed controller counts as inactive, because Exists is tested before the scene
    /// object is touched.
    /// </summary>
    protected static bool Active(SceneController? c) => c.Exists() && c.SceneObject.ActiveInHierarchy;

    protected string[] Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(m => m.Level == level).Select(m => m.Text).ToArray();
    }

    protected string[] ErrorLines()
    {
        // Takes Error and everything above it, unlike the exact match in Lines. A message without
        // text is represented by its exception's message.
        lock (Logged) return Logged.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text ?? m.Exception?.Message ?? "").ToArray();
    }

    /// <summary>Steps until the navigator is ready again; fails after a generous number of frames.</summary>
    protected int StepUntilReady(int maxFrames = 600)
    {
        // Readiness is tested before each step, so the result is the number of frames stepped, and
        // 0 if the navigator was ready already.
        for (int i = 0; i < maxFrames; i++)
        {
            if (Navigator.IsReady) return i;
            Host.Step();
        }
        Assert.Fail("The navigation did not end.");
        return -1;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        // The host is shut down before its folder is deleted. An IOException leaves the folder
        // behind without failing the test.
        try { Directory.Delete(m_TempDir, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
