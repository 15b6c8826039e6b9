/*
 * Checks the content's descriptions against the engine they act on: physics and time settings,
 * layer names, the project's list of contents and the portrait helper. The settings and portrait
 * tests write engine statics, act through the description and read the statics back. The using
 * aliases keep the content's LayerMask and Physics2DSettings apart from the engine's types of the
 * same names.
 */
using System.Numerics;
using Engine;
using WendleApp.Content;
using WendleApp.Project;
using ContentLayerMask = WendleApp.Content.LayerMask;
using ContentPhysics2D = WendleApp.Content.Physics2DSettings;

namespace Wendle.Shell.Tests.Shell.Content;

public sealed class ContentDescriptionTests : ShellTest
{
    [Fact]
    public void Pulling_the_engine_settings_and_pushing_them_back_changes_nothing_and_a_zero_matrix_ignores_every_pair()
    {
        Physics2D.Settings.IgnoreLayerCollision(3, 9, true);
        Physics2D.Settings.Gravity = new Vector2(1f, -4f);
        Physics3D.Settings.IgnoreLayerCollision(31, 0, true);
        Clock.FixedDeltaTime = 0.025f;
        // Snapshots apart from the live settings. The comparison after the push is by value, since
        // the engine holds newly made settings objects by then.
        var before = (Physics2D.Settings.Clone(), Physics3D.Settings.Clone(), Clock.FixedDeltaTime, Clock.MaximumDeltaTime, Clock.TimeScale);

        var physics = new ContentPhysics2D();
        physics.Pull();
        var dynamics = new DynamicsManager();
        dynamics.Pull();
        var time = new TimeManager();
        time.Pull();
        // Wipes the pulled values from the engine; without this a Push that did nothing would pass
        // for the physics settings and the fixed time step.
        Physics2D.Settings = new Engine.Physics2DSettings();
        Physics3D.Settings = new Physics3DSettings();
        Clock.FixedDeltaTime = 0.5f;
        physics.Push();
        dynamics.Push();
        time.Push();

        Assert.Equal(before, (Physics2D.Settings, Physics3D.Settings, Clock.FixedDeltaTime, Clock.MaximumDeltaTime, Clock.TimeScale));
        // Set as (3, 9) and read as (9, 3): the order of the two layers does not matter.
        Assert.True(physics.GetIgnoreLayerCollision(9, 3));
        Assert.False(physics.GetIgnoreLayerCollision(3, 4));

        // A cleared bit means "ignore", so pushing the reset matrix turns off collisions for all
        // 32 x 32 pairs. A new description must be pulled or filled before it is pushed.
        physics.Reset();
        physics.Push();
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.True(Physics2D.GetIgnoreLayerCollision(a, b));
    }

    [Fact]
    public void The_default_snapshots_are_taken_once()
    {
        // The snapshot is static and may exist already, so it is dropped to let this test take the
        // first one.
        TimeManager.DefaultTimeManager = null;
        Clock.TimeScale = 0.75f;
        TimeManager.CreateDefaultTimeManager();
        var first = TimeManager.DefaultTimeManager!;
        Clock.TimeScale = 0.25f;
        // The clock now runs at 0.25, but the snapshot keeps 0.75: a later call must not replace
        // the defaults with values a content has set.
        ProjectNavigator.CreateDefaultSettings();

        Assert.Same(first, TimeManager.DefaultTimeManager);
        Assert.Equal(0.75f, first.TimeScale);
        Assert.Equal("DefaultTimeManager", first.Name);
        Assert.NotNull(DynamicsManager.DefaultDynamicsManager);
        Assert.NotNull(ContentPhysics2D.DefaultPhysics2DSettings);
    }

    /// <summary>
    /// Index 32 is logged as out of bounds and still returns "Extra", because the table has an
    /// entry there. Index -1 has none and gives the empty name.
    /// </summary>
    [Theory]
    [InlineData(5, "UI", false)]
    [InlineData(31, "", false)]
    [InlineData(32, "Extra", true)]     // the table is longer than the engine's 32 layers
    [InlineData(-1, "", true)]
    public void Layer_names_come_from_the_contents_own_table(int layer, string expected, bool logged)
    {
        var map = TagManager.BuiltInLayers().Append("Extra").ToArray();
        Assert.Equal(expected, ContentLayerMask.LayerToName(map, layer));
        Assert.Equal(logged, ErrorLines().Contains($"Layer index is out of bounds: {layer}"));
    }

    /// <summary>
    /// A name is looked up in the content's table and the bit is that of the engine's layer at the
    /// same index: "Characters" sits at 8, which the engine calls "Actors", giving 1 &lt;&lt; 8 =
    /// 256. A name without a match adds no bit.
    /// </summary>
    [Fact]
    public void A_mask_names_the_engines_layers_of_the_contents_names()
    {
        var map = TagManager.BuiltInLayers();
        map[8] = "Characters";
        Engine.LayerMask.Names = WithName(8, "Actors");

        Assert.Equal(1 << 8, ContentLayerMask.GetMask(map, "Characters", "Missing"));
        Assert.Equal(0, ContentLayerMask.GetMask(map, "Water"));      // the engine has no name for layer 4
        Assert.Equal(8, ContentLayerMask.NameToLayer(map, "Characters"));
        // The engine's own name is unknown to the content's table, so it is not found.
        Assert.Equal(-1, ContentLayerMask.NameToLayer(map, "Actors"));
    }

    static LayerNames WithName(int layer, string name)
    {
        var names = new LayerNames();
        names[layer] = name;
        return names;
    }

    [Fact]
    public void The_project_finds_contents_by_their_exact_type_and_counts_as_composite_with_two()
    {
        var project = ProjectInfo.Instance!;
        Assert.True(project.IsCompositeProject);
        Assert.Equal(1, project.IndexOf(typeof(OtherInfo)));
        // Both contents derive from ContentInfo, yet asking for the base type finds neither.
        Assert.Equal(-1, project.IndexOf(typeof(ContentInfo)));
        Assert.IsType<GameInfo>(project.GetContentInfo<GameInfo>());
        Assert.True(project.IsOnlyUsingLocalResources);

        var single = new ProjectInfo();
        single.SetContents(new ContentInfo[] { Game });
        Assert.True(single.IsStandaloneProject);
        // Null contents are allowed: the project is then not composite, and lookups return null.
        single.SetContents(null);
        Assert.False(single.IsCompositeProject);
        Assert.Null(single.GetContentInfo(typeof(GameInfo)));
    }

    [Fact]
    public void A_portrait_content_of_a_composite_project_forces_portrait_and_gives_the_rotations_back()
    {
        // One flag is false, so a helper that simply turned every rotation on again would be
        // caught. The flags are saved on the way in, so the same helper must make both
        // transitions.
        Screen.AutoRotateToPortrait = true;
        Screen.AutoRotateToPortraitUpsideDown = false;
        Screen.AutoRotateToLandscapeLeft = true;
        Screen.AutoRotateToLandscapeRight = true;
        var helper = new PortraitAppHelper();

        helper.TransitionIntoPortraitApp();
        Assert.Equal(ScreenOrientation.Portrait, Screen.RequestedOrientation);
        Assert.False(Screen.AutoRotateToPortrait || Screen.AutoRotateToLandscapeLeft || Screen.AutoRotateToLandscapeRight);

        helper.TransitionOutOfPortraitApp();
        Assert.Equal((true, false, true, true),
            (Screen.AutoRotateToPortrait, Screen.AutoRotateToPortraitUpsideDown, Screen.AutoRotateToLandscapeLeft, Screen.AutoRotateToLandscapeRight));
    }
}
