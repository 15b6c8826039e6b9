using System.Numerics;
using Dwellton.Content.App;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleApp;
using WendleApp.Content;
using WendleCore.Scenes;
using WendleTouch;
using WendleUtils;

namespace Dwellton.Content.Shell;

/// <summary>The title: sky, hills, the building's silhouette, the app's name and a round Start button over its music.</summary>
public static class TitleScene
{
    public const string Path = "Assets/Project/Scenes/Title.scene";

    /// <summary>Where the Start button's middle is, in scene units (at 1280 × 720 that is pixel (741, 454) from the top left).</summary>
    public static readonly Vector3 StartAt = new(1.4f, -1.3f, 2f);

    /// <summary>The building stands left of the Start button, low enough that its roof stays under the name.</summary>
    static readonly Vector3 BuildingAt = new(-4.4f, -3.35f, 20f);
    const float BuildingScale = 0.8f;

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, scene =>
    {
        var ctx = BakeContext.Current!;
        var root = TourScenes.Wrap(scene, "Title", _ => Scenery(ctx)).AddComponent<TitleSceneController>();
        root.NextScene = new SceneReference(c.Find(BootScenes.IntroPath)!.Id);
        root.Music = ctx.Get<AudioClip>(ShellSounds.TitleMusicPath);
        root.ContentInfo = ctx.Get<Dwellton.ContentInfo>(GameContentInfo.Path);
        root.CustomTransition = ctx.Get<SceneObject>(TransitionTemplates.FadePath);
    });

    static void Scenery(BakeContext ctx)
    {
        var camera = ScenePart.MainCamera(Palette.SkyTop);
        var material = new Material { Name = "Title" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), ShellArt.Sky("Sky", Palette.SkyTop, Palette.SkyBottom), material);
        ScenePart.Make("Clouds", new Vector3(0f, 0f, 30f), ShellArt.Clouds("Clouds", Palette.Cloud,
            (new Vector2(-6.2f, 3.6f), 0.8f), (new Vector2(6.0f, 3.9f), 0.65f)), material);
        ScenePart.Make("FarHills", new Vector3(0f, 0f, 25f), ShellArt.Hill("FarHills", -1.6f, 0.9f, Palette.HillFar), material);
        ScenePart.Make("Building", BuildingAt, Building(), material).Transform.LocalScale = new Vector3(BuildingScale, BuildingScale, 1f);
        ScenePart.Make("Tree", new Vector3(6.5f, -3.75f, 15f), Tree(), material);
        ScenePart.Make("NearHills", new Vector3(0f, 0f, 10f), ShellArt.Hill("NearHills", -3.7f, 2.4f, Palette.Grass), material);

        var start = ScenePart.Make("Start", StartAt, StartButton(), material);
        var area = start.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = true;
        var button = start.AddComponent<TitleSceneTouchAreaObserver>();
        button.ButtonType = TitleSceneTouchAreaObserver.ButtonTypes.Start;
        button.Audio = ctx.Get<AudioClip>(ShellSounds.StartPopPath);
        start.AddComponent<PulseScaleBehaviour>();
        start.AddComponent<BounceScaleBehaviour>().Enabled = false;

        // Drawn by the scene's camera rather than over every camera, so the fade's veil covers the name too.
        var canvas = ShellArt.Canvas("Canvas", 5);
        var ui = canvas.GetComponent<Canvas>()!;
        ui.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        ui.WorldCamera = camera;
        ui.PlaneDistance = 5f;
        // From the middle, as the scenery is: the name keeps its place over the hills and clear of the roof at every shape.
        var name = ShellArt.Rect(canvas.Transform, "AppName", new Vector2(0.5f, 0.5f), new Vector2(0f, 360f - 104f), new Vector2(640f, 150f));
        var text = ShellArt.Label(name, "Dwellton", 116, Palette.Cream);
        text.FontStyle = FontStyle.Bold;
        var outline = text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Palette.OutlineOf(Palette.Berry);
        outline.EffectDistance = new Vector2(4f, -4f);
        var shadow = text.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = Palette.Ink.WithAlpha(0.35f);
        shadow.EffectDistance = new Vector2(0f, -9f);
        name.SceneObject.AddComponent<AppNameLabel>().Text = text;
    }

    /// <summary>A soft silhouette of the building on the hill: a tall block of floors with lit windows and a roof.</summary>
    static Mesh Building()
    {
        var b = new ShapeBuilder();
        var wall = Color.Lerp(Palette.Lilac, Palette.SkyTop, 0.35f);
        b.RoundedRect(new Vector2(0f, 2.9f), new Vector2(3.4f, 5.8f), 0.35f, new ShapeStyle(wall, 0.07f, 0.12f));
        Span<Vector2> roof = stackalloc Vector2[] { new(-2f, 5.7f), new(2f, 5.7f), new(0f, 6.9f) };
        b.Polygon(roof, new ShapeStyle(Color.Lerp(Palette.Berry, Palette.SkyTop, 0.3f), 0.07f, 0.15f));
        for (int floor = 0; floor < 5; floor++)
            for (int col = 0; col < 3; col++)
                b.RoundedRect(new Vector2((col - 1) * 0.95f, 0.8f + floor * 1.0f), new Vector2(0.55f, 0.55f), 0.12f,
                    new ShapeStyle((floor + col) % 2 == 0 ? Palette.Butter : Palette.Lighter(Palette.SkyTop, 0.3f), 0.05f, 0.2f));
        return b.ToMesh("Building");
    }

    /// <summary>A round tree with a few berries, to balance the building on the other side.</summary>
    static Mesh Tree()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0f), new Vector2(1.2f, 0.25f), 0.2f);
        b.RoundedRect(new Vector2(0f, 0.8f), new Vector2(0.46f, 1.8f), 0.2f, new ShapeStyle(Palette.Bark, 0.06f, 0.15f));
        Span<(Vector2, float)> crown = stackalloc (Vector2, float)[]
        {
            (new(0f, 2.1f), 0.95f), (new(-0.75f, 1.7f), 0.7f), (new(0.75f, 1.7f), 0.7f), (new(0.05f, 2.8f), 0.7f),
        };
        b.Blob(crown, new ShapeStyle(Palette.Leaf, 0.07f, 0.22f));
        foreach (var p in new Vector2[] { new(-0.45f, 1.6f), new(0.5f, 2.2f), new(-0.1f, 2.75f), new(0.8f, 1.45f) })
            b.Circle(p, 0.13f, new ShapeStyle(Palette.Coral, 0.04f, 0.3f));
        return b.ToMesh("Tree");
    }

    /// <summary>A round berry button with a cream play sign.</summary>
    static Mesh StartButton()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -1.05f), new Vector2(1.0f, 0.22f), 0.28f);
        b.Circle(Vector2.Zero, 1.05f, new ShapeStyle(Palette.Berry, 0.09f, 0.25f));
        b.Circle(new Vector2(-0.36f, 0.5f), 0.22f, ShapeStyle.Flat(Palette.Lighter(Palette.Berry, 0.55f).WithAlpha(0.55f)));
        Span<Vector2> play = stackalloc Vector2[] { new(-0.32f, -0.5f), new(0.55f, 0f), new(-0.32f, 0.5f) };
        b.Polygon(play, new ShapeStyle(Palette.Cream, 0.05f, 0f, Palette.OutlineOf(Palette.Berry)));
        return b.ToMesh("Start");
    }
}
