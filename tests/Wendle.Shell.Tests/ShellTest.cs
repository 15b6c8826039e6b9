/*
 * Builds the headless project that the shell tests derive from. The constructor fills the scene,
 * submodule, resource and bundle maps, registers a builder for each scene path, and makes two
 * contents and the ProjectInfo. Only then does it create the touch dispatcher and start
 * ProjectNavigator, which need all of that in place. Derived tests change a bundle's kind with
 * MarkBundle, show the first scene with StartInMainScene and wait for navigation with
 * StepUntilState.
 */
using Engine;
using Wendle.Runtime.Tests;
using WendleApp;
using WendleApp.Content;
using WendleApp.Project;
using WendleCore.AssetBundles;
using WendleCore.Resources;
using WendleCore.Scenes;
using WendleCore.Submodules;
using WendleNavigation;
using WendleTouch;

namespace Wendle.Shell.Tests;

public sealed class GameInfo : ContentInfo
{
    /// <summary>
    /// Each instance has its own list, so hooks called on the project's copy of the content do not
    /// show up in Game; read them through GameFromProject.
    /// </summary>
    public readonly List<string> Hooks = new();

    public override void OnProjectNavigatorWillActivateContent() => Hooks.Add("WillActivate");
    public override void OnProjectNavigatorDidActivateContent() => Hooks.Add("DidActivate");
    public override void OnProjectNavigatorWillDeactivateContent() => Hooks.Add("WillDeactivate");
    public override void OnProjectNavigatorDidDeactivateContent() => Hooks.Add("DidDeactivate");
}

/// <summary>
/// Needs a type of its own because the project and the submodule map tell contents apart by type.
/// </summary>
public sealed class OtherInfo : ContentInfo
{
}

/// <summary>A scene root that does nothing beyond registering.</summary>
public sealed class PlainRoot : SceneController
{
}

/// <summary>
/// A headless project: a main scene, the two loading scenes and the error scene outside the contents'
/// folders; a content "game" under "Assets/Game" with a packed resource bundle and scene bundle and a main
/// scene; a second content under "Assets/Other"; the default spinner template; touch dispatcher made.
/// </summary>
public abstract class ShellTest : RuntimeTest
{
    /// <summary>
    /// Each path serves both as a key in the scene map and as the key of a scene builder, so a
    /// changed path must reach both through these constants.
    /// </summary>
    public const string MainPath = "Assets/Shell/Scenes/Main.scene";
    public const string ToContentPath = "Assets/Shell/Scenes/ToContent.scene";
    public const string ToProjectPath = "Assets/Shell/Scenes/ToProject.scene";
    public const string ErrorPath = "Assets/Shell/Scenes/Error.scene";
    public const string GamePath = "Assets/Game/Scenes/Building.scene";
    public const string GameRoomPath = "Assets/Game/Scenes/Room.scene";
    public const string OtherPath = "Assets/Other/Scenes/Other.scene";

    /// <summary>
    /// References hold only a GUID here; the scene map set up in the constructor ties each one to
    /// its path.
    /// </summary>
    public static readonly SceneReference Main = new("10000000000000000000000000000001");
    public static readonly SceneReference ToContent = new("10000000000000000000000000000002");
    public static readonly SceneReference ToProject = new("10000000000000000000000000000003");
    public static readonly SceneReference ErrorScene = new("10000000000000000000000000000004");
    public static readonly SceneReference GameMain = new("10000000000000000000000000000005");
    public static readonly SceneReference GameRoom = new("10000000000000000000000000000006");
    public static readonly SceneReference OtherMain = new("10000000000000000000000000000007");

    protected readonly GameInfo Game;
    protected readonly OtherInfo Other;
    protected readonly ProjectInfo Project;

    protected ShellTest()
    {
        // The shell's own scenes have no bundle. Building and Room share "game-scenes", so moving
        // between them stays within one bundle.
        UseSceneMap(
            new SceneMapValue(MainPath, Main.Guid, null),
            new SceneMapValue(ToContentPath, ToContent.Guid, null),
            new SceneMapValue(ToProjectPath, ToProject.Guid, null),
            new SceneMapValue(ErrorPath, ErrorScene.Guid, null),
            new SceneMapValue(GamePath, GameMain.Guid, "game-scenes"),
            new SceneMapValue(GameRoomPath, GameRoom.Guid, "game-scenes"),
            new SceneMapValue(OtherPath, OtherMain.Guid, "other-scenes"));
        UseSubmoduleMap(
            new SubmoduleMapElement("Game", "Assets/Game", typeof(GameInfo).FullName),
            new SubmoduleMapElement("Other", "Assets/Other", typeof(OtherInfo).FullName));
        // The resource path "Spinner" must equal the name given to AddBuiltIn below, or the
        // template's GUID leads nowhere.
        UseResourceMap(new ResourceMapValue("Assets/Shell/Resources/Spinner.prefab", LoadingSpinner.TemplateGuid, null, "Spinner"));
        AddBuiltIn("Spinner", ObjectTemplate.Build("Spinner", root =>
        {
            root.AddComponent<LoadingSpinner>();
            var label = new SceneObject("Label");
            label.Transform.SetParent(root.Transform, false);
            label.AddComponent<Text>();
        }));
        // These names must match the bundle names in the scene map above and those passed to
        // MakeContent below.
        UsePackedBundles("game", "game-scenes", "other", "other-scenes");

        Register(MainPath, "Main", typeof(PlainRoot));
        // The two passage scenes and the error scene get the shell's real controllers, so
        // navigation runs through them; the other scenes only need a root that registers.
        Register(ToContentPath, "ToContent", typeof(NavigateToContentSceneController));
        Register(ToProjectPath, "ToProject", typeof(NavigateToProjectSceneController));
        Register(ErrorPath, "Error", typeof(NavigateToErrorSceneController));
        Register(GamePath, "Building", typeof(PlainRoot));
        Register(GameRoomPath, "Room", typeof(PlainRoot));
        Register(OtherPath, "Other", typeof(PlainRoot));

        Game = MakeContent<GameInfo>("Game", "game", "game-scenes", GameMain);
        Other = MakeContent<OtherInfo>("Other", "other", "other-scenes", OtherMain);
        Project = new ProjectInfo { Name = "ProjectInfo" };
        Project.SetScenes(Main, ToContent, ToProject, ErrorScene);
        Project.SetContents(new ContentInfo[] { Game, Other });
        // Published after its scenes and contents are set, so that whoever loads it gets a
        // complete project.
        AddBuiltIn(ProjectInfo.ResourceName, Project);

        // Reading Instance is what makes the dispatcher; the value is not needed.
        _ = TouchDispatcher.Instance;
        ProjectNavigator.Init();
    }

