/*
 * Declares the two scenes shown on the way into the game content and back out of it. Both come
 * from the same `Build`, where one flag picks the colours, the sun's place and its mesh name, so a
 * change to the layout affects both. `TourScenes.Wrap` supplies the object that then receives the
 * navigation controller, a different one for each direction.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Placeholder;
using Engine;
using WendleApp.Project;

namespace Dwellton.Content.Shell;

/// <summary>
/// The two calm scenes shown while the game content is entered (a morning sky) and left (an evening sky);
/// the spinner draws over them.
/// </summary>
public static class LoadingScenes
{
    public const string ToContentPath = "Assets/Project/Scenes/NavigateToContent.scene";
    public const string ToProjectPath = "Assets/Project/Scenes/NavigateToProject.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Scene(ToContentPath, scene => TourScenes.Wrap(scene, "NavigateToContent", _ => Build(morning: true))
            .AddComponent<NavigateToContentSceneController>());
        c.Scene(ToProjectPath, scene => TourScenes.Wrap(scene, "NavigateToProject", _ => Build(morning: false))
            .AddComponent<NavigateToProjectSceneController>());
    }

    /// <summary>
    /// Depth orders the picture: z runs from 40 for the sky down to 10 for the near hills, and a
    /// smaller z lies in front. A new part needs a z that fits between its neighbours.
    /// </summary>
    static void Build(bool morning)
    {
        var top = morning ? Palette.SkyTop : Palette.Darker(Palette.Lilac, 0.1f);
        var bottom = morning ? Palette.SkyBottom : Palette.Peach;
        ScenePart.MainCamera(top);
        var material = new Material { Name = "Loading" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), ShellArt.Sky("Sky", top, bottom), material);
        // The morning sun stands high on the left, the evening one low on the right, where its 1.1
        // disc reaches from y -0.9 to 1.3.
        ScenePart.Make("Glow", new Vector3(morning ? -5.5f : 5.5f, morning ? 2.8f : 0.2f, 35f), Glow(morning), material);
        ScenePart.Make("Clouds", new Vector3(0f, 0f, 30f), ShellArt.Clouds("Clouds", morning ? Palette.Cloud : Palette.Cream,
            (new Vector2(-3.4f, 3.1f), 1f), (new Vector2(4.2f, 3.7f), 0.75f), (new Vector2(0.6f, 1.9f), 0.55f)), material);
        ScenePart.Make("FarHills", new Vector3(0f, 0f, 20f), ShellArt.Hill("FarHills", -2.2f, 0.4f,
            morning ? Palette.HillFar : Palette.Lighter(Palette.Lilac, 0.25f)), material);
        // A hill's waves add at most 0.65 to its height or take that much away. The near ridge
        // therefore peaks at -2.95 while the far one dips no lower than -2.85, so a strip of the
        // far hills shows across the whole width.
        ScenePart.Make("NearHills", new Vector3(0f, 0f, 10f), ShellArt.Hill("NearHills", -3.6f, 2.1f,
            morning ? Palette.Grass : Palette.Darker(Palette.Lilac, 0.05f)), material);
    }

    /// <summary>The morning sun, or the evening sun sinking behind the hills.</summary>
    static Mesh Glow(bool morning)
    {
        var b = new ShapeBuilder();
        var color = morning ? Palette.Sun : Palette.Tangerine;
        // The halo goes in first so that the disc and the face cover its middle.
        b.Glow(Vector2.Zero, new Vector2(2.2f), Palette.Cream, 0.5f);
        b.Circle(Vector2.Zero, 1.1f, new ShapeStyle(color, 0.08f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        // A sleepy, contented face: it is only waiting.
        b.Arc(new Vector2(-0.36f, 0.18f), 0.16f, 0.07f, 200f, 340f, Palette.Ink);
        b.Arc(new Vector2(0.36f, 0.18f), 0.16f, 0.07f, 200f, 340f, Palette.Ink);
        b.Arc(new Vector2(0f, -0.12f), 0.26f, 0.07f, 215f, 325f, Palette.Ink);
        b.Ellipse(new Vector2(-0.62f, -0.2f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        b.Ellipse(new Vector2(0.62f, -0.2f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        return b.ToMesh(morning ? "Sun" : "Sunset");
    }
}
