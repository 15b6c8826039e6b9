/*
 * Draws a room, its furniture and its props as flat meshes built in code. Each method fills a
 * ShapeBuilder of its own and ends with ToMesh, so calls share nothing but the colours and
 * SignSize. Shapes go in from back to front, so a detail has to follow the shape it sits on. Parts
 * that turn, such as the crab's claws and the mirror ball's facets, are meshes of their own with
 * the pivot at the origin. MusicInstruments picks its pictures through Instrument, by the names in
 * its Kinds table.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Building;
using Engine;

namespace Dwellton.Content.Rooms.Music;

/// <summary>The music room's drawings: a cosy room with a curtained stage, a rug, shelves, the radio and instruments.</summary>
public static class MusicArt
{
    /// <summary>
    /// Wall and WallLow are the two ends of the wall's gradient in Room.
    /// </summary>
    static readonly Color Wall = new(0.78f, 0.66f, 0.94f, 1f);
    static readonly Color WallLow = new(0.62f, 0.5f, 0.86f, 1f);
    /// <summary>
    /// The drapes take this colour as it is; the pelmet and its scallops darken it by 0.1 to stand
    /// out against them.
    /// </summary>
    static readonly Color Curtain = new(0.86f, 0.24f, 0.36f, 1f);
    /// <summary>
    /// Shared by the shelves, the floor and the stool, which lighten or darken it for each piece,
    /// so a change here shifts them together.
    /// </summary>
    static readonly Color Wood = new(0.82f, 0.55f, 0.34f, 1f);

    /// <summary>
    /// Only the wall's foot and the drapes' hems follow floorY; the tie-backs, pelmet and shelves
    /// have fixed heights. The hem lies at floorY + 0.4, so floorY has to stay below 1.4 for it to
    /// hang under the tie-back at 1.8.
    /// </summary>
    public static Mesh Room(float floorY)
    {
        var b = new ShapeBuilder();
        Span<Vector2> wall = stackalloc Vector2[] { new(-ScenePart.ReachX, floorY), new(ScenePart.ReachX, floorY), new(ScenePart.ReachX, 8f), new(-ScenePart.ReachX, 8f) };
        b.Gradient(wall, Wall, WallLow);
        // Curtains framing the stage, with their tie-backs.
        Span<Vector2> drape = stackalloc Vector2[5];
        // One buffer serves both sides, since the loop overwrites all five points before Polygon
        // reads them. Multiplying x by side mirrors the drape, which also reverses the direction
        // the points run in.
        foreach (float side in new[] { -1f, 1f })
        {
            drape[0] = new(side * 8.4f, 5.4f);
            drape[1] = new(side * 6.0f, 5.4f);
            // The inner edge is pinched here, at the height of the tie-back: the drape is 2.4 wide
            // at the top, 1.5 here and 2.1 at the hem. This makes the outline concave.
            drape[2] = new(side * 6.9f, 1.8f);
            drape[3] = new(side * 6.3f, floorY + 0.4f);
            drape[4] = new(side * 8.4f, floorY + 0.4f);
            b.Polygon(drape, new ShapeStyle(Curtain, 0.07f, 0.25f));
            b.Circle(new Vector2(side * 6.85f, 1.8f), 0.16f, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
        }
        // The pelmet reaches from 5.0 to 5.7, so it hides the drapes' straight top edges at 5.4
        // and has to be added after them.
        b.RoundedRect(new Vector2(0f, 5.35f), new Vector2(17f, 0.7f), 0.2f, new ShapeStyle(Palette.Darker(Curtain, 0.1f), 0.07f, 0.2f));
        // Eleven scallops from -7.5 to 7.5, centred on the pelmet's lower edge. The limit sits a
        // little above 7.5 so that the last one is not lost to rounding.
        for (float x = -7.5f; x <= 7.6f; x += 1.5f) b.Circle(new Vector2(x, 5.0f), 0.22f, new ShapeStyle(Palette.Darker(Curtain, 0.1f), 0.05f, 0.2f));
        // Two shelves on brackets, where instruments come out once the music plays.
        foreach (float y in new[] { 1.2f, 2.6f })
        {
            // Added before the brackets and the board, so only the part below the board shows.
            b.SoftShadow(new Vector2(-4.8f, y - 0.16f), new Vector2(1.6f, 0.1f), 0.12f);
            foreach (float x in new[] { -5.9f, -3.7f })
            {
                // A triangle that hangs 0.35 below the board, upright on its right side; both
                // brackets face the same way. It is an array because a stackalloc inside a loop
                // takes more stack on every pass until the method returns.
                Vector2[] bracket = { new(x - 0.08f, y), new(x + 0.08f, y), new(x + 0.08f, y - 0.35f) };
                b.Polygon(bracket, new ShapeStyle(Palette.Darker(Wood, 0.15f), 0.04f, 0.1f));
            }
            // The board comes after its brackets and covers their top edges, which lie on its
            // middle line.
            b.RoundedRect(new Vector2(-4.8f, y), new Vector2(3.0f, 0.16f), 0.06f, new ShapeStyle(Wood, 0.05f, 0.2f));
        }
        return b.ToMesh("MusicRoom");
    }

    /// <summary>
    /// Fills from -8 up to floorY. Pass the same floorY as to Room, or a gap or an overlap appears
    /// where the wall meets the boards.
    /// </summary>
    public static Mesh Floor(float floorY)
    {
        var b = new ShapeBuilder();
        Span<Vector2> boards = stackalloc Vector2[] { new(-ScenePart.ReachX, -8f), new(ScenePart.ReachX, -8f), new(ScenePart.ReachX, floorY), new(-ScenePart.ReachX, floorY) };
        b.Gradient(boards, Palette.Lighter(Wood, 0.1f), Palette.Darker(Wood, 0.2f));
        // The stage's front edge and a round rug in front of it.
        b.RoundedRect(new Vector2(0f, floorY - 0.12f), new Vector2(15f, 0.3f), 0.1f, new ShapeStyle(Palette.Darker(Wood, 0.25f), 0.05f, 0.2f));
        // Slightly larger than the rug and 0.1 lower, so a soft rim stays visible once the rug
        // covers the middle.
        b.SoftShadow(new Vector2(0f, floorY - 1.9f), new Vector2(4.6f, 0.7f), 0.14f);
        b.Ellipse(new Vector2(0f, floorY - 1.8f), new Vector2(4.4f, 0.6f), new ShapeStyle(Palette.Teal, 0.06f, 0.2f));
        // The smaller ellipse leaves a teal border, 0.8 wide at the sides and 0.18 above and
        // below.
        b.Ellipse(new Vector2(0f, floorY - 1.8f), new Vector2(3.6f, 0.42f), new ShapeStyle(Palette.Mint, 0f, 0.1f));
        return b.ToMesh("MusicFloor");
    }

    /// <summary>The poster: a big note, with the room's name under it (a text of the room's string table).</summary>
    public static Mesh Poster()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0.06f, -0.08f), new Vector2(0.9f, 1.1f), 0.16f);
        b.RoundedRect(Vector2.Zero, new Vector2(1.6f, 2.1f), 0.12f, new ShapeStyle(Palette.Cream, 0.06f, 0.1f));
        // The note is three shapes in one flat colour whose edges line up: the head's right edge
        // is at -0.18 + 0.27 = 0.09, as is the stem's, and the stem and the flag both end at 0.85.
        // Move one and the others have to follow.
        b.Circle(new Vector2(-0.18f, -0.1f), 0.27f, ShapeStyle.Flat(Palette.Berry));
        b.RoundedRect(new Vector2(0.04f, 0.37f), new Vector2(0.1f, 0.96f), 0.05f, ShapeStyle.Flat(Palette.Berry));
        b.RoundedRect(new Vector2(0.29f, 0.78f), new Vector2(0.5f, 0.14f), 0.07f, ShapeStyle.Flat(Palette.Berry));
        foreach (var p in new Vector2[] { new(-0.55f, 0.75f), new(0.52f, -0.15f) })
            b.Polygon(BuildingArt.Star(p, 0.16f, 0.07f), ShapeStyle.Flat(Palette.Sun));
        return b.ToMesh("MusicPoster");
    }

    /// <summary>The big radio, its foot at the origin: two speaker cones, a dial and a handle.</summary>
    public static Mesh Radio()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1.5f, 0.25f), 0.24f);
        // The handle's lower edge is at 1.77, just above the body's top at 0.9 + 0.85 = 1.75. A
        // taller body needs the handle raised by as much.
        b.RoundedRect(new Vector2(0f, 1.85f), new Vector2(1.4f, 0.16f), 0.08f, new ShapeStyle(Palette.Bark, 0.05f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.9f), new Vector2(2.8f, 1.7f), 0.35f, new ShapeStyle(Palette.Coral, 0.08f, 0.25f));
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            // Three circles around one centre, the largest first and each lighter than the last;
            // in another order the big one would cover the rest.
            b.Circle(new Vector2(x, 0.8f), 0.5f, new ShapeStyle(Palette.Ink, 0.05f, 0.1f));
            b.Circle(new Vector2(x, 0.8f), 0.32f, new ShapeStyle(Palette.Lighter(Palette.Ink, 0.25f), 0f, 0.2f));
            b.Circle(new Vector2(x, 0.8f), 0.12f, ShapeStyle.Flat(Palette.Lighter(Palette.Ink, 0.45f)));
        }
        b.RoundedRect(new Vector2(0f, 1.35f), new Vector2(0.9f, 0.36f), 0.1f, new ShapeStyle(Palette.Butter, 0.04f, 0.2f));
        // The needle stands 0.1 right of the dial's middle and leaves 0.04 of the dial free above
        // and below.
        b.RoundedRect(new Vector2(0.1f, 1.35f), new Vector2(0.05f, 0.28f), 0.02f, ShapeStyle.Flat(Palette.Berry));
        b.Circle(new Vector2(0f, 0.6f), 0.16f, new ShapeStyle(Palette.Cream, 0.04f, 0.2f));
        return b.ToMesh("Radio");
    }

    /// <summary>The "On air" sign with a round lamp at each end; its words are a text of the room's string table.</summary>
    public static Mesh Sign(bool lit)
    {
        // Lit and dark signs share their plate and lamp positions, so one can replace the other
        // without a jump. Only the colours, the glow and the mesh name differ.
        var b = new ShapeBuilder();
        var fill = lit ? Palette.Berry : Palette.Darker(Palette.Berry, 0.55f);
        // The glow goes in before the plate and reaches past it, so it shows as a halo around the
        // edge.
        if (lit) b.Glow(Vector2.Zero, new Vector2(1.6f, 0.7f), Palette.Blush, 0.35f);
        b.RoundedRect(Vector2.Zero, new Vector2(SignSize.X, SignSize.Y), 0.3f, new ShapeStyle(fill, 0.07f, 0.2f));
        // The lamps sit at 2.5 / 2 - 0.24 = 1.01 to each side. With a radius of 0.12 they end 0.12
        // short of the plate's edge.
        foreach (float x in new[] { -1f, 1f }) b.Circle(new Vector2(x * (SignSize.X / 2f - 0.24f), 0f), 0.12f, ShapeStyle.Flat(lit ? Palette.Sun : Palette.Darker(Palette.Sun, 0.5f)));
        return b.ToMesh(lit ? "SignLit" : "SignDark");
    }

    /// <summary>
    /// Full width and height of the plate. The lamps move with X, but the glow in Sign has a fixed
    /// size and has to be adjusted by hand if this grows much.
    /// </summary>
    public static readonly Vector2 SignSize = new(2.5f, 0.72f);

    /// <summary>
    /// The origin is the lamp's centre, with the glow 0.3 below it. The colour is baked into the
    /// mesh while the mesh name stays the same, so lights of different colours can't be told apart
    /// by name.
    /// </summary>
    public static Mesh StageLight(Color color)
    {
        var b = new ShapeBuilder();
        b.Glow(new Vector2(0f, -0.3f), new Vector2(0.6f, 0.4f), color, 0.4f);
        b.Circle(Vector2.Zero, 0.2f, new ShapeStyle(color, 0.04f, 0.2f));
        return b.ToMesh("StageLight");
    }

    /// <summary>The mirror ball on its string; its facets are a part of their own that turns.</summary>
    public static Mesh MirrorBall()
    {
        var b = new ShapeBuilder();
        // The string runs from 0.3 to 1.1. Its lower end lies inside the ball's radius of 0.38,
        // and the ball, added next, hides it.
        b.RoundedRect(new Vector2(0f, 0.7f), new Vector2(0.04f, 0.8f), 0.02f, ShapeStyle.Flat(Palette.Ink));
        b.Circle(Vector2.Zero, 0.38f, new ShapeStyle(new Color(0.85f, 0.88f, 0.95f, 1f), 0.05f, 0.3f));
        return b.ToMesh("MirrorBall");
    }

    /// <summary>
    /// Centred on the origin like the ball, so turning this mesh keeps the facets over it.
    /// </summary>
    public static Mesh MirrorBallFacets()
    {
        var b = new ShapeBuilder();
        // Of the 5 by 5 grid, the limit of 5 drops just the four corners, where the sum is 4 + 4 =
        // 8, and leaves 21 tiles. The outermost tile, at (2, 1), has its far corner about 0.36
        // from the centre, still inside the ball's 0.38. Negative odd sums give a remainder of -1,
        // not 1, which is why the colour test compares with 0.
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
                if (i * i + j * j <= 5) b.RoundedRect(new Vector2(i * 0.13f, j * 0.13f), new Vector2(0.1f, 0.1f), 0.02f, ShapeStyle.Flat((i + j) % 2 == 0 ? Palette.Cream : Palette.Lilac));
        return b.ToMesh("MirrorBallFacets");
    }

    /// <summary>
    /// The name has to match a case exactly, capitals included. Any other name draws the pair of
    /// drums in the default case without an error, and Bongos from MusicInstruments.Kinds gets its
    /// picture that way. A new kind therefore needs a case here, or it will look like bongos.
    /// </summary>
    public static Mesh Instrument(string name)
    {
        var b = new ShapeBuilder();
        switch (name)
        {
            case "Drum":
                b.RoundedRect(new Vector2(0f, 0f), new Vector2(0.9f, 0.55f), 0.1f, new ShapeStyle(Palette.Berry, 0.06f, 0.25f));
                // The skin is centred on the drum's top edge, and its half width of 0.45 matches
                // the drum's full width of 0.9.
                b.Ellipse(new Vector2(0f, 0.27f), new Vector2(0.45f, 0.1f), new ShapeStyle(Palette.Cream, 0.05f, 0.1f));
                // Three straps, at -0.3, 0 and 0.3. The limit of 0.31 leaves room for float
                // rounding, which could otherwise drop the last.
                for (float x = -0.3f; x <= 0.31f; x += 0.3f) b.RoundedRect(new Vector2(x, -0.02f), new Vector2(0.05f, 0.45f), 0.02f, ShapeStyle.Flat(Palette.Sun));
                break;
            case "Tambourine":
                b.Circle(Vector2.Zero, 0.36f, new ShapeStyle(Palette.Sun, 0.06f, 0.2f));
                b.Circle(Vector2.Zero, 0.27f, new ShapeStyle(Palette.Cream, 0f, 0.1f));
                for (int i = 0; i < 6; i++)
                {
                    // A sixth of a turn per jingle, 60 degrees apart. At a distance of 0.34 they
                    // sit on the ring between 0.27 and 0.36 and stick out a little past it.
                    float a = i * MathF.PI / 3f;
                    b.Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.34f, 0.06f, new ShapeStyle(new Color(0.8f, 0.82f, 0.9f, 1f), 0.02f, 0.2f));
                }
                break;
            case "Trumpet":
                b.RoundedRect(new Vector2(-0.1f, 0f), new Vector2(0.8f, 0.1f), 0.05f, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
                // The bell starts at 0.28, just inside the tube's end at 0.3, so no gap shows, and
                // widens from 0.1 to 0.44.
                Span<Vector2> bell = stackalloc Vector2[] { new(0.28f, 0.05f), new(0.55f, 0.22f), new(0.55f, -0.22f), new(0.28f, -0.05f) };
                b.Polygon(bell, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
                foreach (float x in new[] { -0.2f, -0.05f, 0.1f }) b.RoundedRect(new Vector2(x, 0.1f), new Vector2(0.06f, 0.14f), 0.03f, ShapeStyle.Flat(Palette.Tangerine));
                break;
            case "Triangle":
                Span<Vector2> tri = stackalloc Vector2[] { new(-0.35f, -0.3f), new(0.35f, -0.3f), new(0f, 0.35f) };
                b.Polygon(tri, new ShapeStyle(new Color(0.82f, 0.84f, 0.92f, 1f), 0.05f, 0.2f));
                // The opening is painted over the metal and not cut out, so it keeps this colour
                // whatever lies behind the instrument.
                Span<Vector2> hole = stackalloc Vector2[] { new(-0.22f, -0.22f), new(0.22f, -0.22f), new(0f, 0.2f) };
                b.Polygon(hole, ShapeStyle.Flat(Palette.Lilac));
                break;
            case "RubberDuckie":
                b.SoftShadow(new Vector2(0f, -0.28f), new Vector2(0.4f, 0.08f), 0.18f);
                b.Ellipse(new Vector2(-0.05f, -0.08f), new Vector2(0.36f, 0.22f), new ShapeStyle(Palette.Sun, 0.05f, 0.25f));
                Span<Vector2> tail = stackalloc Vector2[] { new(-0.34f, -0.02f), new(-0.46f, 0.16f), new(-0.28f, 0.08f) };
                b.Polygon(tail, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
                // The head overlaps the body, and the beak and the eye are placed against it, so
                // all three have to move together.
                b.Circle(new Vector2(0.17f, 0.2f), 0.18f, new ShapeStyle(Palette.Sun, 0.05f, 0.25f));
                Span<Vector2> beak = stackalloc Vector2[] { new(0.3f, 0.2f), new(0.47f, 0.15f), new(0.3f, 0.1f) };
                b.Polygon(beak, new ShapeStyle(Palette.Tangerine, 0.03f, 0.1f));
                b.Circle(new Vector2(0.2f, 0.25f), 0.035f, ShapeStyle.Flat(Palette.Ink));
                b.Arc(new Vector2(-0.08f, -0.05f), 0.14f, 0.04f, 200f, 320f, Palette.Darker(Palette.Sun, 0.2f));
                break;
            case "Microphone":
                b.RoundedRect(new Vector2(0f, -0.12f), new Vector2(0.13f, 0.5f), 0.06f, new ShapeStyle(Palette.Ink, 0.04f, 0.2f));
                b.RoundedRect(new Vector2(0f, 0.08f), new Vector2(0.2f, 0.08f), 0.03f, ShapeStyle.Flat(Palette.Berry));
                b.Circle(new Vector2(0f, 0.26f), 0.16f, new ShapeStyle(new Color(0.8f, 0.82f, 0.9f, 1f), 0.04f, 0.3f));
                // Below 2 keeps the centre and its four direct neighbours, five dots in a plus
                // shape; the corners add up to exactly 2 and drop out.
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                        if (i * i + j * j < 2) b.Circle(new Vector2(i * 0.065f, 0.26f + j * 0.065f), 0.022f, ShapeStyle.Flat(Palette.Lighter(Palette.Ink, 0.3f)));
                break;
            case "Crab":
                // The body; the claws are parts of their own, so the crab can snap them.
                b.SoftShadow(new Vector2(0f, -0.25f), new Vector2(0.45f, 0.08f), 0.18f);
                foreach (float side in new[] { -1f, 1f })
                    for (int i = 0; i < 3; i++)
                    {
                        // The legs start at 0.18, 0.28 and 0.38 from the middle, and side mirrors
                        // them. Each foot lands 0.1 further out than its top, so the last right
                        // leg goes from 0.38 to 0.48.
                        float x = side * (0.18f + i * 0.1f);
                        Vector2[] leg = { new(x - 0.03f, -0.05f), new(x + 0.03f, -0.05f), new(x + side * 0.1f + 0.025f, -0.26f), new(x + side * 0.1f - 0.025f, -0.26f) };
                        b.Polygon(leg, new ShapeStyle(Palette.Darker(Palette.Coral, 0.1f), 0.03f, 0.1f));
                    }
                // The stalks reach down to 0.11, below the top of the body, which is added later
                // and hides their ends.
                foreach (float x in new[] { -0.1f, 0.1f })
                {
                    b.RoundedRect(new Vector2(x, 0.2f), new Vector2(0.04f, 0.18f), 0.02f, ShapeStyle.Flat(Palette.Darker(Palette.Coral, 0.2f)));
                    b.Circle(new Vector2(x, 0.3f), 0.07f, new ShapeStyle(Palette.Cream, 0.03f, 0.1f));
                    // Both pupils shift to the right by the same amount, so the eyes look one way
                    // instead of mirroring each other.
                    b.Circle(new Vector2(x + 0.015f, 0.3f), 0.035f, ShapeStyle.Flat(Palette.Ink));
                }
                // Has to come after the legs and the stalks, since it covers where they join.
                b.Ellipse(new Vector2(0f, -0.02f), new Vector2(0.32f, 0.2f), new ShapeStyle(Palette.Coral, 0.05f, 0.3f));
                b.Arc(new Vector2(0f, -0.02f), 0.1f, 0.03f, 200f, 340f, Palette.Darker(Palette.Coral, 0.35f));
                break;
            case "WhoopieCushion":
                b.SoftShadow(new Vector2(0f, -0.24f), new Vector2(0.45f, 0.08f), 0.18f);
                // The neck goes in before the cushion, which then covers its inner end.
                b.RoundedRect(new Vector2(-0.38f, 0.12f), new Vector2(0.2f, 0.12f), 0.05f, new ShapeStyle(Palette.Darker(Palette.Blush, 0.15f), 0.04f, 0.2f));
                b.Ellipse(new Vector2(0f, -0.02f), new Vector2(0.4f, 0.24f), new ShapeStyle(Palette.Blush, 0.05f, 0.3f));
                b.Ellipse(new Vector2(-0.1f, 0.07f), new Vector2(0.16f, 0.06f), ShapeStyle.Flat(Palette.Lighter(Palette.Blush, 0.45f)));
                break;
            case "Cymbal":
                b.SoftShadow(new Vector2(0f, -0.2f), new Vector2(0.5f, 0.06f), 0.16f);
                // The dome comes from stacked ellipses that shrink while their centres rise from 0
                // through 0.01 to 0.04; the knob goes on last.
                b.Ellipse(Vector2.Zero, new Vector2(0.5f, 0.15f), new ShapeStyle(new Color(0.95f, 0.78f, 0.32f, 1f), 0.05f, 0.3f));
                b.Ellipse(new Vector2(0f, 0.01f), new Vector2(0.34f, 0.09f), ShapeStyle.Flat(new Color(1f, 0.86f, 0.45f, 1f)));
                b.Ellipse(new Vector2(0f, 0.04f), new Vector2(0.12f, 0.05f), new ShapeStyle(new Color(0.92f, 0.72f, 0.28f, 1f), 0.03f, 0.2f));
                b.RoundedRect(new Vector2(0f, 0.12f), new Vector2(0.1f, 0.1f), 0.04f, ShapeStyle.Flat(Palette.Bark));
                break;
            case "Horn":
                b.Circle(new Vector2(-0.3f, 0f), 0.17f, new ShapeStyle(Palette.Berry, 0.05f, 0.3f));
                b.RoundedRect(new Vector2(-0.08f, 0f), new Vector2(0.3f, 0.09f), 0.04f, new ShapeStyle(Palette.Sun, 0.04f, 0.2f));
                // The bulb, tube and cone overlap along x: the tube runs from -0.23 to 0.07, the
                // bulb ends at -0.13 and the cone starts at 0.05.
                Span<Vector2> cone = stackalloc Vector2[] { new(0.05f, 0.05f), new(0.4f, 0.2f), new(0.4f, -0.2f), new(0.05f, -0.05f) };
                b.Polygon(cone, new ShapeStyle(Palette.Sun, 0.04f, 0.25f));
                // The rim's half height of 0.2 equals that of the cone's mouth, so it closes the
                // opening exactly.
                b.Ellipse(new Vector2(0.41f, 0f), new Vector2(0.05f, 0.2f), new ShapeStyle(Palette.Darker(Palette.Sun, 0.2f), 0.03f, 0.1f));
                break;
            case "Guitar":
                b.SoftShadow(new Vector2(-0.1f, -0.3f), new Vector2(0.5f, 0.07f), 0.16f);
                // The neck goes in before the body, which covers its left end.
                b.RoundedRect(new Vector2(0.3f, 0f), new Vector2(0.62f, 0.09f), 0.03f, new ShapeStyle(Palette.Bark, 0.03f, 0.1f));
                b.RoundedRect(new Vector2(0.64f, 0f), new Vector2(0.14f, 0.16f), 0.04f, new ShapeStyle(Palette.Darker(Palette.Bark, 0.2f), 0.03f, 0.1f));
                Span<(Vector2, float)> body = stackalloc (Vector2, float)[] { (new(-0.36f, 0f), 0.26f), (new(-0.08f, 0f), 0.2f) };
                b.Blob(body, new ShapeStyle(Palette.Tangerine, 0.05f, 0.3f));
                b.Circle(new Vector2(-0.1f, 0f), 0.08f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.45f)));
                b.RoundedRect(new Vector2(-0.4f, 0f), new Vector2(0.05f, 0.2f), 0.02f, ShapeStyle.Flat(Palette.Darker(Palette.Bark, 0.2f)));
                // The strings come last because they cross the sound hole and the neck. They run
                // from -0.38, on the bridge, to 0.62, on the head.
                foreach (float y in new[] { -0.025f, 0.025f }) b.RoundedRect(new Vector2(0.12f, y), new Vector2(1.0f, 0.012f), 0.006f, ShapeStyle.Flat(Palette.Cream));
                break;
            case "Accordion":
                b.SoftShadow(new Vector2(0f, -0.3f), new Vector2(0.5f, 0.07f), 0.16f);
                // Six folds, 0.076 apart and 0.07 wide, leave thin gaps. Even ones are 0.46 tall
                // and cream, odd ones 0.41 and lilac, which gives the zigzag edge.
                for (int i = 0; i < 6; i++)
                    b.RoundedRect(new Vector2(-0.19f + i * 0.076f, 0f), new Vector2(0.07f, 0.46f - (i % 2) * 0.05f), 0.02f,
                        new ShapeStyle(i % 2 == 0 ? Palette.Cream : Palette.Lilac, 0.02f, 0.15f));
                // The inner edges of the end boxes lie at 0.22 and the folds reach 0.225, so the
                // boxes have to follow the bellows to cover their ends.
                foreach (float x in new[] { -0.32f, 0.32f })
                    b.RoundedRect(new Vector2(x, 0f), new Vector2(0.2f, 0.56f), 0.06f, new ShapeStyle(Palette.Berry, 0.05f, 0.3f));
                // Four keys from -0.18 to 0.18, evenly spaced around the box's middle.
                for (int i = 0; i < 4; i++) b.RoundedRect(new Vector2(0.32f, -0.18f + i * 0.12f), new Vector2(0.1f, 0.07f), 0.02f, ShapeStyle.Flat(Palette.Cream));
                for (int i = 0; i < 3; i++) b.Circle(new Vector2(-0.32f, -0.13f + i * 0.13f), 0.03f, ShapeStyle.Flat(Palette.Butter));
                break;
            default:
                // Each drum is 0.42 wide with its centre at 0.25, which leaves a gap of 0.08
                // between the two.
                foreach (float x in new[] { -0.25f, 0.25f })
                {
                    b.RoundedRect(new Vector2(x, 0f), new Vector2(0.42f, 0.5f), 0.12f, new ShapeStyle(Palette.Tangerine, 0.05f, 0.25f));
                    b.Ellipse(new Vector2(x, 0.24f), new Vector2(0.2f, 0.07f), ShapeStyle.Flat(Palette.Cream));
                }
                break;
        }
        // The mesh is named after the name passed in, even when the default case drew it.
        return b.ToMesh("Instrument" + name);
    }

    /// <summary>One claw, its shoulder at the origin: an arm up and out to a round pincer with its notch.</summary>
    public static Mesh CrabClaw(bool left)
    {
        // Mirrors the claw by flipping x alone, so both claws keep the same heights.
        float side = left ? -1f : 1f;
        var b = new ShapeBuilder();
        // The arm starts at the origin because CrabClaws turns the claw about that point; moving
        // it would make the shoulder slide during a snap.
        Span<Vector2> arm = stackalloc Vector2[] { new(0f, -0.03f), new(0f, 0.04f), new(side * 0.14f, 0.2f), new(side * 0.18f, 0.16f) };
        b.Polygon(arm, new ShapeStyle(Palette.Darker(Palette.Coral, 0.1f), 0.03f, 0.1f));
        b.Circle(new Vector2(side * 0.17f, 0.26f), 0.11f, new ShapeStyle(Palette.Coral, 0.04f, 0.3f));
        // A pale wedge from the pincer's centre up to 0.4, past its top at 0.26 + 0.11 = 0.37, so
        // the notch breaks through the outline.
        Span<Vector2> notch = stackalloc Vector2[] { new(side * 0.17f, 0.26f), new(side * 0.26f, 0.4f), new(side * 0.12f, 0.4f) };
        b.Polygon(notch, ShapeStyle.Flat(Palette.Lighter(Palette.Coral, 0.55f)));
        return b.ToMesh(left ? "CrabClawLeft" : "CrabClawRight");
    }

    /// <summary>A tall stool, its seat at the origin: the friend sits on it, feet on the rung.</summary>
    public static Mesh Stool(Color cushion, float height, float rung)
    {
        // Both height and rung are distances below the seat, given as positive numbers. The rung
        // should be the smaller one, or its bar lands at or under the feet.
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -height), new Vector2(0.9f, 0.14f), 0.2f);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            // The legs splay: their centres go from 0.6 * 0.9 = 0.54 at the seat to 0.6 * 1.08 =
            // 0.648 at the floor.
            Vector2[] leg = { new(x * 0.9f - 0.06f, 0f), new(x * 0.9f + 0.06f, 0f), new(x * 1.08f + 0.06f, -height), new(x * 1.08f - 0.06f, -height) };
            b.Polygon(leg, new ShapeStyle(Wood, 0.04f, 0.2f));
        }
        b.RoundedRect(new Vector2(0f, -rung), new Vector2(1.3f, 0.1f), 0.04f, new ShapeStyle(Palette.Darker(Wood, 0.1f), 0.04f, 0.2f));
        b.RoundedRect(new Vector2(0f, -0.04f), new Vector2(1.7f, 0.16f), 0.07f, new ShapeStyle(Palette.Darker(Wood, 0.05f), 0.05f, 0.2f));
        // The cushion spans 0 to 0.2, so the origin is its underside, and it covers the top of the
        // board below.
        b.RoundedRect(new Vector2(0f, 0.1f), new Vector2(1.6f, 0.2f), 0.1f, new ShapeStyle(cushion, 0.05f, 0.3f));
        return b.ToMesh("Stool");
    }
}
