/*
 * Starts the baked scenes in a headless host and checks that they load, draw and react to the
 * mouse. The constructor sets the content folder and the warning watch before a test starts a
 * scene. One list of paths drives both the check of the content index and the theory that runs
 * each scene, and two further tests press on the street's balloon and the button of the UI scene
 * through Press.
 */
using System.Numerics;
using System.Text.Json;
using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Tests.App;

/// <summary>
/// The program's scenes come from the baked built-in resources, as a shipped game's do: no code builds them at run
/// time, and what only code set up (touch areas, tints, the chime, the button's click) survives the bake.
/// </summary>
public sealed class BakedSceneTests : IDisposable
{
    /// <summary>
    /// A scene added here is covered by the index check and by the load-and-run theory at once.
    /// </summary>
    static readonly string[] s_Scenes = { PlaceholderScene.Path, PlaceholderGarden.Path, RenderCheckScene.Path, UiCheckScene.Path, Dwellton.Content.Playset.PlaysetYard.Path, Dwellton.Content.Toolkit.ToolkitCheckScene.Path };

    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;
    readonly string m_Content = Path.Combine(AppContext.BaseDirectory, "content");

    public BakedSceneTests()
    {
        Application.StreamingAssetsPath = m_Content;
        m_Problems = new(LogLevel.Warning);
    }

    public void Dispose() => m_Host.Dispose();

    public static TheoryData<string> Scenes() => new(s_Scenes);

    [Fact]
    public void Every_scene_is_a_built_in_scene_asset_and_nothing_else_can_build_it()
    {
        using var index = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(m_Content, ContentBaker.IndexFile)));
        // Keyed by path: a path listed twice in the index would throw here.
        var assets = index.RootElement.GetProperty("assets").EnumerateArray().ToDictionary(a => a.GetProperty("path").GetString()!);
        foreach (var path in s_Scenes)
        {
            Assert.Equal("scene", assets[path].GetProperty("kind").GetString());
            // A scene inside a bundle could only load after that bundle was opened, while these
            // must start with no such step.
            Assert.False(assets[path].TryGetProperty("bundle", out _), $"{path} ships in a bundle");
            Assert.True(SceneManager.CanLoad(path));
        }
        // Without the baked content there is no way to build them.
        Application.StreamingAssetsPath = Path.Combine(Path.GetTempPath(), $"dwellton-no-content-{Guid.NewGuid():N}");
        // The folder name holds a fresh GUID and nothing creates the folder, so this second host
        // has no content to find.
        using var bare = new HeadlessHost();
        Assert.All(s_Scenes, path => Assert.False(SceneManager.CanLoad(path)));
    }

    [Theory, MemberData(nameof(Scenes))]
    public void A_baked_scene_loads_and_runs_without_a_warning(string path)
    {
        m_Host.Start(path);
        m_Host.Step(10);
        Assert.Equal(path, SceneManager.ActiveScene.Path);
        Assert.NotNull(Camera.Main);
        // The UI check scene is exempt from the drawing rule; the other scenes must leave at least
        // one entry in the main camera's draw list.
        Assert.True(FrameDrawListFor(Camera.Main!) is { Count: > 0 } || path == UiCheckScene.Path, "the main camera drew something");
        m_Problems.AssertNone();
    }

    static DrawList? FrameDrawListFor(Camera camera) => Graphics.LastFrame?.For(camera);

    [Fact]
    public void The_street_greets_with_the_chime_and_its_balloon_turns_teal_while_pressed()
    {
        m_Host.Start(PlaceholderScene.Path);
        m_Host.Step(2);
        // Gives null when no source is playing, but throws when several are, so the chime must be
        // the only sound at this point.
        var chime = EngineObject.FindAll<AudioSource>().SingleOrDefault(s => s.IsPlaying);
        Assert.NotNull(chime);
        Assert.Equal(("Chime", 1, 48000), (chime!.Clip!.Name, chime.Clip.Channels, chime.Clip.Frequency));

        var balloon = SceneObject.Find("Balloon")!;
        var area = balloon.GetComponent<TouchArea>()!;
        // The area's camera is a reference to another object in the scene, so it must point at the
        // live main camera after loading.
        Assert.Same(Camera.Main, area.Camera);
        Assert.True(area.UseRendererBounds);
        var renderer = balloon.GetComponent<MeshRenderer>()!;
        Assert.Equal(PlaceholderScene.BalloonColor, renderer.Material.Color);

        var at = Camera.Main!.WorldToScreenPoint(PlaceholderScene.BalloonPosition);
        Press(new Vector2(at.X, at.Y), down: true);
        // The colour is compared before, during and after the press, so a tint that sticks after
        // release fails as well.
        Assert.Equal(PlaceholderScene.BalloonPressedColor, renderer.Material.Color);
        Press(new Vector2(at.X, at.Y), down: false);
        Assert.Equal(PlaceholderScene.BalloonColor, renderer.Material.Color);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_ui_check_button_relabels_itself_when_clicked()
    {
        m_Host.Start(UiCheckScene.Path);
        m_Host.Step(2);
        var label = SceneObject.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("Press me", label.Value);
        // The button's centre is used as a screen position without conversion, unlike the
        // balloon's world position above.
        var middle = UiCheckScene.Button.Center;
        Press(middle, down: true);
        Press(middle, down: false);
        Assert.Equal("Pressed", label.Value);
        m_Problems.AssertNone();
    }

    /// <summary>
    /// Sets the state of mouse button 0 at a screen point and lets two frames pass for the scene to
    /// respond. The state stays set afterwards, so a click takes two calls, first down and then up,
    /// at the same point.
    /// </summary>
    void Press(Vector2 screen, bool down)
    {
        m_Host.NextInput.MousePosition = screen;
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(2);
    }
}
