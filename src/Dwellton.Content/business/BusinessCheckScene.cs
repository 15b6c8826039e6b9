/*
 * Declares a small scene for the catalogue, whose Build method places a camera, two meshes sharing
 * one material, and an object carrying the check panel and the version display.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;

namespace Dwellton.Content.Business;

/// <summary>A plain backdrop for looking at the business services by eye: a soft sky with a cream card for the status lines.</summary>
public static class BusinessCheckScene
{
    public const string Path = "Assets/Dwellton/Scenes/BusinessCheck.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        ScenePart.MainCamera(Palette.SkyBottom);
        var material = new Material { Name = "BusinessCheck" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), Sky(), material);
        // The mesh is centred on its object, so 8.9 × 2.8 covers x from -8.35 to 0.55 and y from
        // -4.45 to -1.65, nearer the camera than the sky at 40. BusinessCheck places its text by
        // hand over this spot, so move both together.
        ScenePart.Make("Card", new Vector3(-3.9f, -3.05f, 10f), Card(), material);
        var check = new SceneObject("BusinessCheck");
        check.AddComponent<BusinessCheck>();
        check.AddComponent<WendleBiz.VersionDisplayUtil>();
    }

    static Mesh Sky()
    {
        Span<Vector2> box = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, 8f), new(-14f, 8f) };
        return new ShapeBuilder().Gradient(box, Palette.SkyTop, Palette.SkyBottom).ToMesh("Sky");
    }

    static Mesh Card()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0.05f, -0.08f), new Vector2(8.9f, 2.8f), 0.35f, ShapeStyle.Flat(Palette.Ink.WithAlpha(0.18f)));
        b.RoundedRect(Vector2.Zero, new Vector2(8.9f, 2.8f), 0.35f, new ShapeStyle(Palette.Cream, 0.07f, 0.1f));
        return b.ToMesh("Card");
    }
}
