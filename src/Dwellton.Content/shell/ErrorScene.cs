using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Dwellton.Content.Strings;
using Engine;
using WendleApp.Project;
using WendleLocalization;
using WendleUI;

namespace Dwellton.Content.Shell;

/// <summary>
/// The scene a failed navigation into the game ends in: a sad rain cloud over a grey-blue sky, the message,
/// and two round buttons, Retry (a circling arrow) and Close (a cross).
/// </summary>
public static class ErrorScene
{
    public const string Path = "Assets/Project/Scenes/NavigateToError.scene";

    /// <summary>Where the two buttons' middles are at 1280 × 720, in pixels from the bottom left; they stay with the cloud at other shapes.</summary>
    public static readonly Vector2 RetryAt = new(540f, 150f);
    public static readonly Vector2 CloseAt = new(740f, 150f);
    public const float ButtonSize = 140f;

    // Placed from the middle of the canvas, as the scenery is from the middle of the camera's view.
    static readonly Vector2 Middle = new(0.5f, 0.5f), Reference = new(1280f, 720f);

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, scene => Build(TourScenes.Wrap(scene, "NavigateToError", _ => Scenery())));

    static void Scenery()
    {
        var top = Palette.Lighter(Palette.Ink, 0.55f);
        ScenePart.MainCamera(top);
        var material = new Material { Name = "Error" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), ShellArt.Sky("Sky", top, Palette.Lighter(Palette.SkyTop, 0.45f)), material);
        ScenePart.Make("FarHills", new Vector3(0f, 0f, 20f), ShellArt.Hill("FarHills", -3.4f, 1.2f, Color.Lerp(Palette.HillFar, Palette.Lilac, 0.45f)), material);
        ScenePart.Make("Cloud", new Vector3(0f, 2.3f, 5f), SadCloud(), material);
    }

    static void Build(SceneObject root)
    {
        var controller = root.AddComponent<NavigateToErrorSceneController>();
        // Its own until the shell has one event system for every scene.
        var events = new SceneObject("EventSystem");
        events.Transform.SetParent(root.Transform, false);
        events.AddComponent<EventSystem>();

        var canvas = ShellArt.Canvas("Canvas", 10);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<GraphicRaycaster>();
        var message = ShellArt.Rect(canvas.Transform, "Message", Middle, new Vector2(0f, 300f - Reference.Y / 2f), new Vector2(1000f, 90f));
        controller.ErrorText = ShellArt.Label(message, "", 46, Palette.Cream);
        controller.ErrorText.SceneObject.AddComponent<Shadow>();
        controller.RetryButton = RoundButton(canvas.Transform, "Retry", RetryAt, Palette.Teal, RetryIcon());
        controller.CloseButton = RoundButton(canvas.Transform, "Close", CloseAt, Palette.Coral, CloseIcon());
        controller.TextHighlightColor = Palette.Butter;
        controller.LocalizedStringReference = BakeContext.Current!.Get<LocalizedStringReference>(AppStrings.TablePath);
    }

    static Button RoundButton(Transform canvas, string name, Vector2 at, Color fill, Action<ShapeBuilder> icon)
    {
        var rect = ShellArt.Rect(canvas, name, Middle, at - Reference / 2f, new Vector2(ButtonSize, ButtonSize));
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -0.92f), new Vector2(0.9f, 0.2f), 0.28f);
        b.Circle(Vector2.Zero, 0.9f, new ShapeStyle(fill, 0.08f, 0.25f));
        b.Circle(new Vector2(-0.28f, 0.42f), 0.2f, ShapeStyle.Flat(Palette.Lighter(fill, 0.55f).WithAlpha(0.55f)));
        icon(b);
        var graphic = rect.SceneObject.AddComponent<MeshGraphic>();
        graphic.Mesh = b.ToMesh(name + "Button");
        graphic.ColorMode = MeshGraphicColorMode.VertexColor;
        graphic.ScaleMode = MeshGraphicScaleMode.AspectFit;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = graphic;
        return button;
    }

    /// <summary>Most of a circle, clockwise, with an arrow head at its end.</summary>
    static Action<ShapeBuilder> RetryIcon() => b =>
    {
        b.Arc(Vector2.Zero, 0.42f, 0.13f, 60f, 350f, Palette.Cream);
        float a = 60f * MathF.PI / 180f;
        var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.42f;
        Span<Vector2> head = stackalloc Vector2[] { tip + new Vector2(-0.2f, 0.12f), tip + new Vector2(0.1f, -0.24f), tip + new Vector2(0.2f, 0.2f) };
        b.Polygon(head, ShapeStyle.Flat(Palette.Cream));
    };

    static Action<ShapeBuilder> CloseIcon() => b =>
    {
        Bar(b, new Vector2(-0.36f, -0.36f), new Vector2(0.36f, 0.36f));
        Bar(b, new Vector2(-0.36f, 0.36f), new Vector2(0.36f, -0.36f));
    };

    static void Bar(ShapeBuilder b, Vector2 from, Vector2 to) => Bar(b, from, to, 0.075f, Palette.Cream);

    static void Bar(ShapeBuilder b, Vector2 from, Vector2 to, float half, Color color)
    {
        var along = Vector2.Normalize(to - from);
        var side = new Vector2(-along.Y, along.X) * half;
        Span<Vector2> bar = stackalloc Vector2[] { from - side, to - side, to + side, from + side };
        b.Polygon(bar, ShapeStyle.Flat(color));
        b.Circle(from, half, ShapeStyle.Flat(color));
        b.Circle(to, half, ShapeStyle.Flat(color));
    }

    /// <summary>A soft grey-blue cloud with closed, sad eyes, a small frown and three raindrops.</summary>
    static Mesh SadCloud()
    {
        var b = new ShapeBuilder();
        var body = Color.Lerp(Palette.Cloud, Palette.SkyTop, 0.28f);
        foreach (var (x, y) in new[] { (-1.1f, -1.75f), (0.05f, -2.05f), (1.2f, -1.7f) })
        {
            var drop = new Vector2[] { new(x, y + 0.36f), new(x + 0.16f, y), new(x, y - 0.14f), new(x - 0.16f, y) };
            b.Polygon(drop, new ShapeStyle(Palette.SkyTop, 0.04f, 0.3f));
        }
        Span<(Vector2, float)> puffs = stackalloc (Vector2, float)[]
        {
            (new(0f, 0.15f), 1.25f), (new(-1.35f, -0.35f), 0.95f), (new(1.4f, -0.3f), 1.0f), (new(-0.55f, 0.85f), 0.85f), (new(0.7f, 0.8f), 0.8f),
            (new(-2.25f, -0.7f), 0.6f), (new(2.3f, -0.65f), 0.62f), (new(0f, -0.75f), 0.9f),
        };
        b.Blob(puffs, new ShapeStyle(body, 0.09f, 0.18f));
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            // Closed eyes under brows raised in the middle, and a rosy cheek.
            b.Arc(new Vector2(0.6f * side, 0.12f), 0.2f, 0.08f, 200f, 340f, Palette.Ink);
            Bar(b, new Vector2(0.38f * side, 0.5f), new Vector2(0.82f * side, 0.36f), 0.035f, Palette.Ink);
            b.Ellipse(new Vector2(0.95f * side, -0.35f), new Vector2(0.2f, 0.11f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.55f)));
        }
        b.Arc(new Vector2(0f, -0.72f), 0.3f, 0.08f, 35f, 145f, Palette.Ink);
        return b.ToMesh("SadCloud");
    }
}
