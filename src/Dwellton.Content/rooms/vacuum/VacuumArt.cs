/*
 * Builds the meshes for a living-room scene in which a vacuum clears up trash and a creature lives
 * in the can. Each drawing method fills a fresh ShapeBuilder from back to front and turns it into
 * a named mesh, so the order of calls inside a method decides what covers what. The methods share
 * only fixed colours and SkirtingY, keep no state and can be called in any order. The wall, floor
 * and rug are drawn at their room positions, while the other pieces sit around a local origin for
 * the caller to place. Trash and TrashColours are both keyed by the names in TrashKinds.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Rooms.Vacuum;

/// <summary>The tidy-up room's drawings: a cosy living room, the can and its creature, the vacuum and the trash.</summary>
public static class VacuumArt
{
    /// <summary>Where the wall meets the floor.</summary>
    public const float SkirtingY = -1.9f;

    static readonly Color Wall = Palette.Mint;
    static readonly Color Wood = new(0.8f, 0.58f, 0.4f, 1f);
    static readonly Color Tin = new(0.66f, 0.76f, 0.86f, 1f);
    public static readonly Color Fur = new(0.56f, 0.8f, 0.42f, 1f);
    /// <summary>
    /// The hose itself is not drawn here. The canister's outlet and the nozzle's collar use a
    /// darker shade of this colour, so changing it recolours both ends.
    /// </summary>
    public static readonly Color HoseColor = new(0.5f, 0.46f, 0.7f, 1f);

    /// <summary>
    /// Turns points counter-clockwise about a pivot for positive degrees: (1, 0) turned by 90 about
    /// the origin lands on (0, 1). The input stays untouched and the result is a new array, so the
    /// caller may go on to change it. An empty span gives an empty array.
    /// </summary>
    static Vector2[] Rotated(ReadOnlySpan<Vector2> points, Vector2 about, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var result = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[i] - about;
            // Rotation works on the offset from the pivot, which is then added back, so a point
            // lying on the pivot stays where it is.
            result[i] = about + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
        return result;
    }

    /// <summary>
    /// The wall in room coordinates, from SkirtingY up to 8. The flat gradient goes down first,
    /// then stripes, flowers and the skirting board over them.
    /// </summary>
    public static Mesh WallPaper()
    {
        var b = new ShapeBuilder();
        Span<Vector2> box = new Vector2[] { new(-ScenePart.ReachX, SkirtingY), new(ScenePart.ReachX, SkirtingY), new(ScenePart.ReachX, 8f), new(-ScenePart.ReachX, 8f) };
        b.Gradient(box, Palette.Lighter(Wall, 0.45f), Palette.Lighter(Wall, 0.1f));
        var stripe = ShapeStyle.Flat(Palette.Lighter(Wall, 0.62f).WithAlpha(0.55f));
        // Stripes stand 1.2 apart from -9.6 to 9.6. RoundedRect takes a centre and a full size, so
        // a centre of 2.9 and a height of 9.6 put the foot at -1.9, level with SkirtingY; move
        // that constant and these numbers must follow.
        for (float x = -9.6f; x < 10f; x += 1.2f)
            b.RoundedRect(new Vector2(x, 2.9f), new Vector2(0.34f, 9.6f), 0.05f, stripe);
        var flower = ShapeStyle.Flat(Palette.Lighter(Palette.Blush, 0.35f).WithAlpha(0.7f));
        // Six rows run from -1.1 to 5.4. The row number comes from (y + 2) / 1.3, which gives
        // 0.69, 1.69 and so on, well away from whole numbers, so float drift in y cannot flip it.
        // Odd rows shift by 0.6, half the flower spacing, which puts their flowers on the stripes
        // and those of even rows midway between.
        for (float y = -1.1f; y < 5.5f; y += 1.3f)
            for (float x = -9f + (((int)((y + 2f) / 1.3f)) % 2) * 0.6f; x < 9.5f; x += 1.2f)
            {
                // Four petals at quarter turns, 0.08 out from the centre; the butter dot drawn
                // after them covers the place where they meet.
                for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI / 2f;
                    b.Circle(new Vector2(x + 0.08f * MathF.Cos(a), y + 0.08f * MathF.Sin(a)), 0.06f, flower);
                }
                b.Circle(new Vector2(x, y), 0.04f, ShapeStyle.Flat(Palette.Butter));
            }
        // The board spans -1.95 to -1.61, so it reaches 0.05 below SkirtingY and overlaps the line
        // where wall and floor meet.
        b.RoundedRect(new Vector2(0f, SkirtingY + 0.12f), new Vector2(28f, 0.34f), 0.08f, new ShapeStyle(Palette.Cream, 0.05f, 0.15f, Palette.OutlineOf(Wood)));
        return b.ToMesh("VacuumWall");
    }

    /// <summary>
    /// The floor in room coordinates, sharing its top edge with the bottom of the wall through
    /// SkirtingY, so the two meet without a gap.
    /// </summary>
    public static Mesh Floor()
    {
        var b = new ShapeBuilder();
        Span<Vector2> boards = new Vector2[] { new(-ScenePart.ReachX, -8f), new(ScenePart.ReachX, -8f), new(ScenePart.ReachX, SkirtingY), new(-ScenePart.ReachX, SkirtingY) };
        b.Gradient(boards, Palette.Lighter(Wood, 0.12f), Palette.Darker(Wood, 0.12f));
        var seam = ShapeStyle.Flat(Palette.Darker(Wood, 0.2f).WithAlpha(0.55f));
        // Seam heights from the wall downwards. They must stay in falling order, because each
        // board's height is the seam above minus its own. The boards grow from 0.45 to 0.75, which
        // makes the lower ones look nearer.
        float[] rows = { -2.35f, -2.9f, -3.55f, -4.3f };
        for (int r = 0; r < rows.Length; r++)
        {
            b.RoundedRect(new Vector2(0f, rows[r]), new Vector2(28f, 0.04f), 0.02f, seam);
            // The first board has no seam above it, so it hangs from the skirting line. For row 0
            // that gives joints centred at -2.125 and 0.45 tall.
            float top = r == 0 ? SkirtingY : rows[r - 1];
            // Each row starts its joints 0.9 further right. With joints 3.1 apart, the four rows
            // are shifted by 0, 0.9, 1.8 and 2.7, so no two rows line up.
            for (float x = -9.5f + r * 0.9f; x < 10f; x += 3.1f)
                b.RoundedRect(new Vector2(x, (top + rows[r]) / 2f), new Vector2(0.04f, top - rows[r]), 0.02f, seam);
        }
        // A soft shine across the boards.
        b.Glow(new Vector2(-1f, -2.6f), new Vector2(6f, 0.5f), Palette.Cream, 0.12f);
        return b.ToMesh("VacuumFloor");
    }

    /// <summary>
    /// The rug in room coordinates, centred at y -3.65. Its rings are full ellipses laid on one
    /// another from large to small, so each smaller one leaves only a band of the last in view;
    /// reversing the order would hide them.
    /// </summary>
    public static Mesh Rug()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -3.72f), new Vector2(4.6f, 0.95f), 0.16f);
        b.Ellipse(new Vector2(0f, -3.65f), new Vector2(4.4f, 0.9f), new ShapeStyle(Palette.Coral, 0.07f, 0.12f));
        b.Ellipse(new Vector2(0f, -3.65f), new Vector2(3.8f, 0.7f), new ShapeStyle(Palette.Butter, 0.04f, 0.1f, Palette.Lighter(Palette.Coral, 0.3f)));
        b.Ellipse(new Vector2(0f, -3.65f), new Vector2(2.9f, 0.48f), new ShapeStyle(Palette.Lighter(Palette.Teal, 0.25f), 0.04f, 0.1f));
        b.Ellipse(new Vector2(0f, -3.65f), new Vector2(1.6f, 0.26f), new ShapeStyle(Palette.Blush, 0.03f, 0.1f));
        // Sixteen dots, 22.5 degrees apart, on an ellipse with radii 3.4 and 0.6. That lies
        // between the butter ring's 3.8 by 0.7 and the teal ring's 2.9 by 0.48, so the dots follow
        // the butter band.
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.Tau / 16f;
            b.Circle(new Vector2(3.4f * MathF.Cos(a), -3.65f + 0.6f * MathF.Sin(a)), 0.07f, ShapeStyle.Flat(Palette.Coral));
        }
        // Tassels at the ends.
        for (int k = -2; k <= 2; k++)
            foreach (float side in new float[] { -1f, 1f })
                b.RoundedRect(new Vector2(side * 4.48f, -3.65f + k * 0.13f), new Vector2(0.16f, 0.045f), 0.02f, ShapeStyle.Flat(Palette.Darker(Palette.Coral, 0.1f)));
        return b.ToMesh("VacuumRug");
    }

    /// <summary>
    /// The window with its middle at the origin. The view is painted on the pane first, and the
    /// bars, sill, curtains and rail then go over it.
    /// </summary>
    public static Mesh Window()
    {
        var b = new ShapeBuilder();
        var frame = new ShapeStyle(Palette.Cream, 0.07f, 0.12f, Palette.OutlineOf(Wood));
        b.SoftShadow(new Vector2(0.1f, -0.15f), new Vector2(2.0f, 1.6f), 0.1f);
        b.RoundedRect(Vector2.Zero, new Vector2(3.2f, 2.6f), 0.25f, frame);
        // The pane is 2.8 by 2.2 inside a 3.2 by 2.6 frame, which leaves a border of 0.2 all
        // round.
        Span<Vector2> pane = new Vector2[] { new(-1.4f, -1.1f), new(1.4f, -1.1f), new(1.4f, 1.1f), new(-1.4f, 1.1f) };
        b.Gradient(pane, Palette.SkyTop, Palette.SkyBottom);
        var cloud = new ShapeStyle(Palette.Cloud, 0.04f, 0.1f, new Color(0.62f, 0.79f, 0.91f));
        Span<(Vector2, float)> puff = new (Vector2, float)[] { (new(-0.6f, 0.5f), 0.28f), (new(-0.25f, 0.45f), 0.22f), (new(-0.9f, 0.4f), 0.2f) };
        b.Blob(puff, cloud);
        b.Circle(new Vector2(0.85f, 0.6f), 0.26f, new ShapeStyle(Palette.Sun, 0.04f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        // The hill reuses the pane's lower corners and side edges. Nothing clips it here, so
        // resizing the pane means moving these points too.
        b.Polygon(new Vector2[] { new(-1.4f, -1.1f), new(1.4f, -1.1f), new(1.4f, -0.55f), new(0.6f, -0.25f), new(-0.2f, -0.6f), new(-1.4f, -0.35f) }, ShapeStyle.Flat(Palette.HillFar));
        // The two bars are 0.1 longer than the pane, so both ends run 0.05 onto the frame and no
        // sky shows between them.
        b.RoundedRect(Vector2.Zero, new Vector2(0.12f, 2.3f), 0.05f, frame);
        b.RoundedRect(Vector2.Zero, new Vector2(2.9f, 0.12f), 0.05f, frame);
        b.RoundedRect(new Vector2(0f, -1.32f), new Vector2(3.6f, 0.22f), 0.08f, new ShapeStyle(Palette.Cream, 0.06f, 0.15f, Palette.OutlineOf(Wood)));
        // Curtains gathered at the sides.
        foreach (float side in new float[] { -1f, 1f })
        {
            // One outline serves both curtains, with side mirroring x. It narrows to 1.8 to 2.05
            // at y 0, where the butter tie goes across. Mirroring also reverses the direction in
            // which the points run, so Polygon receives one curtain in each direction.
            Span<Vector2> curtain = new Vector2[]
            {
                new(side * 1.3f, 1.45f), new(side * 2.15f, 1.45f), new(side * 2.05f, 0f), new(side * 2.25f, -1.3f),
                new(side * 1.65f, -1.3f), new(side * 1.8f, 0f),
            };
            b.Polygon(curtain, new ShapeStyle(Palette.Blush, 0.06f, 0.18f));
            b.RoundedRect(new Vector2(side * 1.93f, 0f), new Vector2(0.5f, 0.14f), 0.06f, new ShapeStyle(Palette.Butter, 0.04f, 0.2f));
        }
        // The rail comes last and spans y 1.44 to 1.56, which hides the curtains' top edges at
        // 1.45.
        b.RoundedRect(new Vector2(0f, 1.5f), new Vector2(4.8f, 0.12f), 0.06f, new ShapeStyle(Wood, 0.04f, 0.2f));
        return b.ToMesh("VacuumWindow");
    }

    /// <summary>
    /// A framed heart with its middle at the origin.
    /// </summary>
    public static Mesh Picture()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(1.3f, 1.05f), 0.12f, new ShapeStyle(Palette.Tangerine, 0.06f, 0.2f));
        b.RoundedRect(Vector2.Zero, new Vector2(1.0f, 0.76f), 0.08f, ShapeStyle.Flat(Palette.Cream));
        // Two circles and a triangle make the heart. The circles reach 0.1 + 0.13 = 0.23 to each
        // side, the same as the triangle's upper corners, so the sides join smoothly. Flat styles
        // in one colour keep the joins from showing.
        b.Circle(new Vector2(-0.1f, 0.05f), 0.13f, ShapeStyle.Flat(Palette.Berry));
        b.Circle(new Vector2(0.1f, 0.05f), 0.13f, ShapeStyle.Flat(Palette.Berry));
        b.Polygon(new Vector2[] { new(-0.23f, 0.0f), new(0.23f, 0.0f), new(0f, -0.24f) }, ShapeStyle.Flat(Palette.Berry));
        b.RoundedRect(new Vector2(0f, 0.62f), new Vector2(0.04f, 0.22f), 0.02f, ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("VacuumPicture");
    }

    /// <summary>
    /// The sofa stands on the origin and is layered by depth: legs, backrest, back cushions, seat,
    /// seat cushions, arms, then the loose cushion. The arms come after the seat because they cover
    /// its ends.
    /// </summary>
    public static Mesh Sofa()
    {
        var b = new ShapeBuilder();
        var cloth = Palette.Lilac;
        var style = new ShapeStyle(cloth, 0.08f, 0.18f);
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(2.3f, 0.3f), 0.22f);
        foreach (float x in new float[] { -1.6f, 1.6f })
            b.RoundedRect(new Vector2(x, 0.08f), new Vector2(0.18f, 0.22f), 0.06f, ShapeStyle.Flat(Palette.Bark));
        b.RoundedRect(new Vector2(0f, 1.3f), new Vector2(3.9f, 1.5f), 0.5f, new ShapeStyle(Palette.Darker(cloth, 0.08f), 0.08f, 0.18f));
        foreach (float x in new float[] { -0.95f, 0.95f })
            b.RoundedRect(new Vector2(x, 1.4f), new Vector2(1.75f, 1.05f), 0.4f, new ShapeStyle(Palette.Lighter(cloth, 0.12f), 0.05f, 0.18f));
        b.RoundedRect(new Vector2(0f, 0.55f), new Vector2(4.1f, 0.75f), 0.3f, style);
        foreach (float x in new float[] { -0.95f, 0.95f })
            b.RoundedRect(new Vector2(x, 0.72f), new Vector2(1.85f, 0.34f), 0.16f, new ShapeStyle(Palette.Lighter(cloth, 0.22f), 0.04f, 0.15f));
        // The arms span 1.8 to 2.4 on each side, hiding the seat's ends at 2.05 and the seat
        // cushions' ends at 1.875.
        foreach (float x in new float[] { -2.1f, 2.1f })
            b.RoundedRect(new Vector2(x, 0.95f), new Vector2(0.6f, 1.35f), 0.28f, style);
        // A striped cushion.
        b.RoundedRect(new Vector2(-1.15f, 1.3f), new Vector2(0.9f, 0.8f), 0.3f, new ShapeStyle(Palette.Butter, 0.05f, 0.2f));
        b.RoundedRect(new Vector2(-1.15f, 1.3f), new Vector2(0.9f, 0.16f), 0.06f, ShapeStyle.Flat(Palette.Tangerine.WithAlpha(0.7f)));
        return b.ToMesh("VacuumSofa");
    }

    /// <summary>
    /// The lamp stands on the origin. Its glow is drawn first, so the light spreads behind the pole
    /// and shade and does not wash over them.
    /// </summary>
    public static Mesh Lamp()
    {
        var b = new ShapeBuilder();
        b.Glow(new Vector2(0f, 3.05f), new Vector2(1.5f, 1.2f), Palette.Butter, 0.35f);
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.7f, 0.16f), 0.2f);
        b.Ellipse(new Vector2(0f, 0.08f), new Vector2(0.5f, 0.12f), new ShapeStyle(Palette.Bark, 0.05f, 0.2f));
        b.RoundedRect(new Vector2(0f, 1.5f), new Vector2(0.1f, 2.8f), 0.04f, new ShapeStyle(Palette.Bark, 0.04f, 0.2f));
        Span<Vector2> shade = new Vector2[] { new(-0.75f, 2.7f), new(0.75f, 2.7f), new(0.45f, 3.55f), new(-0.45f, 3.55f) };
        // The pole reaches up to 2.9 and the shade starts at 2.7, so drawing the shade later hides
        // the pole's top.
        b.Polygon(shade, new ShapeStyle(Palette.Butter, 0.07f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        b.RoundedRect(new Vector2(0f, 2.78f), new Vector2(1.45f, 0.1f), 0.04f, ShapeStyle.Flat(Palette.Tangerine.WithAlpha(0.8f)));
        return b.ToMesh("VacuumLamp");
    }

    /// <summary>The side shelf on the wall, its top at the origin, with a little plant and books at its ends.</summary>
    public static Mesh Shelf()
    {
        // Objects on the shelf stand at y 0. The books end near x -0.93 and the plant starts near
        // 1.04, which leaves the space between them free.
        var b = new ShapeBuilder();
        b.Glow(new Vector2(0f, -0.25f), new Vector2(1.6f, 0.15f), Palette.Ink, 0.12f);
        foreach (float x in new float[] { -1f, 1f })
            b.Polygon(new Vector2[] { new(x - 0.06f, -0.12f), new(x + 0.06f, -0.12f), new(x + 0.06f, -0.55f) }, new ShapeStyle(Palette.Bark, 0.04f, 0.2f));
        b.RoundedRect(new Vector2(0f, -0.07f), new Vector2(3.0f, 0.16f), 0.06f, new ShapeStyle(Wood, 0.05f, 0.2f));
        // Books leaning at the left end, a potted plant at the right.
        Color[] books = { Palette.Teal, Palette.Berry, Palette.Butter };
        // The middle book is 0.1 taller, and its centre rises by half of that, so all three still
        // stand on y 0. A step of 0.17 for books 0.15 wide leaves a gap of 0.02.
        for (int i = 0; i < books.Length; i++)
            b.RoundedRect(new Vector2(-1.35f + i * 0.17f, 0.3f + (i == 1 ? 0.05f : 0f)), new Vector2(0.15f, 0.6f + (i == 1 ? 0.1f : 0f)), 0.03f, new ShapeStyle(books[i], 0.03f, 0.2f));
        Span<(Vector2, float)> leaves = new (Vector2, float)[] { (new(1.3f, 0.5f), 0.16f), (new(1.17f, 0.42f), 0.13f), (new(1.43f, 0.42f), 0.13f) };
        b.Blob(leaves, new ShapeStyle(Palette.Leaf, 0.04f, 0.2f));
        // The pot follows the leaves so that its rim, at 0.3, covers their lowest edge.
        b.Polygon(new Vector2[] { new(1.12f, 0f), new(1.48f, 0f), new(1.53f, 0.3f), new(1.07f, 0.3f) }, new ShapeStyle(Palette.Coral, 0.04f, 0.2f));
        return b.ToMesh("VacuumShelf");
    }

    /// <summary>The can's inside and back rim: drawn behind the creature and the trash going in.</summary>
    public static Mesh CanBack()
    {
        // This mesh is one half of a pair with CanFront, and both need the same position. Draw
        // this one, then whatever is in the can, then CanFront; otherwise the contents will not
        // look as if they are inside.
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 1.62f), new Vector2(0.78f, 0.22f), new ShapeStyle(Palette.Darker(Tin, 0.2f), 0.06f, 0f));
        b.Ellipse(new Vector2(0f, 1.6f), new Vector2(0.66f, 0.16f), ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("VacuumCanBack");
    }

    /// <summary>The can's body and front lip, its foot at the origin.</summary>
    public static Mesh CanFront()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.95f, 0.2f), 0.25f);
        // The body widens from 0.62 at the foot to 0.74 at the top. The ribs that follow spread
        // from 0.24 apart to 0.29, so they lean with the sides.
        Span<Vector2> body = new Vector2[] { new(-0.62f, 0.05f), new(0.62f, 0.05f), new(0.74f, 1.58f), new(-0.74f, 1.58f) };
        b.Polygon(body, new ShapeStyle(Tin, 0.07f, 0.2f));
        for (int k = -2; k <= 2; k++)
            b.Polygon(new Vector2[] { new(k * 0.24f - 0.03f, 0.2f), new(k * 0.24f + 0.03f, 0.2f), new(k * 0.29f + 0.03f, 1.4f), new(k * 0.29f - 0.03f, 1.4f) }, ShapeStyle.Flat(Palette.Lighter(Tin, 0.3f).WithAlpha(0.8f)));
        b.RoundedRect(new Vector2(0f, 0.75f), new Vector2(0.6f, 0.42f), 0.16f, new ShapeStyle(Palette.Cream, 0.04f, 0.1f, Palette.OutlineOf(Tin)));
        // A little recycling heart on the label.
        b.Circle(new Vector2(-0.07f, 0.8f), 0.075f, ShapeStyle.Flat(Palette.Leaf));
        b.Circle(new Vector2(0.07f, 0.8f), 0.075f, ShapeStyle.Flat(Palette.Leaf));
        b.Polygon(new Vector2[] { new(-0.14f, 0.77f), new(0.14f, 0.77f), new(0f, 0.62f) }, ShapeStyle.Flat(Palette.Leaf));
        // The front half of the rim.
        var lip = new List<Vector2>();
        // Traces the rim's near edge from left to right. From PI to 2 PI the sine is zero or
        // negative, so the points run from (-0.8, 1.62) down to (0, 1.38) and up to (0.8, 1.62).
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI + i * MathF.PI / 16f;
            lip.Add(new Vector2(0.8f * MathF.Cos(a), 1.62f + 0.24f * MathF.Sin(a)));
        }
        // Returns from right to left along the same curve, 0.12 lower, to close the band. Counting
        // down is essential: going left to right again would make the outline cross itself.
        for (int i = 16; i >= 0; i--)
        {
            float a = MathF.PI + i * MathF.PI / 16f;
            lip.Add(new Vector2(0.8f * MathF.Cos(a), 1.5f + 0.24f * MathF.Sin(a)));
        }
        b.Polygon(lip.ToArray(), new ShapeStyle(Palette.Lighter(Tin, 0.15f), 0.06f, 0.2f));
        return b.ToMesh("VacuumCanFront");
    }

    /// <summary>The creature's fuzzy head with big eyes, its middle at the origin.</summary>
    public static Mesh CreatureHead()
    {
        // The antennae are drawn before the fur, which then covers their lower ends so that they
        // seem to grow out of it.
        var b = new ShapeBuilder();
        var fur = new ShapeStyle(Fur, 0.06f, 0.2f);
        foreach (float side in new float[] { -1f, 1f })
        {
            b.RoundedRect(new Vector2(side * 0.28f, 0.5f), new Vector2(0.05f, 0.32f), 0.02f, ShapeStyle.Flat(Palette.OutlineOf(Fur)));
            b.Circle(new Vector2(side * 0.28f, 0.68f), 0.08f, new ShapeStyle(Palette.Blush, 0.03f, 0.2f));
        }
        // Overlapping circles, each a centre and a radius, which Blob draws as one furry shape.
        Span<(Vector2, float)> tufts = new (Vector2, float)[] { (new(0f, 0f), 0.5f), (new(-0.32f, 0.22f), 0.2f), (new(0.32f, 0.22f), 0.2f), (new(0f, 0.38f), 0.22f) };
        b.Blob(tufts, fur);
        foreach (float side in new float[] { -1f, 1f })
        {
            b.Circle(new Vector2(side * 0.18f, 0.08f), 0.15f, new ShapeStyle(Palette.Cream, 0.03f, 0f, Palette.Ink));
            // The pupil sits 0.02 nearer the nose than the white, and the glint 0.02 nearer still,
            // so both eyes turn slightly inwards. The three circles must stay in this order or the
            // white would cover the rest.
            b.Circle(new Vector2(side * 0.16f, 0.06f), 0.08f, ShapeStyle.Flat(Palette.Ink));
            b.Circle(new Vector2(side * 0.14f, 0.09f), 0.03f, ShapeStyle.Flat(Palette.Cream));
            b.Ellipse(new Vector2(side * 0.33f, -0.12f), new Vector2(0.08f, 0.05f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        }
        // The angles are in degrees. Going from 200 to 340 passes through 270, the lowest point,
        // so the arc is a smile with its bottom at y -0.24; the tooth hangs from there.
        b.Arc(new Vector2(0f, -0.1f), 0.14f, 0.04f, 200f, 340f, Palette.Ink);
        b.Polygon(new Vector2[] { new(-0.04f, -0.235f), new(0.04f, -0.235f), new(0f, -0.3f) }, ShapeStyle.Flat(Palette.Cream));
        return b.ToMesh("VacuumCreatureHead");
    }

    /// <summary>The creature's tail with its tuft, rising from the origin.</summary>
    public static Mesh CreatureTail()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.35f), new Vector2(0.14f, 0.8f), 0.07f, new ShapeStyle(Fur, 0.05f, 0.2f));
        // The tuft's main circle reaches down to 0.65 and the stem ends at 0.75, so the tuft hides
        // the stem's tip.
        Span<(Vector2, float)> tuft = new (Vector2, float)[] { (new(0f, 0.85f), 0.2f), (new(-0.15f, 0.78f), 0.13f), (new(0.15f, 0.78f), 0.13f), (new(0f, 1.02f), 0.13f) };
        b.Blob(tuft, new ShapeStyle(Palette.Lilac, 0.05f, 0.2f));
        return b.ToMesh("VacuumCreatureTail");
    }

    /// <summary>The vacuum's canister on wheels, its foot at the origin, the hose outlet on its left.</summary>
    public static Mesh Canister()
    {
        // The outlet is centred at (-0.82, 0.78), so a hose has to end there, in this mesh's own
        // coordinates, to look plugged in.
        var b = new ShapeBuilder();
        var shell = Palette.Coral;
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1.15f, 0.2f), 0.26f);
        b.RoundedRect(new Vector2(-0.05f, 1.45f), new Vector2(0.95f, 0.2f), 0.1f, new ShapeStyle(Palette.Darker(shell, 0.15f), 0.05f, 0.2f));
        b.RoundedRect(new Vector2(-0.05f, 1.3f), new Vector2(0.2f, 0.3f), 0.08f, new ShapeStyle(Palette.Darker(shell, 0.15f), 0.05f, 0.2f));
        // The shell comes after the handle and its post. Its top is at 1.32 and the post begins at
        // 1.15, so the post's foot disappears behind it.
        b.RoundedRect(new Vector2(0f, 0.72f), new Vector2(1.9f, 1.2f), 0.55f, new ShapeStyle(shell, 0.08f, 0.22f));
        b.RoundedRect(new Vector2(0f, 0.62f), new Vector2(1.9f, 0.22f), 0.1f, ShapeStyle.Flat(Palette.Cream.WithAlpha(0.9f)));
        b.Ellipse(new Vector2(0.2f, 1.0f), new Vector2(0.5f, 0.22f), new ShapeStyle(Palette.Lighter(Palette.Teal, 0.2f), 0.04f, 0.25f));
        b.Circle(new Vector2(0.62f, 0.98f), 0.12f, new ShapeStyle(Palette.Butter, 0.04f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        b.Ellipse(new Vector2(0.3f, 1.05f), new Vector2(0.12f, 0.05f), ShapeStyle.Flat(Palette.Cream.WithAlpha(0.8f)));
        // The outlet the hose plugs into.
        b.Circle(new Vector2(-0.82f, 0.78f), 0.2f, new ShapeStyle(Palette.Darker(HoseColor, 0.1f), 0.05f, 0.2f));
        // The wheels, centred at 0.2 with radius 0.22, reach just under y 0 and overlap the shell,
        // so they have to follow it.
        foreach (float x in new float[] { -0.55f, 0.6f })
        {
            b.Circle(new Vector2(x, 0.2f), 0.22f, new ShapeStyle(Palette.Ink, 0.03f, 0f));
            b.Circle(new Vector2(x, 0.2f), 0.09f, ShapeStyle.Flat(Palette.Lighter(Tin, 0.2f)));
        }
        return b.ToMesh("VacuumCanister");
    }

    /// <summary>The nozzle: a round friendly head whose mouth opens along +y, the hose joining at its back.</summary>
    public static Mesh Nozzle()
    {
        var b = new ShapeBuilder();
        var body = Palette.Teal;
        // The collar runs from y -0.48 to -0.24, and the shell covers its front end. A hose should
        // meet the back of it, and since the mouth faces +y, the mesh must be turned to aim it.
        b.RoundedRect(new Vector2(0f, -0.36f), new Vector2(0.26f, 0.24f), 0.08f, new ShapeStyle(Palette.Darker(HoseColor, 0.1f), 0.05f, 0.2f));
        Span<Vector2> shell = new Vector2[] { new(-0.22f, -0.28f), new(0.22f, -0.28f), new(0.5f, 0.2f), new(-0.5f, 0.2f) };
        b.Polygon(shell, new ShapeStyle(body, 0.07f, 0.2f));
        b.Ellipse(new Vector2(0f, 0.22f), new Vector2(0.55f, 0.16f), new ShapeStyle(Palette.Lighter(body, 0.2f), 0.06f, 0.15f));
        // The dark opening lies inside the lighter rim, leaving a ring of it visible as the lip.
        b.Ellipse(new Vector2(0f, 0.23f), new Vector2(0.42f, 0.09f), ShapeStyle.Flat(Palette.Ink));
        foreach (float side in new float[] { -1f, 1f })
        {
            b.Circle(new Vector2(side * 0.16f, -0.02f), 0.08f, new ShapeStyle(Palette.Cream, 0.02f, 0f, Palette.Ink));
            b.Circle(new Vector2(side * 0.15f, -0.01f), 0.04f, ShapeStyle.Flat(Palette.Ink));
        }
        b.Ellipse(new Vector2(0f, -0.16f), new Vector2(0.07f, 0.04f), ShapeStyle.Flat(Palette.Blush));
        return b.ToMesh("VacuumNozzle");
    }

    /// <summary>
    /// Takes its outline from the star in BuildingArt, so changing that shape changes this sparkle
    /// too.
    /// </summary>
    public static Mesh Sparkle()
    {
        var b = new ShapeBuilder();
        b.Polygon(Building.BuildingArt.Star(Vector2.Zero, 0.3f, 0.12f), new ShapeStyle(Palette.Sun, 0.03f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("VacuumSparkle");
    }

    /// <summary>The six trash kinds, each about 0.8 across with its middle at the origin.</summary>
    public static readonly string[] TrashKinds = { "BananaPeel", "AppleCore", "Crust", "Paper", "JuiceBox", "FishBone" };

    /// <summary>
    /// Draws the piece named by kind, matched exactly and with case. FishBone has no case of its
    /// own and is drawn by the default branch, as is an unknown or null name. A new kind therefore
    /// needs an entry in TrashKinds, a case here and one in TrashColours, or it will look like a
    /// fish bone.
    /// </summary>
    public static Mesh Trash(string kind)
    {
        var b = new ShapeBuilder();
        switch (kind)
        {
            case "BananaPeel":
                // Three copies of one strip make the peel. Positive angles lean left, so the strip
                // turned by 50 tips left while dx moves its base right; the side strips cross near
                // the base, and the upright one is drawn last, over them.
                foreach (var (angle, dx) in new[] { (-50f, -0.18f), (50f, 0.18f), (0f, 0f) })
                {
                    Span<Vector2> strip = new Vector2[] { new(-0.09f, -0.15f), new(0.09f, -0.15f), new(0.07f, 0.3f), new(0f, 0.36f), new(-0.07f, 0.3f) };
                    // The pivot is the middle of the strip's base, so the tip swings while the
                    // base stays put. At 50 degrees the tip goes from (0, 0.36) to about (-0.39,
                    // 0.18).
                    var moved = Rotated(strip, new Vector2(0f, -0.15f), angle);
                    for (int i = 0; i < moved.Length; i++) moved[i] += new Vector2(dx * 0.3f, -0.05f);
                    b.Polygon(moved, new ShapeStyle(Palette.Butter, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
                }
                // This cap spans y -0.35 to -0.15 and covers the spot where the three strips meet.
                b.RoundedRect(new Vector2(0f, -0.25f), new Vector2(0.2f, 0.2f), 0.07f, new ShapeStyle(Palette.Butter, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
                b.RoundedRect(new Vector2(0f, -0.37f), new Vector2(0.08f, 0.08f), 0.03f, ShapeStyle.Flat(Palette.Bark));
                break;
            case "AppleCore":
                b.Ellipse(new Vector2(0f, 0.24f), new Vector2(0.26f, 0.12f), new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
                b.Ellipse(new Vector2(0f, -0.24f), new Vector2(0.24f, 0.11f), new ShapeStyle(Palette.Berry, 0.05f, 0.2f));
                // The pale core follows the two red ends and overlaps both, so they show only as
                // caps above and below it.
                b.RoundedRect(new Vector2(0f, 0f), new Vector2(0.22f, 0.44f), 0.1f, new ShapeStyle(Palette.Cream, 0.05f, 0.1f, Palette.OutlineOf(Palette.Peach)));
                b.Ellipse(new Vector2(-0.03f, 0.02f), new Vector2(0.03f, 0.05f), ShapeStyle.Flat(Palette.Bark));
                b.Ellipse(new Vector2(0.04f, -0.06f), new Vector2(0.03f, 0.05f), ShapeStyle.Flat(Palette.Bark));
                b.RoundedRect(new Vector2(0.02f, 0.38f), new Vector2(0.05f, 0.16f), 0.02f, ShapeStyle.Flat(Palette.Bark));
                b.Ellipse(new Vector2(0.12f, 0.4f), new Vector2(0.09f, 0.04f), ShapeStyle.Flat(Palette.Leaf));
                break;
            case "Crust":
                // Neighbouring centres are about 0.2 apart and their radii add up to at least
                // 0.27, so the circles overlap into one curved piece.
                Span<(Vector2, float)> arc = new (Vector2, float)[] { (new(-0.25f, -0.05f), 0.13f), (new(-0.12f, 0.1f), 0.14f), (new(0.08f, 0.13f), 0.14f), (new(0.25f, 0.02f), 0.13f) };
                b.Blob(arc, new ShapeStyle(Palette.Tangerine, 0.05f, 0.25f));
                b.Ellipse(new Vector2(0f, -0.02f), new Vector2(0.2f, 0.06f), ShapeStyle.Flat(Palette.Peach));
                break;
            case "Paper":
                Span<Vector2> ball = new Vector2[]
                {
                    new(-0.3f, -0.12f), new(-0.2f, -0.28f), new(0.02f, -0.3f), new(0.22f, -0.24f), new(0.32f, -0.04f),
                    new(0.26f, 0.2f), new(0.08f, 0.3f), new(-0.14f, 0.27f), new(-0.3f, 0.12f),
                };
                b.Polygon(ball, new ShapeStyle(Palette.Cream, 0.05f, 0.15f, Palette.OutlineOf(new Color(0.7f, 0.75f, 0.85f, 1f))));
                // TrashColours repeats this colour for the paper's crumbs, so change the two
                // together.
                var crease = ShapeStyle.Flat(new Color(0.72f, 0.76f, 0.86f, 1f));
                b.RoundedRect(new Vector2(-0.05f, 0.05f), new Vector2(0.3f, 0.03f), 0.01f, crease);
                b.RoundedRect(new Vector2(0.08f, -0.1f), new Vector2(0.03f, 0.22f), 0.01f, crease);
                b.RoundedRect(new Vector2(-0.12f, -0.12f), new Vector2(0.16f, 0.03f), 0.01f, crease);
                break;
            case "JuiceBox":
                b.RoundedRect(new Vector2(0f, -0.04f), new Vector2(0.4f, 0.56f), 0.06f, new ShapeStyle(Palette.Tangerine, 0.05f, 0.2f));
                b.RoundedRect(new Vector2(0f, -0.08f), new Vector2(0.3f, 0.28f), 0.06f, ShapeStyle.Flat(Palette.Cream));
                b.Circle(new Vector2(0f, -0.08f), 0.09f, new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f));
                // The straw starts at y 0.22, just under the box's top edge at 0.24, so no gap
                // shows between them.
                b.Polygon(new Vector2[] { new(0.08f, 0.22f), new(0.12f, 0.22f), new(0.2f, 0.44f), new(0.16f, 0.45f) }, ShapeStyle.Flat(Palette.Berry));
                break;
            default:
                b.RoundedRect(new Vector2(-0.02f, 0f), new Vector2(0.5f, 0.05f), 0.02f, new ShapeStyle(Palette.Cream, 0.035f, 0f, Palette.OutlineOf(Tin)));
                // Five ribs, longest in the middle: k of -2 to 2 gives heights of 0.22, 0.26, 0.3,
                // 0.26 and 0.22. The -0.04 shifts them all towards the head on the left, clear of
                // the tail.
                for (int k = -2; k <= 2; k++)
                    b.RoundedRect(new Vector2(k * 0.09f - 0.04f, 0f), new Vector2(0.035f, 0.3f - MathF.Abs(k) * 0.04f), 0.015f, new ShapeStyle(Palette.Cream, 0.03f, 0f, Palette.OutlineOf(Tin)));
                // The third point, at x 0.32, lies inside the two tips at 0.36 and cuts the notch
                // in the tail.
                b.Polygon(new Vector2[] { new(0.2f, 0f), new(0.36f, 0.15f), new(0.32f, 0f), new(0.36f, -0.15f) }, new ShapeStyle(Palette.Cream, 0.035f, 0f, Palette.OutlineOf(Tin)));
                b.Circle(new Vector2(-0.32f, 0f), 0.1f, new ShapeStyle(Palette.Cream, 0.035f, 0f, Palette.OutlineOf(Tin)));
                b.Circle(new Vector2(-0.34f, 0.02f), 0.025f, ShapeStyle.Flat(Palette.Ink));
                break;
        }
        // The kind goes into the mesh name, so the six pieces get different names, such as
        // VacuumTrashCrust.
        return b.ToMesh("VacuumTrash" + kind);
    }

    /// <summary>The colours a piece's crumbs fly in, should a friend ever get a bite.</summary>
    public static Color[] TrashColours(string kind) => kind switch
    {
        "BananaPeel" => new[] { Palette.Butter, Palette.Tangerine },
        "AppleCore" => new[] { Palette.Berry, Palette.Cream },
        "Crust" => new[] { Palette.Tangerine, Palette.Peach },
        "Paper" => new[] { Palette.Cream, new Color(0.72f, 0.76f, 0.86f, 1f) },
        "JuiceBox" => new[] { Palette.Tangerine, Palette.Berry },
        _ => new[] { Palette.Cream, Palette.Lighter(Tin, 0.2f) },
    };
}
