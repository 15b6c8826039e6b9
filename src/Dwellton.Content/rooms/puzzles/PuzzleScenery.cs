/*
 * Draws the backdrop of the puzzle room as flat meshes, one per surface or piece of furniture.
 * Build is the way in: it passes the mesh from a private builder to ScenePart.MakeChild together
 * with a z for its depth, while RoomSigns.Board makes the sign. The builders work in room
 * coordinates, so their children sit at x and y zero and the position is baked into the vertices.
 * Inside a builder the shapes are added from back to front. Wall and floor share the edge
 * PuzzleRoom.WallFoot, and the table hangs on PuzzleRoom.BoxSpot, so moving either moves the
 * scenery with it.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Building;
using Dwellton.Content.Strings;
using Engine;

namespace Dwellton.Content.Rooms.Puzzles;

/// <summary>The playroom around the puzzles: striped wallpaper with stars, a window, a toy shelf, a wooden floor, a rug and a low table.</summary>
public static class PuzzleScenery
{
    /// <summary>
    /// Looked up on each use rather than stored, so it follows the BuildingArt table without
    /// depending on the order in which static fields are set up.
    /// </summary>
    static Color WallColor => BuildingArt.FloorColors[PuzzleRoom.Floor];
    static readonly Color Wood = new(0.86f, 0.6f, 0.38f, 1f);
    static readonly Color WoodDark = new(0.7f, 0.45f, 0.27f, 1f);

    /// <summary>
    /// The z values run from 40 at the wall down to 2 at the table, a smaller z being nearer to the
    /// viewer. Keep that order when adding something: a new wall decoration needs a z between 30
    /// and 40 to lie before the wall and behind the floor.
    /// </summary>
    public static void Build(SceneObject root, Material material)
    {
        ScenePart.MakeChild(root, "Wall", new Vector3(0f, 0f, 40f), Wall(), material);
        ScenePart.MakeChild(root, "Window", new Vector3(0f, 0f, 36f), Window(new Vector2(-4.3f, 2.2f)), material);
        ScenePart.MakeChild(root, "Shelf", new Vector3(0f, 0f, 35f), Shelf(new Vector2(6.3f, 1.1f)), material);
        RoomSigns.Board(root, "Sign", new Vector3(1.2f, 3.55f, 34f), new Vector2(3.4f, 1.05f), Palette.Butter, Palette.Ink,
            RoomStrings.Puzzles, "Sign", 0.62f, RoomSigns.Mount.Cord, material);
        ScenePart.MakeChild(root, "Floor", new Vector3(0f, 0f, 30f), Floor(), material);
        // The rug lies under PuzzleRoom.Ground.X at a fixed height, so only its sideways position
        // follows the room's layout.
        ScenePart.MakeChild(root, "Rug", new Vector3(0f, 0f, 6f), Rug(new Vector2(PuzzleRoom.Ground.X, -4.1f)), material);
        ScenePart.MakeChild(root, "Table", new Vector3(0f, 0f, 2f), Table(new Vector2(PuzzleRoom.BoxSpot.X, PuzzleRoom.BoxSpot.Y)), material);
    }

    static Mesh Wall()
    {
        var b = new ShapeBuilder();
        float foot = PuzzleRoom.WallFoot;
        const float w = ScenePart.ReachX, top = ScenePart.ReachY;
        // Corners go round from bottom left to top left, spanning the full reach to both sides and
        // from the wall's foot to the top of the scene.
        Span<Vector2> box = stackalloc Vector2[] { new(-w, foot), new(w, foot), new(w, top), new(-w, top) };
        b.Gradient(box, Palette.Lighter(WallColor, 0.55f), Palette.Lighter(WallColor, 0.3f));
        // Soft stripes with little stars between them.
        var stripe = ShapeStyle.Flat(Palette.Lighter(WallColor, 0.7f).WithAlpha(0.55f));
        // Stripes are 0.5 wide and start 1.6 apart, which leaves 1.1 of plain wall between two of
        // them. Each is centred halfway between foot and top, since RoundedRect takes a centre and
        // a full size.
        for (float x = -17.4f; x < w; x += 1.6f)
            b.RoundedRect(new Vector2(x, (foot + top) / 2f), new Vector2(0.5f, top - foot), 0.1f, stripe);
        var star = new ShapeStyle(Palette.Lighter(Palette.Sun, 0.35f).WithAlpha(0.8f), 0f, 0.1f);
        // Even rows start at -16.6, midway between the stripes at -17.4 and -15.8. Odd rows shift
        // by 0.8, so their first star is at -15.8, on the line of a stripe. The star spacing must
        // stay equal to the stripe spacing of 1.6, or the pattern drifts across the wall.
        for (int row = 0; row < 7; row++)
            for (float x = -16.6f + (row % 2) * 0.8f; x < w - 1f; x += 1.6f)
                b.Polygon(BuildingArt.Star(new Vector2(x, foot + 0.9f + row * 1.35f), 0.13f, 0.06f), star);
        // The skirting board reaches from foot - 0.02 to foot + 0.32, so it slightly overlaps the
        // line where wall and floor meet. It comes last to cover the lower ends of the stripes.
        b.RoundedRect(new Vector2(0f, foot + 0.15f), new Vector2(2f * w, 0.34f), 0.06f, new ShapeStyle(Palette.Cream, 0.05f, 0.2f, Palette.OutlineOf(WallColor)));
        return b.ToMesh("PuzzleWall");
    }

    /// <summary>
    /// Here c is the centre of the frame, and the parts are offsets from it, so the window can be
    /// moved by its argument alone.
    /// </summary>
    static Mesh Window(Vector2 c)
    {
        var b = new ShapeBuilder();
        b.RoundedRect(c, new Vector2(3.3f, 2.7f), 0.4f, new ShapeStyle(Palette.Cream, 0.1f, 0.1f, Palette.OutlineOf(Palette.Peach)));
        // The pane is 2.8 by 2.2 inside a frame of 3.3 by 2.7, which leaves a border of 0.25 on
        // each side.
        Span<Vector2> glass = stackalloc Vector2[] { c + new Vector2(-1.4f, -1.1f), c + new Vector2(1.4f, -1.1f), c + new Vector2(1.4f, 1.1f), c + new Vector2(-1.4f, 1.1f) };
        b.Gradient(glass, Palette.SkyTop, Palette.SkyBottom);
        b.Circle(c + new Vector2(0.8f, 0.5f), 0.32f, new ShapeStyle(Palette.Sun, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        Span<(Vector2, float)> cloud = stackalloc (Vector2, float)[] { (c + new Vector2(-0.6f, 0.3f), 0.28f), (c + new Vector2(-0.25f, 0.38f), 0.24f), (c + new Vector2(-0.9f, 0.2f), 0.2f) };
        b.Blob(cloud, new ShapeStyle(Palette.Cloud, 0.04f, 0.1f, new Color(0.62f, 0.79f, 0.91f)));
        // The hill's outer points reuse the pane's x of ±1.4 and its lower edge of -1.1. Nothing
        // clips the view to the glass, so a change to the pane must be repeated here and in the
        // two crossbars below.
        Span<Vector2> hill = stackalloc Vector2[] { c + new Vector2(-1.4f, -1.1f), c + new Vector2(1.4f, -1.1f), c + new Vector2(1.4f, -0.5f), c + new Vector2(0.3f, -0.25f), c + new Vector2(-1.4f, -0.65f) };
        b.Polygon(hill, new ShapeStyle(Palette.HillFar, 0f, 0.12f));
        b.RoundedRect(c, new Vector2(0.1f, 2.2f), 0.05f, ShapeStyle.Flat(Palette.Cream));
        b.RoundedRect(c, new Vector2(2.8f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Cream));
        b.RoundedRect(c + new Vector2(0f, -1.38f), new Vector2(3.8f, 0.26f), 0.12f, new ShapeStyle(Palette.Peach, 0.05f, 0.2f));
        // The curtains are centred 1.9 to either side and are 0.55 wide, so their inner edge at
        // 1.625 just overlaps the frame's edge at 1.65.
        foreach (float side in stackalloc float[] { -1f, 1f })
            b.RoundedRect(c + new Vector2(side * 1.9f, 0.1f), new Vector2(0.55f, 3f), 0.26f, new ShapeStyle(Palette.Teal, 0.05f, 0.2f));
        return b.ToMesh("PuzzleWindow");
    }

    /// <summary>
    /// Here c is the centre of the lower plank; the upper one is 1.35 above it.
    /// </summary>
    static Mesh Shelf(Vector2 c)
    {
        var b = new ShapeBuilder();
        for (int i = 0; i < 2; i++)
        {
            var plank = c + new Vector2(0f, i * 1.35f);
            b.SoftShadow(plank + new Vector2(0f, -0.2f), new Vector2(1.7f, 0.12f), 0.15f);
            b.RoundedRect(plank, new Vector2(3.2f, 0.2f), 0.08f, new ShapeStyle(Wood, 0.05f, 0.2f));
        }
        // Blocks with letters' dots, a ball and a little rocket on the planks.
        Color[] blocks = { Palette.Coral, Palette.Butter, Palette.Teal };
        // Blocks are 0.44 wide and 0.48 apart, leaving a gap of 0.04. Their lower edge is at 0.33
        // - 0.22 = 0.11, just above the plank's upper side at 0.1. The loop count must match the
        // blocks array.
        for (int i = 0; i < 3; i++)
        {
            var at = c + new Vector2(-1.1f + i * 0.48f, 0.33f);
            b.RoundedRect(at, new Vector2(0.44f, 0.44f), 0.07f, new ShapeStyle(blocks[i], 0.04f, 0.2f));
            b.Circle(at, 0.09f, ShapeStyle.Flat(Palette.Cream));
        }
        // A fourth block at x -0.86 straddles the first two, at -1.1 and -0.62, and rests on their
        // upper edge at 0.55.
        b.RoundedRect(c + new Vector2(-0.86f, 0.78f), new Vector2(0.44f, 0.44f), 0.07f, new ShapeStyle(Palette.Lilac, 0.04f, 0.2f));
        b.Circle(c + new Vector2(0.85f, 0.4f), 0.3f, new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
        b.Arc(c + new Vector2(0.85f, 0.4f), 0.3f, 0.08f, 200f, 340f, Palette.Cream);
        // Must use the same 1.35 as the plank loop, or the toys on the upper plank float or sink.
        var top = c + new Vector2(0f, 1.35f);
        b.Ellipse(top + new Vector2(-0.6f, 0.38f), new Vector2(0.22f, 0.36f), new ShapeStyle(Palette.Cream, 0.04f, 0.2f));
        Span<Vector2> nose = stackalloc Vector2[] { top + new Vector2(-0.8f, 0.62f), top + new Vector2(-0.4f, 0.62f), top + new Vector2(-0.6f, 0.95f) };
        b.Polygon(nose, new ShapeStyle(Palette.Coral, 0.04f, 0.2f));
        b.Circle(top + new Vector2(-0.6f, 0.42f), 0.08f, new ShapeStyle(Palette.SkyBottom, 0.03f, 0.2f));
        // The second toy is built around x 0.5: body, head, then ears 0.14 and eyes 0.06 to either
        // side, each drawn over the part before.
        b.Ellipse(top + new Vector2(0.5f, 0.32f), new Vector2(0.3f, 0.24f), new ShapeStyle(Palette.Tangerine, 0.04f, 0.2f));
        b.Circle(top + new Vector2(0.5f, 0.68f), 0.2f, new ShapeStyle(Palette.Tangerine, 0.04f, 0.2f));
        b.Circle(top + new Vector2(0.36f, 0.84f), 0.08f, new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f));
        b.Circle(top + new Vector2(0.64f, 0.84f), 0.08f, new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f));
        b.Circle(top + new Vector2(0.44f, 0.7f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(top + new Vector2(0.56f, 0.7f), 0.025f, ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("PuzzleShelf");
    }

    static Mesh Floor()
    {
        var b = new ShapeBuilder();
        // The same foot as the wall's, so the two surfaces meet without a gap.
        float foot = PuzzleRoom.WallFoot;
        const float w = ScenePart.ReachX;
        Span<Vector2> boards = stackalloc Vector2[] { new(-w, -ScenePart.ReachY), new(w, -ScenePart.ReachY), new(w, foot), new(-w, foot) };
        b.Gradient(boards, Wood, WoodDark);
        // Four seams at 0.5, 1.05, 1.6 and 2.15 below the wall's foot divide the floor into
        // boards.
        for (int i = 0; i < 4; i++)
            b.RoundedRect(new Vector2(0f, foot - 0.5f - i * 0.55f), new Vector2(2f * w, 0.035f), 0.017f, ShapeStyle.Flat(WoodDark.WithAlpha(0.6f)));
        for (int i = -4; i < 16; i++)
            b.RoundedRect(new Vector2(-10f + i * 1.9f + (i % 2) * 0.7f, foot - 0.78f - (i % 3) * 0.55f), new Vector2(0.035f, 0.5f), 0.017f, ShapeStyle.Flat(WoodDark.WithAlpha(0.5f)));
        return b.ToMesh("PuzzleFloor");
    }

    static Mesh Rug(Vector2 c)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(c + new Vector2(0f, -0.05f), new Vector2(4f, 0.55f), 0.12f);
        // Three ellipses with one centre, each smaller than the last, leave the outer ones showing
        // as rings.
        b.Ellipse(c, new Vector2(3.9f, 0.5f), new ShapeStyle(Palette.Blush, 0.05f, 0.2f));
        b.Ellipse(c, new Vector2(3.1f, 0.34f), new ShapeStyle(Palette.Lighter(Palette.Blush, 0.4f), 0f, 0.1f));
        b.Ellipse(c, new Vector2(2.1f, 0.2f), new ShapeStyle(Palette.Butter, 0f, 0.1f));
        return b.ToMesh("PuzzleRug");
    }

    /// <summary>A low round-cornered table whose top is at <paramref name="top"/>.</summary>
    static Mesh Table(Vector2 top)
    {
        var b = new ShapeBuilder();
        // The legs stand on the friends' floor height. Their height is top.Y - floor, so the top
        // must lie above that floor.
        float floor = PuzzleRoom.FriendFloor;
        b.SoftShadow(new Vector2(top.X, floor + 0.02f), new Vector2(1.7f, 0.22f), 0.22f);
        foreach (float side in stackalloc float[] { -1f, 1f })
            b.RoundedRect(new Vector2(top.X + side * 1.1f, (top.Y + floor) / 2f), new Vector2(0.26f, top.Y - floor), 0.1f, new ShapeStyle(WoodDark, 0.05f, 0.2f));
        // The slab spans top.Y - 0.29 to top.Y + 0.01. It is added after the legs, which run up to
        // top.Y, and so hides their upper ends.
        b.RoundedRect(new Vector2(top.X, top.Y - 0.14f), new Vector2(3f, 0.3f), 0.14f, new ShapeStyle(Palette.Teal, 0.06f, 0.2f));
        b.RoundedRect(new Vector2(top.X, top.Y - 0.02f), new Vector2(2.9f, 0.06f), 0.03f, ShapeStyle.Flat(Palette.Lighter(Palette.Teal, 0.4f)));
        return b.ToMesh("PuzzleTable");
    }
}
