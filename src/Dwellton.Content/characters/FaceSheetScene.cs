/*
 * Registers the face sheet scene in the content catalog and builds it. Build draws the wall and
 * three shelves into one mesh, gives each shelf a floor segment, and then puts the touch area and
 * the FaceSheet on that backdrop object. FaceSheet.CellPosition supplies the shelf heights, so
 * shelves and rows of friends move together.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Puppet.Flooring;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Characters;

/// <summary>Every expression of one friend at a time, labelled, on three shelves.</summary>
public static class FaceSheetScene
{
    public const string Path = "Assets/Dwellton/Scenes/FaceSheet.scene";

    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Scene(Path, Build);

    public static void Build(Scene scene)
    {
        var camera = ScenePart.MainCamera(Palette.Cream);
        var material = new Material { Name = "FaceSheet" };
        var back = new ShapeBuilder();
        Span<Vector2> wall = stackalloc Vector2[] { new(-12f, -8f), new(12f, -8f), new(12f, 8f), new(-12f, 8f) };
        back.Gradient(wall, new Color(1f, 0.93f, 0.84f, 1f), new Color(0.99f, 0.84f, 0.74f, 1f));
        var floors = new SceneObject("Floors");
        floors.AddComponent<FloorManager>();
        for (int row = 0; row < 3; row++)
        {
            // The first cell of each row, 0, 7 and 14, gives heights 2.2, -1.05 and -4.3. Three
            // shelves serve 21 cells.
            float y = FaceSheet.CellPosition(row * FaceSheet.Columns).Y;
            // The bar is 0.16 tall and centred 0.08 below y, so its top edge meets the floor line.
            back.RoundedRect(new Vector2(0f, y - 0.08f), new Vector2(18f, 0.16f), 0.08f, new ShapeStyle(Palette.Peach, 0.04f, 0.2f));
            var segment = new SceneObject("Shelf" + row);
            segment.Transform.SetParent(floors.Transform, false);
            var l = new SceneObject("L");
            l.Transform.SetParent(segment.Transform, false);
            l.Transform.Position = new Vector3(-12f, y, 0f);
            var r = new SceneObject("R");
            r.Transform.SetParent(segment.Transform, false);
            r.Transform.Position = new Vector3(12f, y, 0f);
            var floor = segment.AddComponent<FloorSegment>();
            floor.LeftTransform = l.Transform;
            floor.RightTransform = r.Transform;
        }
        var backdrop = ScenePart.Make("Backdrop", new Vector3(0f, 0f, 40f), back.ToMesh("Backdrop"), material);
        var area = backdrop.AddComponent<TouchArea>();
        area.Camera = camera;
        area.TouchAnywhere = true;
        // Far below the 10 that FaceSheet gives each friend, because this area takes touches
        // anywhere.
        area.Priority = -10;
        var sheet = backdrop.AddComponent<FaceSheet>();
        sheet.Camera = camera;
        // Build needs a current bake context, since the friends' templates are looked up there by
        // path.
        var ctx = BakeContext.Current!;
        sheet.Friends = CharacterCast.All.Select(s => (ObjectTemplate?)ctx.Get<ObjectTemplate>(s.TemplatePath)).ToArray();
    }
}
