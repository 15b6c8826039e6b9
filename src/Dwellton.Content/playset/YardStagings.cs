/*
 * Lays out the yard's opening scenes as a small object tree: one controller object, a child for
 * each staging, and under each staging a mapping for every piece it wants. A mapping ties a
 * piece's SKU to a socket and a yard position, and the staging holds the x the view should stand
 * at. Add is the way in and builds everything in one pass, so the sockets and the pan object must
 * exist and stand in place beforehand. The picnic also gets a blanket mesh, drawn here.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Playset.Critters;
using Engine;
using WendlePlayset.Panning;
using WendlePlayset.Sockets;
using WendlePlayset.Stagings;

namespace Dwellton.Content.Playset;

/// <summary>
/// The yard opens on one of three prepared spots, chosen at random, and glides to it: a sand play on the left, the
/// shelf in the middle, a picnic under the tree on the right where the puff pulls a face as the view arrives.
/// </summary>
public static class YardStagings
{
    /// <summary>Where the view stands for each spot.</summary>
    public const float SandboxView = -14.3f, ShelfView = 1.2f, PicnicView = 17.8f;

    /// <summary>
    /// BlanketX is the blanket's middle, and the jar and cookies are placed from it, so they move
    /// along with it. PicnicView and the puff's place are set separately and do not follow.
    /// </summary>
    public const float BlanketX = 17.6f, PanDistance = 4f;

    public static void Add(SceneObject root, SceneObject pan, Socket shelfSeat, Socket sandbox, Socket hilltop, Material material)
    {
        var obj = new SceneObject("Stagings");
        obj.Transform.SetParent(root.Transform, false);
        var controller = obj.AddComponent<StagingController>();
        controller.PanController = pan.GetComponent<PanController>();
        controller.PanDistance = PanDistance;
        controller.PanForceStrength = 0.05f;

        var sand = Staging(obj, "SandPlay", SandboxView);
        Map(sand, Sku<WoodenBlockSKU>(), sandbox, new Vector2(-18.7f, 0f));
        Map(sand, Sku<WoodenBlockSKU>(), sandbox, new Vector2(-18.1f, 0f));
        Map(sand, Sku<AcornSKU>(), sandbox, new Vector2(-16.9f, 0f));
        Map(sand, Sku<SeedSKU>(), sandbox, new Vector2(-15.6f, 0f));

        // A little block goes on top of whatever already stands on the shelf's first seat.
        var shelf = Staging(obj, "ShelfPlay", ShelfView);
        // The seat's position is read once, here, so the shelf must already be in place when Add
        // runs.
        Map(shelf, Sku<WoodenBlockSKU>(), shelfSeat, shelfSeat.Position);

        float ground = PlaysetYard.GrassAt(BlanketX);
        var blanket = ScenePart.Make("PicnicBlanket", new Vector3(BlanketX, ground, 6.5f), Blanket(), material);
        blanket.Transform.SetParent(root.Transform, true);
        var picnic = Staging(obj, "Picnic", PicnicView);
        // Raises a piece by half its size, so that one centred on its position rests its lower
        // edge on the grass.
        float lift = YardPieces.PieceSize * 0.5f;
        Map(picnic, Sku<JamJarSKU>(), hilltop, new Vector2(BlanketX - 0.8f, ground + lift));
        Map(picnic, Sku<AcornCookieSKU>(), hilltop, new Vector2(BlanketX - 0.1f, ground + lift));
        Map(picnic, Sku<AcornCookieSKU>(), hilltop, new Vector2(BlanketX + 0.6f, ground + lift));
        var puff = YardCritters.Puff;
        // The puff is set by its foot instead of by half a size: taking FootY from the grass
        // height puts the point at FootY on the grass. A FootY of -0.5 would raise it by 0.5.
        var guest = Map(picnic, puff.Sku, hilltop, new Vector2(YardCritters.PuffX, PlaysetYard.GrassAt(YardCritters.PuffX) - puff.FootY));
        guest.SceneObject.AddComponent<StagedPieceFaceReactor>().Delay = 0.4f;
    }

    static string Sku<T>() where T : WendlePlayset.Pieces.PieceSKU => PlaysetYard.SkuOf<T>();

    static SceneObject Staging(SceneObject parent, string name, float view)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<Staging>().ProjectorX = view;
        obj.AddComponent<PieceAttacher>();
        return obj;
    }

    static PieceSocketMapping Map(SceneObject staging, string sku, Socket socket, Vector2 at)
    {
        var obj = new SceneObject("Mapping");
        obj.Transform.SetParent(staging.Transform, false);
        // Set after parenting and as a world position, so the place given is a yard position, not
        // an offset from the staging.
        obj.Transform.Position = new Vector3(at, 0f);
        var mapping = obj.AddComponent<PieceSocketMapping>();
        mapping.SKU = sku;
        mapping.Socket = socket;
        return mapping;
    }

    /// <summary>A checked blanket lying on the grass, seen a little from above, with a fringe.</summary>
    static Mesh Blanket()
    {
        var b = new ShapeBuilder();
        const float w = 3.0f, h = 0.5f;
        b.SoftShadow(new Vector2(0f, -0.04f), new Vector2(w * 0.55f, 0.14f), 0.2f);
        // The far edge is drawn in by 0.25 at each end, 2.5 wide against 3.0 in front, which gives
        // the tilt.
        Span<Vector2> cloth = stackalloc Vector2[] { new(-w * 0.5f, -h * 0.5f), new(w * 0.5f, -h * 0.5f), new(w * 0.5f - 0.25f, h * 0.5f), new(-w * 0.5f + 0.25f, h * 0.5f) };
        b.Polygon(cloth, new ShapeStyle(Palette.Cream, 0.05f, 0.1f, Palette.OutlineOf(Palette.Coral)));
        var check = ShapeStyle.Flat(Palette.Coral.WithAlpha(0.75f));
        for (int i = 0; i < 6; i++)
        {
            float x0 = -w * 0.5f + 0.08f + i * (w - 0.16f) / 6f;
            float x1 = x0 + (w - 0.16f) / 12f;
            // Leans each stripe toward the middle in step with the cloth's sides. The first starts
            // at x -1.42 and shifts 0.24 right at the far edge; the fourth starts at 0 and stands
            // straight.
            float slant = 0.25f * (x0 / (w * 0.5f));
            Vector2[] stripe = { new(x0, -h * 0.5f + 0.04f), new(x1, -h * 0.5f + 0.04f), new(x1 - slant, h * 0.5f - 0.04f), new(x0 - slant, h * 0.5f - 0.04f) };
            b.Polygon(stripe, check);
        }
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(w - 0.5f, 0.12f), 0.05f, ShapeStyle.Flat(Palette.Coral.WithAlpha(0.6f)));
        // Sixteen tassels, from -1.4 to about 1.3, each hanging from the front edge at -0.25 down
        // to -0.37.
        for (float x = -w * 0.5f + 0.1f; x < w * 0.5f - 0.05f; x += 0.18f)
            b.RoundedRect(new Vector2(x, -h * 0.5f - 0.06f), new Vector2(0.05f, 0.12f), 0.025f, ShapeStyle.Flat(Palette.Darker(Palette.Coral, 0.1f)));
        return b.ToMesh("PicnicBlanket");
    }
}
