/*
 * Checks how LayerRootHelper suspends layer registration while scenes change and rebuilds the
 * layer trees afterwards. The shared state is the static Layer.IsLayerRegistrationDisabled: while
 * it is set, new layers do not join their parents, and clearing it through a helper rebuilds that
 * helper's RootLayers. One test navigates between two registered scenes built by BuildScene; the
 * others call the helper's handlers directly. Local Z and Rank show whether a tree has been
 * rebuilt.
 */
using System.Numerics;
using Engine;
using WendleCore.Scenes;
using WendleNavigation;
using WendleUtils.Depth;

namespace Wendle.Layout.Tests.Core.Depth;

/// <summary>
/// Adds nothing of its own; the helper needs a controller on its object or above to tell which
/// scene it belongs to.
/// </summary>
public class TestSceneController : SceneController
{
}

public class LayerRootHelperTests : LayoutTest
{
    /// <summary>
    /// The depth of one layer step. An eighth is exact in binary, so multiples of it can be
    /// compared for equality.
    /// </summary>
    const float S = 0.125f;
    const string FirstPath = "Assets/Scenes/First.scene";
    const string SecondPath = "Assets/Scenes/Second.scene";
    static readonly SceneReference s_Second = new("22222222222222222222222222222222");

    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "wendle-layout-tests", Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, List<Layer>> m_Built = new();
    readonly List<string> m_Moves = new();

    public override void Dispose()
    {
        base.Dispose();
        // Tests that never call UseScenes have no folder here. The exception for a missing
        // directory is an IOException, so it is swallowed too.
        try { Directory.Delete(m_Folder, true); }
        catch (IOException) { }
    }

    /// <summary>A scene root with a controller, a helper and a "Layers" tree: three children, the middle one with two of its own.</summary>
    void BuildScene(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<TestSceneController>();
        var helper = root.AddComponent<LayerRootHelper>();
        var layers = Add<Layer>("Layers", root);
        var all = new List<Layer> { layers };
        foreach (var child in new[] { "a", "b", "c" }) all.Add(Add<Layer>(child, layers.SceneObject));
        // Index 2 is "b", after the root and "a". The list keeps creation order, so b1 and b2
        // stand after c although they rank before it.
        all.Add(Add<Layer>("b1", all[2].SceneObject));
        all.Add(Add<Layer>("b2", all[2].SceneObject));
        helper.RootLayers = new[] { layers };
        // Handlers are attached once the tree exists, so moves made while layers join one by one
        // are not recorded, but a later rebuild is.
        foreach (var l in all) l.OnDepthDidChange += x => m_Moves.Add($"{name}.{x.Name}");
        m_Built[name] = all;
    }

    /// <summary>
    /// Navigation finds a scene by its GUID through a SceneMap loaded from the resources bundle. So
    /// a real bundle is written to the streaming folder, and the paths in the map are then tied to
    /// builders.
    /// </summary>
    void UseScenes()
    {
        Application.StreamingAssetsPath = m_Folder;
        var map = new SceneMap(new[]
        {
            new SceneMapValue(FirstPath, "11111111111111111111111111111111", null),
            new SceneMapValue(SecondPath, s_Second.Guid, null),
        });
        var writer = new AssetBundleWriter("resources");
        writer.Add("Assets/Tests/Resources/SceneMap.asset", map, null, SceneMap.ResourceName);
        writer.WriteFolder(Path.Combine(m_Folder, BuiltInResources.FolderName));
        SceneManager.RegisterBuilder(FirstPath, _ => BuildScene("First"));
        SceneManager.RegisterBuilder(SecondPath, _ => BuildScene("Second"));
    }

    /// <summary>
    /// Z is negated because layers further in front have a smaller Z; the expected depths can then
    /// be written as positive numbers.
    /// </summary>
    static (string, float, int)[] Tree(List<Layer> layers)
        => layers.Select(l => (l.Name, -l.Transform.LocalPosition.Z, l.Rank)).ToArray();

    /// <summary>
    /// Depths are relative to the parent, ranks count through the whole tree. b starts at 2 * S and
    /// its two inner layers take up two more steps, so c comes at 5 * S, not 3 * S.
    /// </summary>
    static readonly (string, float, int)[] s_Expected =
    {
        ("Layers", 0f, 0), ("a", S, 1), ("b", 2 * S, 2), ("c", 5 * S, 5), ("b1", S, 3), ("b2", 2 * S, 4),
    };

