/*
 * Holds the table of four puzzles and turns it into meshes for the puzzle room. Everything that
 * shows a puzzle goes through Draw, which adds one piece's shapes to a ShapeBuilder around a given
 * centre, while Style picks the colours for the look asked for. A loose piece is drawn around
 * zero; the board's places, its hint and the label's picture draw all the pieces into one builder
 * at their At offsets, so a piece and its place come from the same numbers. The board, gift and
 * particle meshes don't use the table. Each mesh method starts a builder of its own, so they can
 * run in any order.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Rooms.Puzzles;

/// <summary>How a piece is drawn: its own colours, as a dark place on the board, or as a glowing hint.</summary>
public enum PieceLook { Piece, Place, Hint }

/// <summary>One piece of a puzzle: its picture's name, where its place is on the board, the box its shape fills.</summary>
public sealed record PieceArt(string Picture, Vector2 At, Vector2 Size, bool Wheel = false);

/// <summary>One puzzle: its pieces, its hint colour and its tap note.</summary>
public sealed record PuzzleArt(string Name, Color Hint, int Note, PieceArt[] Pieces);

/// <summary>The puzzle pictures, drawn from rounded shapes, and the board, box and particle art.</summary>
public static class PuzzleArtBook
{
    /// <summary>
    /// At is measured from the board's centre, which Board and Places both put at zero. Each
    /// Picture must match a case in Draw, or building its mesh throws. Draw doesn't read Size: it
    /// repeats the measurements in its own numbers, so a resized piece has to be changed in both
    /// places. Puzzle and picture names also go into asset paths and mesh names. The car's two
    /// wheels share one picture, so they share one asset.
    /// </summary>
    public static readonly PuzzleArt[] Puzzles =
    {
        new("Car", Palette.Coral, 0, new PieceArt[]
        {
            new("CarBody", new(0f, -0.05f), new(2.8f, 0.72f)),
            new("CarRoof", new(0.1f, 0.66f), new(1.7f, 0.66f)),
            new("Wheel", new(-0.85f, -0.86f), new(0.84f, 0.84f), Wheel: true),
            new("Wheel", new(0.85f, -0.86f), new(0.84f, 0.84f), Wheel: true),
        }),
        new("House", Palette.Teal, 1, new PieceArt[]
        {
            new("HouseWalls", new(0f, -0.5f), new(2f, 1.3f)),
            new("HouseRoof", new(0f, 0.68f), new(2.7f, 1f)),
            new("Chimney", new(-0.85f, 1.02f), new(0.34f, 0.5f)),
        }),
        new("Boat", Palette.Lilac, 2, new PieceArt[]
        {
            new("Hull", new(0f, -0.8f), new(2.8f, 0.6f)),
            new("Sail", new(0.1f, 0.16f), new(1.4f, 1.3f)),
            new("Flag", new(0.2f, 1.12f), new(0.55f, 0.3f)),
        }),
        new("Flower", Palette.Blush, 3, new PieceArt[]
        {
            new("Pot", new(0f, -0.85f), new(1.2f, 0.8f)),
            new("Stem", new(0f, -0.05f), new(1.2f, 0.8f)),
            new("Bloom", new(0f, 0.85f), new(1.1f, 1.1f)),
        }),
    };

    /// <summary>The inside of a board, where places and pieces lie.</summary>
    public static readonly Vector2 BoardInside = new(3.8f, 3.1f);

    static readonly Color BoardPanel = new(1f, 0.94f, 0.82f, 1f);
    /// <summary>
    /// Darker than BoardPanel in every channel, so an empty place stands out against the panel it
    /// lies on.
    /// </summary>
    static readonly Color PlaceShade = new(0.86f, 0.74f, 0.6f, 1f);

    /// <summary>
    /// Centred on zero, so the piece's own transform alone decides where it lies. The ink colour
    /// only fills the hint parameter, which Style ignores for this look.
    /// </summary>
    public static Mesh Picture(string picture) => Draw(new ShapeBuilder(), picture, Vector2.Zero, PieceLook.Piece, Palette.Ink).ToMesh(picture);

    /// <summary>The board's own picture: the dark places of every piece, and for the boat its mast.</summary>
    public static Mesh Places(PuzzleArt puzzle)
    {
        var b = new ShapeBuilder();
        // The mast isn't a piece, so it belongs to the board's picture and keeps its real colour.
        // It is added before the places, so they lie over it. It spans y from -0.65 to 1.25, which
        // puts its foot just below the hull's top edge at -0.52. The test is on the puzzle's name,
        // so renaming the boat would drop the mast.
        if (puzzle.Name == "Boat") b.RoundedRect(new Vector2(-0.08f, 0.3f), new Vector2(0.09f, 1.9f), 0.04f, new ShapeStyle(Palette.Bark, 0.03f, 0.2f));
        foreach (var piece in puzzle.Pieces) Draw(b, piece.Picture, piece.At, PieceLook.Place, puzzle.Hint);
        return b.ToMesh(puzzle.Name + "Places");
    }

    /// <summary>The colour hint: every place glowing in the puzzle's colour (its alpha is what the fader moves).</summary>
    public static Mesh Hint(PuzzleArt puzzle)
    {
        var b = new ShapeBuilder();
        foreach (var piece in puzzle.Pieces) Draw(b, piece.Picture, piece.At, PieceLook.Hint, puzzle.Hint);
        return b.ToMesh(puzzle.Name + "Hint");
    }

    /// <summary>The label's card.</summary>
    public static Mesh LabelCard(PuzzleArt puzzle)
        => new ShapeBuilder().RoundedRect(Vector2.Zero, new Vector2(1.05f, 0.85f), 0.18f, new ShapeStyle(Palette.Cream, 0.04f, 0.1f, Palette.OutlineOf(puzzle.Hint))).ToMesh(puzzle.Name + "LabelCard");

    /// <summary>The small finished picture on the label's card.</summary>
    public static Mesh LabelPicture(PuzzleArt puzzle)
    {
        var mini = new ShapeBuilder();
        foreach (var piece in puzzle.Pieces) Draw(mini, piece.Picture, piece.At, PieceLook.Piece, Palette.Ink);
        // The picture is built at board scale and then shrunk as a whole, outlines included. The
        // car's body, 2.8 wide, comes out about 0.62 wide and fits the card's 1.05.
        return FlipBook.Transformed(mini.ToMesh(puzzle.Name + "LabelPicture"), Vector2.Zero, new Vector2(0.22f, 0.22f), Vector2.Zero);
    }

    /// <summary>
    /// The fill counts only for Piece. The other looks replace it, so all the parts of a picture
    /// drawn through here take one colour and read as a single silhouette. The last arm serves Hint
    /// and would also catch any undefined value.
    /// </summary>
    static ShapeStyle Style(Color fill, PieceLook look, Color hint) => look switch
    {
        PieceLook.Piece => new ShapeStyle(fill, 0.06f, 0.2f),
        PieceLook.Place => new ShapeStyle(PlaceShade, 0.035f, 0f, Palette.Darker(PlaceShade, 0.15f)),
        _ => ShapeStyle.Flat(Palette.Lighter(hint, 0.15f).WithAlpha(0.75f)),
    };

    /// <summary>Draws one piece centred at <paramref name="c"/>; details only on the piece itself.</summary>
    public static ShapeBuilder Draw(ShapeBuilder b, string picture, Vector2 c, PieceLook look, Color hint)
    {
        // Details use fixed colours instead of Style, so without this check they would show in
        // full colour on dark places and hints.
        bool detail = look == PieceLook.Piece;
        switch (picture)
        {
            case "CarBody":
                b.RoundedRect(c, new Vector2(2.8f, 0.72f), 0.34f, Style(Palette.Berry, look, hint));
                if (detail)
                {
                    b.RoundedRect(c + new Vector2(0f, 0.04f), new Vector2(0.05f, 0.5f), 0.02f, ShapeStyle.Flat(Palette.Darker(Palette.Berry, 0.25f)));
                    // The yellow lamp on the right and the coral one on the left make the car face
                    // right.
                    b.Circle(c + new Vector2(1.2f, 0.08f), 0.13f, new ShapeStyle(Palette.Butter, 0.03f, 0.2f));
                    b.RoundedRect(c + new Vector2(-1.3f, -0.05f), new Vector2(0.18f, 0.2f), 0.06f, ShapeStyle.Flat(Palette.Coral));
                    b.RoundedRect(c + new Vector2(0.25f, 0.08f), new Vector2(0.26f, 0.08f), 0.04f, ShapeStyle.Flat(Palette.Cream));
                }
                break;
            case "CarRoof":
            {
                // The case has its own braces because all sections of a switch share one scope,
                // and HouseRoof declares a span called roof too.
                Span<Vector2> roof = stackalloc Vector2[] { c + new Vector2(-0.85f, -0.33f), c + new Vector2(0.85f, -0.33f), c + new Vector2(0.5f, 0.33f), c + new Vector2(-0.5f, 0.33f) };
                b.Polygon(roof, Style(Palette.Berry, look, hint));
                if (detail)
                {
                    // The outer edges of the two panes slant almost parallel to the roof's sides,
                    // and the gap from -0.05 to 0.05 leaves a pillar between them.
                    Span<Vector2> glass = stackalloc Vector2[] { c + new Vector2(-0.62f, -0.24f), c + new Vector2(-0.05f, -0.24f), c + new Vector2(-0.05f, 0.22f), c + new Vector2(-0.38f, 0.22f) };
                    b.Polygon(glass, new ShapeStyle(Palette.SkyBottom, 0.03f, 0.2f, Palette.OutlineOf(Palette.SkyTop)));
                    Span<Vector2> glass2 = stackalloc Vector2[] { c + new Vector2(0.05f, -0.24f), c + new Vector2(0.62f, -0.24f), c + new Vector2(0.38f, 0.22f), c + new Vector2(0.05f, 0.22f) };
                    b.Polygon(glass2, new ShapeStyle(Palette.SkyBottom, 0.03f, 0.2f, Palette.OutlineOf(Palette.SkyTop)));
                }
                break;
            }
            case "Wheel":
                // The radius is half the 0.84 in the table. The disc is centred on c, so a wheel
                // turned about its own origin doesn't wobble.
                b.Circle(c, 0.42f, Style(new Color(0.27f, 0.25f, 0.4f, 1f), look, hint));
                if (detail)
                {
                    b.Circle(c, 0.22f, new ShapeStyle(Palette.Cloud, 0.03f, 0.25f, new Color(0.6f, 0.62f, 0.72f, 1f)));
                    // A spoke and a bolt, so a turning wheel shows it turns.
                    b.RoundedRect(c, new Vector2(0.06f, 0.4f), 0.03f, ShapeStyle.Flat(new Color(0.6f, 0.62f, 0.72f, 1f)));
                    b.RoundedRect(c, new Vector2(0.4f, 0.06f), 0.03f, ShapeStyle.Flat(new Color(0.6f, 0.62f, 0.72f, 1f)));
                    // The crossed spokes look the same after every quarter turn; this one
                    // off-centre bolt breaks that symmetry. It spans 0.25 to 0.35 from the centre,
                    // between the hub's 0.22 and the rim's 0.42.
                    b.Circle(c + new Vector2(0f, 0.3f), 0.05f, ShapeStyle.Flat(Palette.Butter));
                }
                break;
            case "HouseWalls":
                b.RoundedRect(c, new Vector2(2f, 1.3f), 0.12f, Style(Palette.Butter, look, hint));
                if (detail)
                {
                    // The door's foot is at -0.23 - 0.42 = -0.65, exactly the foot of the wall.
                    b.RoundedRect(c + new Vector2(-0.45f, -0.23f), new Vector2(0.5f, 0.84f), 0.2f, new ShapeStyle(Palette.Teal, 0.04f, 0.2f));
                    b.Circle(c + new Vector2(-0.3f, -0.25f), 0.05f, ShapeStyle.Flat(Palette.Butter));
                    b.RoundedRect(c + new Vector2(0.45f, 0.1f), new Vector2(0.58f, 0.5f), 0.08f, new ShapeStyle(Palette.SkyBottom, 0.04f, 0.2f, Palette.OutlineOf(Palette.Bark)));
                    // The two bars are 0.04 shorter than the window's height and width, so their
                    // ends stay within its frame.
                    b.RoundedRect(c + new Vector2(0.45f, 0.1f), new Vector2(0.04f, 0.46f), 0.02f, ShapeStyle.Flat(Palette.Cream));
                    b.RoundedRect(c + new Vector2(0.45f, 0.1f), new Vector2(0.54f, 0.04f), 0.02f, ShapeStyle.Flat(Palette.Cream));
                }
                break;
            case "HouseRoof":
            {
                Span<Vector2> roof = stackalloc Vector2[] { c + new Vector2(-1.35f, -0.45f), c + new Vector2(1.35f, -0.45f), c + new Vector2(0.12f, 0.5f), c + new Vector2(-0.12f, 0.5f) };
                b.Polygon(roof, Style(Palette.Coral, look, hint));
                // The rows shrink with the roof: row 0 runs i from -2 to 2, five tiles out to x =
                // 0.84, and row 1 runs from -1 to 1, three tiles out to 0.42.
                if (detail)
                    for (int row = 0; row < 2; row++)
                        for (int i = -2 + row; i <= 2 - row; i++)
                            b.Ellipse(c + new Vector2(i * 0.42f, -0.22f + row * 0.3f), new Vector2(0.16f, 0.08f), ShapeStyle.Flat(Palette.Darker(Palette.Coral, 0.15f)));
                break;
            }
            case "Chimney":
                b.RoundedRect(c, new Vector2(0.34f, 0.5f), 0.05f, Style(Palette.Bark, look, hint));
                if (detail) b.RoundedRect(c + new Vector2(0f, 0.22f), new Vector2(0.42f, 0.1f), 0.04f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
                break;
            case "Hull":
            {
                Span<Vector2> hull = stackalloc Vector2[] { c + new Vector2(-1.4f, 0.28f), c + new Vector2(1.4f, 0.28f), c + new Vector2(1f, -0.3f), c + new Vector2(-1f, -0.3f) };
                b.Polygon(hull, Style(Palette.Tangerine, look, hint));
                if (detail)
                {
                    b.RoundedRect(c + new Vector2(0f, 0.08f), new Vector2(2.3f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Cream));
                    for (int i = -1; i <= 1; i++) b.Circle(c + new Vector2(i * 0.6f, -0.1f), 0.07f, new ShapeStyle(Palette.SkyBottom, 0.02f, 0.1f, Palette.Ink));
                }
                break;
            }
            case "Sail":
            {
                // The upright edge is at -0.12 from the centre, not on it. With the sail's At of
                // 0.1 it lands at x = -0.02, just right of the mast, whose right side is at
                // -0.035.
                Span<Vector2> sail = stackalloc Vector2[] { c + new Vector2(-0.12f, -0.62f), c + new Vector2(0.68f, -0.62f), c + new Vector2(-0.12f, 0.66f) };
                b.Polygon(sail, Style(Palette.Cream, look, hint));
                if (detail) b.RoundedRect(c + new Vector2(0.18f, -0.25f), new Vector2(0.5f, 0.12f), 0.05f, ShapeStyle.Flat(Palette.Lilac));
                break;
            }
            case "Flag":
            {
                // The flag's left edge lands at 0.2 - 0.26 = -0.06 on the board, over the mast. It
                // has no details, so the look changes only its style.
                Span<Vector2> flag = stackalloc Vector2[] { c + new Vector2(-0.26f, -0.14f), c + new Vector2(0.28f, 0f), c + new Vector2(-0.26f, 0.14f) };
                b.Polygon(flag, Style(Palette.Berry, look, hint));
                break;
            }
            case "Pot":
            {
                Span<Vector2> pot = stackalloc Vector2[] { c + new Vector2(-0.5f, 0.3f), c + new Vector2(0.5f, 0.3f), c + new Vector2(0.38f, -0.4f), c + new Vector2(-0.38f, -0.4f) };
                b.Polygon(pot, Style(Palette.Coral, look, hint));
                // The rim is drawn in every look because it is part of the outline: it is 1.2
                // wide, while the pot below it is only 1 wide.
                b.RoundedRect(c + new Vector2(0f, 0.3f), new Vector2(1.2f, 0.22f), 0.08f, Style(Palette.Darker(Palette.Coral, 0.1f), look, hint));
                break;
            }
            case "Stem":
                // On the board the stem runs from y = -0.45 to 0.35, so it meets the pot's rim
                // below and the lowest petals above. The leaves, not the stem, give the piece its
                // width of 1.2.
                b.RoundedRect(c, new Vector2(0.12f, 0.8f), 0.05f, Style(Palette.Leaf, look, hint));
                b.Ellipse(c + new Vector2(-0.3f, -0.05f), new Vector2(0.3f, 0.13f), Style(Palette.Grass, look, hint));
                b.Ellipse(c + new Vector2(0.3f, 0.12f), new Vector2(0.3f, 0.13f), Style(Palette.Grass, look, hint));
                break;
            case "Bloom":
                for (int i = 0; i < 6; i++)
                {
                    // Petals sit 60 degrees apart; i = 1 gives an offset of about (0.16, 0.28).
                    // Neighbouring centres are 0.32 apart, less than two radii (0.44), so the
                    // petals overlap into a closed ring. The sun-coloured middle comes after the
                    // loop so that it covers their inner ends.
                    float a = i * MathF.Tau / 6f;
                    b.Circle(c + 0.32f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0.22f, Style(Palette.Blush, look, hint));
                }
                b.Circle(c, 0.22f, Style(Palette.Sun, look, hint));
                if (detail) b.Circle(c + new Vector2(-0.06f, 0.06f), 0.07f, ShapeStyle.Flat(Palette.Lighter(Palette.Sun, 0.6f)));
                break;
            default:
                // A misspelt or newly added name in the table stops here instead of giving an
                // empty mesh. The match is case-sensitive, and nothing has been added to the
                // builder for this piece yet.
                throw new ArgumentException($"No puzzle picture is called '{picture}'.", nameof(picture));
        }
        return b;
    }

    /// <summary>The wooden board: a soft shadow, a rounded frame with corner pegs and a light panel.</summary>
    public static Mesh Board()
    {
        var b = new ShapeBuilder();
        // The frame shows 0.25 on every side: 3.8 by 3.1 inside becomes 4.3 by 3.6 outside. The
        // shadow, frame, panel and pegs are then added from back to front.
        var outer = BoardInside + new Vector2(0.5f, 0.5f);
        b.SoftShadow(new Vector2(0.12f, -0.16f), outer * 0.55f, 0.18f);
        b.RoundedRect(Vector2.Zero, outer, 0.35f, new ShapeStyle(Palette.Bark, 0.08f, 0.22f));
        b.RoundedRect(Vector2.Zero, BoardInside, 0.2f, new ShapeStyle(BoardPanel, 0.04f, 0.08f, Palette.Darker(Palette.Bark, 0.2f)));
        // Each sign pair is multiplied by component to reach one corner. The pegs sit at (±2.02,
        // ±1.67), beyond the panel's half size of 1.9 by 1.55, so they stay on the frame.
        foreach (var s in new Vector2[] { new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f) })
            b.Circle(s * (outer / 2f - new Vector2(0.13f, 0.13f)), 0.07f, new ShapeStyle(Palette.Butter, 0.02f, 0.3f));
        return b.ToMesh("PuzzleBoard");
    }

    /// <summary>A wrapped gift, its foot at the origin: box, ribbons and a bow; the label goes on its front.</summary>
    public static Mesh GiftBox()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.95f, 0.16f), 0.25f);
        b.RoundedRect(new Vector2(0f, 0.6f), new Vector2(1.7f, 1.2f), 0.12f, new ShapeStyle(Palette.Lilac, 0.07f, 0.22f));
        // The lid spans y from 1.08 to 1.42, overlapping the box's top at 1.2 and overhanging it
        // by 0.1 on each side. The ribbon comes next, so it runs over both.
        b.RoundedRect(new Vector2(0f, 1.25f), new Vector2(1.9f, 0.34f), 0.1f, new ShapeStyle(Palette.Lighter(Palette.Lilac, 0.15f), 0.07f, 0.22f));
        b.RoundedRect(new Vector2(0f, 0.68f), new Vector2(0.28f, 1.36f), 0.04f, new ShapeStyle(Palette.Berry, 0.04f, 0.2f));
        // Nine dots in a 3 by 3 grid: the remainder picks the column and the whole-number division
        // the row. For i = 5 that is column 2, row 1, at (0.65, 0.55).
        for (int i = 0; i < 9; i++)
            b.Circle(new Vector2(-0.65f + (i % 3) * 0.65f, 0.25f + (i / 3) * 0.3f), 0.045f, ShapeStyle.Flat(Palette.Lighter(Palette.Lilac, 0.5f)));
        b.Ellipse(new Vector2(-0.32f, 1.58f), new Vector2(0.34f, 0.2f), new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
        b.Ellipse(new Vector2(0.32f, 1.58f), new Vector2(0.34f, 0.2f), new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
        // The knot comes last, to cover the middle where the two loops of the bow cross.
        b.Circle(new Vector2(0f, 1.56f), 0.13f, new ShapeStyle(Palette.Lighter(Palette.Berry, 0.2f), 0.05f, 0.2f));
        return b.ToMesh("GiftBox");
    }

    /// <summary>
    /// The colour is part of the mesh, so each colour needs a mesh of its own, though all of them
    /// carry the same name.
    /// </summary>
    public static Mesh Confetti(Color color) => new ShapeBuilder().RoundedRect(Vector2.Zero, new Vector2(1f, 0.55f), 0.12f, ShapeStyle.Flat(color)).ToMesh("Confetti");

    public static Mesh Star(float size)
    {
        var b = new ShapeBuilder();
        // The second radius and the outline are both fractions of the size, so a star keeps its
        // proportions at any size; a size of 0.5 gives 0.225 and 0.06.
        b.Polygon(Building.BuildingArt.Star(Vector2.Zero, size, size * 0.45f), new ShapeStyle(Palette.Sun, size * 0.12f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("Star");
    }
}