    protected ProjectNavigator Navigator => ProjectNavigator.Instance;

    /// <summary>
    /// False also when there is no dispatcher, since the pattern does not match null.
    /// </summary>
    protected static bool TouchOn => TouchDispatcher.Instance is { Enabled: true };

    /// <summary>Both bundles of each name lie packed in the content folder.</summary>
    protected void UsePackedBundles(params string[] names)
    {
        var entries = new List<AssetBundleMetadata>();
        foreach (var name in names)
        {
            // The file has to be written first, because FromFile below takes the entry's details
            // from it.
            var file = TestContent.WriteBundle(Application.StreamingAssetsPath, name, ($"Assets/Bundles/{name}.txt", new TextAsset(name)));
            entries.Add(AssetBundleMetadata.FromFile(name, file, AssetBundleAdaptorType.StreamingAssets));
        }
        m_Bundles = entries;
        UseBundleMap(entries.ToArray());
    }

    /// <summary>
    /// The entries last given to UseBundleMap, kept so that MarkBundle can alter one and install
    /// the whole set again. Field initialisers run before the constructor body, so this empty list
    /// does not overwrite what UsePackedBundles stores.
    /// </summary>
    List<AssetBundleMetadata> m_Bundles = new();

    /// <summary>Records the bundle under another kind in the map (the file stays packed).</summary>
    protected void MarkBundle(string name, AssetBundleAdaptorType type)
    {
        // The name must be one that was packed: for an unknown one FindIndex gives -1 and the next
        // line throws.
        var i = m_Bundles.FindIndex(m => m.Name == name);
        var m = m_Bundles[i];
        // Hash, checksum and path carry over, so the entry still describes the packed file and
        // only its kind differs.
        m_Bundles[i] = new AssetBundleMetadata(name, m.Hash, m.Crc, m.Path, type, m.Sha256);
        UseBundleMap(m_Bundles.ToArray());
    }

    /// <summary>
    /// Gives the content its own gravity, time step and time scale, values by which a test can see
    /// whether the content's settings have reached the engine.
    /// </summary>
    static T MakeContent<T>(string name, string resource, string scenes, SceneReference main) where T : ContentInfo, new()
    {
        var content = new T { Name = name };
        var dynamics = new DynamicsManager { Name = name + "Dynamics", Gravity = new System.Numerics.Vector3(0f, -3f, 0f) };
        // Written with its namespace because Engine, imported above, has a Physics2DSettings too.
        var physics = new WendleApp.Content.Physics2DSettings { Name = name + "Physics2D", Gravity = new System.Numerics.Vector2(0f, -2f), VelocityIterations = 12 };
        var time = new TimeManager { Name = name + "Time", FixedTimestep = 1f / 30f, TimeScale = 0.5f };
        content.Set(resource, scenes, main, dynamics, new GraphicsSettings(), physics, new TagManager(), time);
        return content;
    }

    /// <summary>
    /// The builder runs when the scene is loaded, so each load makes a fresh root with a fresh
    /// controller.
    /// </summary>
    static void Register(string path, string rootName, Type controller)
        => SceneManager.RegisterBuilder(path, _ =>
        {
            var root = new SceneObject(rootName);
            root.AddComponent(controller);
        });

    /// <summary>Steps until the navigator is in the state and idle; bundles load on other threads, so the limit is real time.</summary>
    protected void StepUntilState(ProjectNavigatorState state, double maxSeconds = 10)
    {
        StepUntil(() => Navigator.State == state && Navigator.IsReady, maxSeconds);
        // The message lists the state reached and the first line of each logged entry, since a
        // wrong state by itself does not tell what went wrong.
        Assert.True(state == Navigator.State, $"{Navigator.State}: " + string.Join("\n", Logged.Select(m => m.Level + " " + m.Text.Split('\n')[0])));
    }

    /// <summary>Shows the project's main scene first, as the title would be.</summary>
    protected void StartInMainScene()
    {
        var scenes = SceneNavigator.Instance!;
        scenes.NavigateToScene(Main);
        // Two waits, because the scene can become current while the navigator is still finishing
        // its transition. Each is limited to 120 steps, so a stuck navigation ends in a failed
        // test and not in a hang.
        for (int i = 0; i < 120 && scenes.CurrentScene != Main; i++) Host.Step();
        for (int i = 0; i < 120 && scenes.IsBusy; i++) Host.Step();
        Assert.Equal(Main, scenes.CurrentScene);
    }

    protected static string CurrentRoot => SceneNavigator.Instance!.CurrentSceneController?.Name ?? "-";

    /// <summary>
    /// Index 0 is the game because the constructor lists it first in SetContents.
    /// </summary>
    protected ContentInfo GameFromProject => ProjectInfo.Instance!.ContentInfo![0]!;
}
