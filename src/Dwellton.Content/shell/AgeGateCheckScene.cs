/*
 * Declares a scene that pairs the gate template with a status line. The build callback makes the
 * backdrop, the event system and the status text, then hands the text and the baked gate to an
 * AgeGateCheck. That behaviour copies the gate when the scene starts, so no gate is placed here.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Shell;

/// <summary>The parents' gate by itself over a soft sky, with a line at the top that says how the last answer went.</summary>
public static class AgeGateCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/AgeGateCheck.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, _ =>
    {
        var ctx = BakeContext.Current!;
        ScenePart.MainCamera(Palette.SkyBottom);
        var material = new Material { Name = "AgeGateCheck" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), ShellArt.Sky("Sky", Palette.SkyTop, Palette.SkyBottom), material);
        ScenePart.Make("Hills", new Vector3(0f, 0f, 10f), ShellArt.Hill("Hills", -3.2f, 0.6f, Palette.Grass), material);
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        // Ten above the gate's own order, 30110 against 30100, so the gate's dimming doesn't cover
        // the status line.
        var canvas = ShellArt.Canvas("StatusCanvas", AgeGateTemplate.SortingOrder + 10);
        var pill = ShellArt.Rect(canvas.Transform, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(620f, 48f));
        var back = pill.SceneObject.AddComponent<WendleUI.RectangleGraphic>();
        back.Color = Palette.Cream.WithAlpha(0.92f);
        back.Radius = 24f;
        // Keeps the pill from catching presses meant for the gate under it.
        back.RaycastTarget = false;
        var label = ShellArt.Rect(pill, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 48f));
        var text = ShellArt.Label(label, "", 24, Palette.Ink);
        text.FontStyle = FontStyle.Bold;

        var host = new SceneObject("AgeGateCheck").AddComponent<AgeGateCheck>();
        host.Gate = ctx.Get<ObjectTemplate>(AgeGateTemplate.Path);
        host.Status = text;
    });
}
