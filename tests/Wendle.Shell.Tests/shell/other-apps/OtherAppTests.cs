/*
 * Exercises the scene roots, layer tables and content hooks of the other apps on top of the
 * fixtures from ShellTest. Button and Root build a small scene tree, and InContent puts the
 * navigator into the content state, so the home-button tests call OnSceneDidTransitionIn by hand
 * instead of running a navigation. The layer tests register a description under the app's resource
 * path first and then query that app's LayerMask. The navigator state and the depth-layer flag are
 * shared, so the order of the calls in each test matters.
 */
using Engine;
using StandaloneProject;
using WendleApp;
using WendleApp.Content;
using WendleApp.Project;
using WendleUtils;
using WendleUtils.Depth;

namespace Wendle.Shell.Tests.Shell.OtherApps;

/// <summary>The other apps' stubs: home-button binding and the way back, their layer tables, the intro root and the one content with hooks.</summary>
public sealed class OtherAppTests : ShellTest
{
    static HomeButton Button(Transform parent, bool active)
    {
        var obj = new SceneObject("HomeButton");
        obj.Transform.SetParent(parent, false);
        var icon = new SceneObject("Home");
        icon.Transform.SetParent(obj.Transform, false);
        icon.AddComponent<BounceScaleBehaviour>().Enabled = false;
        var button = obj.AddComponent<HomeButton>();
        obj.SetActive(active);
        return button;
    }

    /// <summary>
    /// Every kind other than "skinny" gives the main root, so a mistyped kind would quietly test
    /// that one.
    /// </summary>
    static OtherAppSceneController Root(string kind)
    {
        var obj = new SceneObject("Main");
        return kind == "skinny" ? obj.AddComponent<WendleZoo.SkinnyAppSceneController>() : obj.AddComponent<WendleCastle.MainSceneController>();
    }

    /// <summary>
    /// Writes the state directly; no scene is loaded and no navigation runs.
    /// </summary>
    void InContent()
    {
        Navigator.State = ProjectNavigatorState.Content;
        Navigator.ContentInfo = Game;
    }

    public static TheoryData<string, string, bool> Bindings => new()
    {
        // root kind, where the home button is, whether a tap leaves the content
        { "skinny", "child", true },
        { "main", "child", true },
        { "main", "inactive", false },   // an inactive button is not found
        { "skinny", "none", false },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_main_scene_root_binds_the_first_active_home_button_to_leave_the_content(string kind, string placement, bool leaves)
    {
        var root = Root(kind);
        // Three placements: "none" makes no button, "child" an active one, and any other text an
        // inactive one.
        var button = placement == "none" ? null : Button(root.Transform, placement == "child");
        InContent();
        int before = 0;
        // The counter has to be in place before the root binds, otherwise a replaced action could
        // not be told from a missing one.
        if (button != null) button.Action = () => before++;
        root.OnSceneDidTransitionIn(null, null);
        root.OnSceneDidTransitionIn(null, null);
        // Invokes the delegate itself, bypassing the two-tap states. For "inactive" the test's own
        // action is still there, so the counter reaches 1.
        button?.Action?.Invoke();
        Assert.Equal(leaves ? ProjectNavigatorState.NavigateToProject : ProjectNavigatorState.Content, Navigator.State);
        // Binding replaces the earlier action: entering twice leaves one, the root's.
        Assert.Equal(placement == "inactive" ? 1 : 0, before);
    }

    [Theory]
    [InlineData("skinny")]
    [InlineData("main")]
    public void A_refused_return_is_logged_and_gives_the_button_back(string kind)
    {
        var root = Root(kind);
        var button = Button(root.Transform, true);
        Host.Step();
        root.OnSceneDidTransitionIn(null, null);
        // Set after binding, so the bound action runs from a state that has no content to leave.
        Navigator.State = ProjectNavigatorState.Project;
        ClearLog();
        button.FireFromShowing();
        Assert.Equal(ProjectNavigatorState.Project, Navigator.State);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("cannot leave the content now", StringComparison.Ordinal));
        // A successful return would leave the button Fired; the refusal has to put it back so that
        // it can be used again.
        Assert.Equal(HomeButton.States.Showing, button.State);
    }

    static WendleCastle.ContentInfo Castle(params (int Layer, string Name)[] layers)
    {
        var tags = new TagManager();
        // The index is the layer number: (8, "Moat") writes layers[8].
        foreach (var (layer, name) in layers) tags.layers[layer] = name;
        var info = new WendleCastle.ContentInfo { Name = "Castle" };
        info.Set("castle", "castle-scenes", default, null, null, null, tags, null);
        return info;
    }

    [Fact]
    public void Layer_lookups_read_the_apps_own_table()
    {
        AddBuiltIn("WendleCastle/ContentInfo", Castle((8, "Moat"), (9, "Tower")));
        Assert.Equal(8, WendleCastle.LayerMask.NameToLayer("Moat"));
        Assert.Equal("Tower", WendleCastle.LayerMask.LayerToName(9));
        Assert.Equal(32, WendleCastle.LayerMask.Map.Length);
        ClearLog();
        // Valid layers are 0 to 31, so 32 is the first one past the table: an empty name and a
        // single error, no exception.
        Assert.Equal("", WendleCastle.LayerMask.LayerToName(32));
        Assert.Single(ErrorLines());
    }

    [Fact]
    public void Without_the_apps_description_of_its_own_type_the_layer_lookups_fail()
    {
        Assert.Throws<InvalidOperationException>(() => WendleFireStation.LayerMask.Map);
        // The path is now filled, but with a castle description. The lookup still throws although
        // "Hose" is in that table, because the type has to match too.
        AddBuiltIn("WendleFireStation/ContentInfo", Castle((8, "Hose")));
        Assert.Throws<InvalidOperationException>(() => WendleFireStation.LayerMask.NameToLayer("Hose"));
    }

    [Fact]
    public void The_intro_root_always_goes_on_to_its_title_scene()
    {
        var obj = new SceneObject("Intro");
        obj.SetActive(false);
        var intro = obj.AddComponent<WendleCircus.IntroSceneController>();
        // Deliberately a different scene from the title, so the later assertion proves that
        // NextScene was overwritten.
        intro.NextScene = GameRoom;
        intro.TitleScene = Main;
        obj.SetActive(true);
        ClearLog();
        Host.Step();
        Assert.Equal(Main, intro.NextScene);
        Assert.Contains($"this.NextScene.Guid: {Main.Guid}", Lines(LogLevel.Info));
    }

    [Fact]
    public void Only_the_one_content_with_hooks_switches_depth_layer_registration()
    {
        var puzzles = new WendlePuzzles.ContentInfo();
        var zoo = new WendleZoo.ContentInfo();
        // The zoo calls are interleaved with the puzzle calls to show that they leave the flag as
        // it is, first while false and then while true.
        zoo.OnProjectNavigatorWillActivateContent();
        Assert.False(Layer.IsLayerRegistrationDisabled);
        puzzles.OnProjectNavigatorWillActivateContent();
        Assert.True(Layer.IsLayerRegistrationDisabled);
        zoo.OnProjectNavigatorDidDeactivateContent();
        Assert.True(Layer.IsLayerRegistrationDisabled);
        puzzles.OnProjectNavigatorDidDeactivateContent();
        Assert.False(Layer.IsLayerRegistrationDisabled);
    }
}