    [Fact]
    public void A_scene_entered_by_navigation_is_built_without_upkeep_and_rebuilt_once_and_the_left_scene_is_torn_down_in_place()
    {
        UseScenes();
        Host.Start(FirstPath);
        Host.Step();
        Assert.Equal(s_Expected, Tree(m_Built["First"])); // the first scene is not navigated to: layers join one by one
        var navigator = SceneNavigator.Instance!;
        // Positions are copied as values now, because the layers will be destroyed by the time
        // they are compared.
        var firstPlaces = m_Built["First"].Select(l => l.Transform.Position).ToArray();
        m_Moves.Clear();
        // Null means the handler never ran. Assert.True rejects that as well as false, so a
        // missing transition cannot pass unnoticed.
        bool? suspendedUntilEntering = null; // this handler runs before the incoming scene's helper
        navigator.OnSceneWillTransitionIn += (_, _) => suspendedUntilEntering = Layer.IsLayerRegistrationDisabled;

        navigator.NavigateToScene(s_Second);
        Assert.True(Host.StepUntil(() => navigator.IsReady && navigator.CurrentScene == s_Second));

        Assert.False(Layer.IsLayerRegistrationDisabled);
        Assert.True(suspendedUntilEntering);
        Assert.Equal(s_Expected, Tree(m_Built["Second"]));
        // One rebuild: each layer below the new scene's root moved once; nothing in the old scene moved while it went.
        Assert.Equal(m_Built["Second"].Skip(1).Select(l => $"Second.{l.Name}").Order(), m_Moves.Order());
        Assert.All(m_Built["First"], l => Assert.False(l.Exists()));
        Assert.Equal(firstPlaces, m_Built["First"].Select(l => l.Transform.Position).ToArray());
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Transition_handlers_act_only_for_their_own_scene()
    {
        var root = new SceneObject("scene");
        var controller = root.AddComponent<TestSceneController>();
        var other = new SceneObject("other").AddComponent<TestSceneController>();
        var holder = Make("holder", root);
        var helper = holder.AddComponent<LayerRootHelper>();
        Assert.Same(controller, helper.SceneController);

        // Another scene's controller, or none, must leave the switch alone; otherwise one scene's
        // helper would suspend or resume upkeep in the middle of another's transition.
        helper.OnSceneWillTransitionOut(other, null);
        Assert.False(Layer.IsLayerRegistrationDisabled);
        helper.OnSceneWillTransitionOut(null, null);
        Assert.False(Layer.IsLayerRegistrationDisabled);
        helper.OnSceneWillTransitionOut(controller, null);
        Assert.True(Layer.IsLayerRegistrationDisabled);

        helper.OnSceneWillTransitionIn(other, null);
        Assert.True(Layer.IsLayerRegistrationDisabled);
        helper.OnSceneWillTransitionIn(controller, null);
        Assert.False(Layer.IsLayerRegistrationDisabled);
    }

    [Fact]
    public void Enabling_rebuilds_every_existing_root_in_order_but_only_when_upkeep_was_suspended()
    {
        var helper = Add<LayerRootHelper>("helper");
        var first = Add<Layer>("first");
        var second = Add<Layer>("second");
        var gone = Add<Layer>("gone");
        helper.RootLayers = new[] { first, gone, second };
        // The destroyed layer stays in RootLayers between the two live ones, so the rebuild has to
        // pass over it and still reach "second".
        EngineObject.DestroyImmediate(gone.SceneObject);
        helper.DisableCascadingUpdates();
        // With registration off, this layer becomes a child in the transform tree, but its parent
        // layer does not know it yet.
        var late = Add<Layer>("late", second.SceneObject);
        var plain = Make("plain", first.SceneObject);
        // A plain object serves as a probe: a rebuild of "first" flattens its Z to 0 and keeps X
        // and Y, so Z = 1 means that no rebuild ran.
        plain.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        Assert.False(second.Contains(late));

        helper.EnableCascadingUpdates();

        Assert.False(Layer.IsLayerRegistrationDisabled);
        Assert.True(second.Contains(late));
        Assert.Equal(S, -late.Transform.LocalPosition.Z);
        Assert.Equal(new Vector3(1f, 1f, 0f), plain.Transform.LocalPosition);

        plain.Transform.LocalPosition = new Vector3(1f, 1f, 1f);
        helper.EnableCascadingUpdates(); // not suspended: nothing is rebuilt
        Assert.Equal(1f, plain.Transform.LocalPosition.Z);
    }

    [Fact]
    public void The_content_hooks_set_and_clear_the_switch_and_a_helper_without_a_navigator_makes_none()
    {
        // The hooks are static and work without any helper; the first sets the switch and the
        // second clears it.
        LayerRootHelper.OnProjectNavigatorWillActivateContent();
        Assert.True(Layer.IsLayerRegistrationDisabled);
        LayerRootHelper.OnProjectNavigatorDidDeactivateContent();
        Assert.False(Layer.IsLayerRegistrationDisabled);

        Add<LayerRootHelper>("helper");
        Assert.Null(EngineObject.FindFirst<SceneNavigator>(true));
        Assert.False(Layer.IsLayerRegistrationDisabled);
    }
}
