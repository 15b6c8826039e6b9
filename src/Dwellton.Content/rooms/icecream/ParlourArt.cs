/*
 * Each drawing method fills a fresh ShapeBuilder from back to front and turns it into a named
 * mesh, so calls share no changing state. Pictures that come in several frames take a frame,
 * variant or squeezed flag and draw just that one, which lets ParlourScene call them once per
 * flip-book frame. The flavour and topping enums pick the colours through ColorOf, and Style adds
 * a matching outline. The public heights and label places tell ParlourScene where stacked pieces
 * and texts belong on the pictures.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Rooms.IceCream;

/// <summary>The parlour's drawings: the room, tubs, scoops and cones, syrups and sprinkles, drops and bottles.</summary>
public static class ParlourArt
{
    /// <summary>
    /// The wall starts at this height, the counter's front hangs from it, and ParlourScene sets its
    /// tubs, cones, mats and friends by it, so changing it shifts them together.
    /// </summary>
    public const float CounterTop = -2.6f;
    /// <summary>
    /// Tub divides by TubFrames - 1, so this must stay at 2 or more. ParlourScene also takes its
    /// number of flip-book frames and scoop places from it.
    /// </summary>
    public const int TubFrames = 5;
    /// <summary>
    /// SyrupLayer divides by SyrupFrames - 1, so this needs at least 2 as well.
    /// </summary>
    public const int SyrupFrames = 5;
    /// <summary>How far above a scoop's place the next one sits.</summary>
    public const float ScoopTop = 0.5f;
    /// <summary>
    /// Height of the first scoop's place over the rim, which is at y = 0.
    /// </summary>
    public const float ConeTop = 0.05f;

    /// <summary>
    /// Order and names both matter: CounterFront casts 0 to 5 back to a flavour, and ParlourScene
    /// builds asset paths and "Flavour." text keys from the names.
    /// </summary>
    public enum Flavour { Vanilla, Strawberry, Chocolate, Mint, Blueberry, Mango }
    public enum Topping { Chocolate, Strawberry, Caramel, Sprinkles }

    /// <summary>
    /// Sorted by enum value, so Flavours[0] is Vanilla, the flavour the tub's label starts with.
    /// </summary>
    public static readonly Flavour[] Flavours = Enum.GetValues<Flavour>();
    public static readonly Topping[] Toppings = Enum.GetValues<Topping>();

    /// <summary>
    /// Takes 0xRRGGBB and gives an opaque colour: 0xE8A95B becomes 232/255, 169/255 and 91/255,
    /// about 0.91, 0.66 and 0.36.
    /// </summary>
    static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    static ShapeStyle Style(Color c, float outline = 0.05f) => new(c, outline, 0.2f, Palette.OutlineOf(c));

    public static readonly Color Waffle = Hex(0xE8A95B);
    public static readonly Color WallPink = Hex(0xFFE1EA);

    /// <summary>
    /// Mango takes the default arm, so a new flavour without an arm of its own would quietly come
    /// out in mango's colour.
    /// </summary>
    public static Color ColorOf(Flavour f) => f switch
    {
        Flavour.Vanilla => Hex(0xFFF3C9),
        Flavour.Strawberry => Hex(0xFF9EBB),
        Flavour.Chocolate => Hex(0x9A5B3C),
        Flavour.Mint => Hex(0xA8F0D2),
        Flavour.Blueberry => Hex(0xA99BF0),
        _ => Hex(0xFFBE4D),
    };

    /// <summary>
    /// Sprinkles falls to the default arm, but the sprinkle pictures pick from s_Sprinkle and
    /// return before they would ask for a single colour.
    /// </summary>
    public static Color ColorOf(Topping t) => t switch
    {
        Topping.Chocolate => Hex(0x5E3420),
        Topping.Strawberry => Hex(0xE8334F),
        Topping.Caramel => Hex(0xD98B2B),
        _ => Palette.Berry,
    };

    /// <summary>
    /// Indexed modulo its length, so colours can be added or removed without touching the loops
    /// that use it.
    /// </summary>
    static readonly Color[] s_Sprinkle = { Palette.Berry, Palette.Sun, Palette.Teal, Palette.Lilac, Palette.Coral, Color.White };

    // ---- the room ----

    public static Mesh Wall()
    {
        var b = new ShapeBuilder();
        const float w = ScenePart.ReachX, top = ScenePart.ReachY;
        Span<Vector2> wall = stackalloc Vector2[] { new(-w, CounterTop), new(w, CounterTop), new(w, top), new(-w, top) };
        b.Gradient(wall, Palette.Lighter(WallPink, 0.4f), WallPink);
        // Each stripe is as tall as the wall and 0.55 wide; the step of 1.2 leaves 0.65 of plain
        // wall between two.
        for (float x = -17.6f; x < w; x += 1.2f)
            b.RoundedRect(new Vector2(x, (CounterTop + top) / 2f), new Vector2(0.55f, top - CounterTop), 0.05f, ShapeStyle.Flat(Color.White.WithAlpha(0.55f)));
        // A big cone on the wall, the parlour's sign.
        var c = new Vector2(0f, 1.3f);
        // The order layers the sign: shadow, disc, cone, two lower scoops, the upper one between
        // them, then the berry on top.
        b.SoftShadow(c + new Vector2(0f, -1.5f), new Vector2(1.4f, 0.2f), 0.12f);
        b.Circle(c, 1.35f, Style(Palette.Cream, 0.1f));
        Span<Vector2> cone = stackalloc Vector2[] { c + new Vector2(-0.45f, -0.05f), c + new Vector2(0.45f, -0.05f), c + new Vector2(0f, -1.05f) };
        b.Polygon(cone, Style(Waffle));
        b.Circle(c + new Vector2(-0.22f, 0.15f), 0.33f, Style(ColorOf(Flavour.Strawberry)));
        b.Circle(c + new Vector2(0.22f, 0.15f), 0.33f, Style(ColorOf(Flavour.Mint)));
        b.Circle(c + new Vector2(0f, 0.5f), 0.33f, Style(ColorOf(Flavour.Vanilla)));
        b.Circle(c + new Vector2(0.02f, 0.9f), 0.11f, Style(Palette.Berry, 0.03f));
        return b.ToMesh("ParlourWall");
    }

    public static Mesh Awning()
    {
        // The box's lower edge works out at 4.35 and its top at 0.25 above ReachY, so it overlaps
        // the stripes, which start at 4.6, by 0.25 and leaves no gap.
        var b = new ShapeBuilder();
        // The awning's box reaches up past the top of a tall window.
        b.RoundedRect(new Vector2(0f, (4.6f + ScenePart.ReachY) / 2f), new Vector2(2f * ScenePart.ReachX, ScenePart.ReachY - 4.6f + 0.5f), 0.1f, Style(Palette.Berry));
        // Stripes 1 wide with centres from -17.5 to 17.5 cover x from -18 to 18. Their scallops
        // are 0.5 to each side, the same width as the stripe they end.
        for (int i = 0; i < 36; i++)
        {
            float x = -17.5f + i;
            var color = i % 2 == 0 ? Palette.Berry : Palette.Cream;
            // An array on the heap: stackalloc inside a loop would take more stack on each pass
            // until the method returns.
            var stripe = new Vector2[] { new(x - 0.5f, 4.6f), new(x + 0.5f, 4.6f), new(x + 0.5f, 3.7f), new(x - 0.5f, 3.7f) };
            b.Polygon(stripe, new ShapeStyle(color, 0f, 0.14f));
            b.Ellipse(new Vector2(x, 3.7f), new Vector2(0.5f, 0.28f), new ShapeStyle(color, 0.04f, 0.14f, Palette.OutlineOf(Palette.Berry)));
        }
        return b.ToMesh("Awning");
    }

    public static Mesh CounterBack()
    {
        var b = new ShapeBuilder();
        // Spans y from -2.67 to -2.33 and goes 0.2 past the room's reach on each side, which keeps
        // the rounded ends out of the picture.
        b.RoundedRect(new Vector2(0f, CounterTop + 0.1f), new Vector2(2f * ScenePart.ReachX + 0.4f, 0.34f), 0.12f, Style(Palette.Cream, 0.07f));
        return b.ToMesh("CounterTop");
    }

    public static Mesh CounterFront()
    {
        var b = new ShapeBuilder();
        const float w = ScenePart.ReachX, bottom = -ScenePart.ReachY;
        Span<Vector2> front = stackalloc Vector2[] { new(-w, bottom), new(w, bottom), new(w, CounterTop - 0.05f), new(-w, CounterTop - 0.05f) };
        b.Gradient(front, Palette.Lighter(Palette.Blush, 0.25f), Palette.Darker(Palette.Blush, 0.08f));
        // Spaced 1 apart with a half-width of 0.5, so neighbours just touch; their tops reach 0.14
        // above CounterTop and hide the front's straight upper edge.
        for (int i = 0; i <= 36; i++)
            b.Ellipse(new Vector2(-w + i, CounterTop - 0.08f), new Vector2(0.5f, 0.22f), new ShapeStyle(Palette.Cream, 0.04f, 0.1f, Palette.OutlineOf(Palette.Blush)));
        for (float x = -17.6f; x < w; x += 3.2f)
        {
            b.RoundedRect(new Vector2(x, CounterTop - 1.45f), new Vector2(2.7f, 2.1f), 0.3f, new ShapeStyle(Palette.Lighter(Palette.Blush, 0.45f), 0.06f, 0.12f, Palette.OutlineOf(Palette.Blush)));
            b.Circle(new Vector2(x, CounterTop - 1.45f), 0.45f, Style(Palette.Cream, 0.04f));
            // Picks a flavour from the panel's place. In C# % keeps the sign, so 6 is added before
            // the second %: x = -17.6 gives -7, then -1, then 5 (Mango), and x = -14.4 gives -4,
            // then 2 (Chocolate). The 6 is the number of flavours and must follow the enum.
            b.Circle(new Vector2(x, CounterTop - 1.33f), 0.18f, Style(ColorOf((Flavour)((((int)(x + 10f)) % 6 + 6) % 6)), 0.03f));
        }
        return b.ToMesh("CounterFront");
    }

    public static Mesh ConeStand()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.55f, 0.08f), 0.2f);
        b.RoundedRect(new Vector2(0f, 0.1f), new Vector2(0.9f, 0.18f), 0.08f, Style(Palette.Teal, 0.04f));
        b.RoundedRect(new Vector2(0f, 0.45f), new Vector2(0.16f, 0.6f), 0.06f, Style(Palette.Mint, 0.03f));
        // The ring that seems to hold the cone: with the stand placed at CounterTop - 0.05 it lies
        // 0.32 below the cone's rim at ConeY.
        b.Ellipse(new Vector2(0f, 0.78f), new Vector2(0.36f, 0.1f), Style(Palette.Teal, 0.04f));
        return b.ToMesh("ConeStand");
    }

    public static Mesh BottleMat() => new ShapeBuilder().Ellipse(new Vector2(0f, 0.02f), new Vector2(0.6f, 0.1f), Style(Palette.Lilac, 0.04f)).ToMesh("BottleMat");

    // ---- tubs, scoops and cones ----

    public static readonly Vector2 TubLabelAt = new(0f, -0.17f);

    /// <summary>Where a topping bottle's name sits on its picture.</summary>
    public static readonly Vector2 BottleLabelAt = new(0f, 0.43f);

    /// <summary>Frame <paramref name="frame"/> of a tub: full at 0, scraped empty at the last.</summary>
    public static Mesh Tub(Flavour f, int frame)
    {
        var color = ColorOf(f);
        var b = new ShapeBuilder();
        // Runs from 1 down to 0: frame 0 gives 1, frame 1 gives 0.75, frame 4 gives 0.
        float fill = 1f - frame / (float)(TubFrames - 1);
        b.RoundedRect(new Vector2(0f, -0.35f), new Vector2(1.55f, 0.95f), 0.18f, Style(Hex(0xDCE6F2), 0.06f));
        b.RoundedRect(new Vector2(0f, 0.1f), new Vector2(1.4f, 0.2f), 0.1f, ShapeStyle.Flat(Hex(0x8B97B0)));
        // At the last frame neither cream nor gloss is drawn, which leaves the dark inside
        // showing.
        if (fill > 0f)
        {
            var circles = new (Vector2, float)[5];
            // The sine makes the surface uneven, and fill scales only the height above 0.05: the
            // leftmost ball's middle sinks from 0.23 on frame 0 to 0.095 on frame 3.
            for (int k = 0; k < 5; k++)
                circles[k] = (new Vector2(-0.52f + 0.26f * k, 0.05f + fill * (0.18f + 0.06f * MathF.Sin(k * 2.1f))), 0.2f);
            b.Blob(circles, Style(color, 0.04f));
            b.Ellipse(new Vector2(-0.25f, 0.12f + fill * 0.25f), new Vector2(0.14f, 0.05f), ShapeStyle.Flat(Color.White.WithAlpha(0.5f)));
        }
        // Drawn after the cream to cover its lower edge, so the cream seems to sit inside the tub.
        b.RoundedRect(new Vector2(0f, 0.05f), new Vector2(1.6f, 0.12f), 0.06f, Style(Hex(0xF2F6FB), 0.04f));
        // A label in the flavour's colour; its name goes on the cream (a text of the room's string table).
        b.RoundedRect(new Vector2(0f, TubLabelAt.Y), new Vector2(1.3f, 0.36f), 0.12f, Style(color, 0.03f));
        // Smaller than the coloured plate by 0.07 at each side and 0.055 above and below, which
        // leaves that colour as a border round the name.
        b.RoundedRect(new Vector2(0f, TubLabelAt.Y), new Vector2(1.16f, 0.25f), 0.08f, ShapeStyle.Flat(Palette.Cream));
        return b.ToMesh($"Tub{f}{frame}");
    }

    /// <summary>A scoop sitting on y = 0; from the side (inside a stack) it is a little flatter.</summary>
    public static Mesh Scoop(Flavour f, bool inside)
    {
        var color = ColorOf(f);
        var b = new ShapeBuilder();
        // The ellipse is centred at h with a half-height of h + 0.02, so either kind rests at y =
        // -0.02. The top is at 0.74, or 0.62 inside a stack, and the next scoop at ScoopTop
        // overlaps it.
        float h = inside ? 0.3f : 0.36f;
        b.Ellipse(new Vector2(0f, h), new Vector2(0.46f, h + 0.02f), Style(color));
        // Six small balls from x = -0.42 to 0.42, every second one 0.03 higher, give the scoop its
        // ragged foot.
        var skirt = new (Vector2, float)[6];
        for (int k = 0; k < 6; k++) skirt[k] = (new Vector2(-0.42f + 0.168f * k, 0.08f + (k % 2) * 0.03f), 0.1f);
        b.Blob(skirt, Style(color, 0.04f));
        b.Ellipse(new Vector2(-0.16f, h + 0.15f), new Vector2(0.13f, 0.07f), ShapeStyle.Flat(Color.White.WithAlpha(0.55f)));
        // These points don't follow h, so they have to fit the flatter scoop too, whose top is at
        // 0.62.
        if (f == Flavour.Mint)
            foreach (var p in new Vector2[] { new(0.12f, 0.3f), new(-0.2f, 0.22f), new(0.25f, 0.45f), new(-0.05f, 0.5f) })
                b.Ellipse(p, new Vector2(0.05f, 0.03f), ShapeStyle.Flat(Hex(0x4A2A18)));
        if (f == Flavour.Strawberry)
            foreach (var p in new Vector2[] { new(0.15f, 0.32f), new(-0.22f, 0.3f), new(0.05f, 0.52f) })
                b.Circle(p, 0.035f, ShapeStyle.Flat(Palette.Berry));
        return b.ToMesh($"Scoop{f}{(inside ? "Inside" : "")}");
    }

    /// <summary>A waffle cone whose rim is at y = 0, tip down.</summary>
    public static Mesh Cone()
    {
        var b = new ShapeBuilder();
        Span<Vector2> cone = stackalloc Vector2[] { new(-0.42f, 0f), new(0.42f, 0f), new(0.04f, -1.15f), new(-0.04f, -1.15f) };
        b.Polygon(cone, Style(Waffle));
        for (int k = -2; k <= 2; k++)
        {
            b.RoundedRect(new Vector2(k * 0.14f, -0.45f), new Vector2(0.025f, 0.8f), 0.01f, ShapeStyle.Flat(Palette.Darker(Waffle, 0.2f).WithAlpha(0.7f)));
        }
        // The rows shorten with the cone, 0.58, 0.36 and 0.14 wide, so they stay inside its
        // slanted sides.
        for (int k = 1; k <= 3; k++)
            b.RoundedRect(new Vector2(0f, -0.25f * k), new Vector2(0.8f - 0.22f * k, 0.025f), 0.01f, ShapeStyle.Flat(Palette.Darker(Waffle, 0.2f).WithAlpha(0.7f)));
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(0.95f, 0.16f), 0.08f, Style(Palette.Lighter(Waffle, 0.15f), 0.04f));
        return b.ToMesh("Cone");
    }

    // ---- toppings ----

    /// <summary>A topping layer around a scoop's top (the stack point is at y = 0): bigger frame by frame.</summary>
    public static Mesh SyrupLayer(Topping t, int frame)
    {
        var b = new ShapeBuilder();
        float grow = frame / (float)(SyrupFrames - 1);
        if (t == Topping.Sprinkles)
        {
            // Grows from 5 grains on frame 0 to 21 on frame 4.
            int n = 5 + frame * 4;
            for (int k = 0; k < n; k++)
            {
                // A fixed turn of about 137 degrees per grain, together with the square root
                // below, spreads the grains evenly and the same way on every build.
                float a = (k * 2.399f) % MathF.Tau;
                // Stays under 0.34 for any n. Since n is part of it, a fuller frame packs the same
                // disc more densely: frame 0 runs from about 0.11 to 0.32.
                float r = 0.34f * MathF.Sqrt((k + 0.5f) / n);
                var p = new Vector2(MathF.Cos(a) * r, -0.14f + MathF.Sin(a) * r * 0.45f);
                var color = s_Sprinkle[k % s_Sprinkle.Length];
                b.Polygon(Rotated(p, new Vector2(0.07f, 0.025f), a), new ShapeStyle(color, 0f, 0f));
            }
            return b.ToMesh($"Sprinkles{frame}");
        }
        var c = ColorOf(t);
        // Half the cap's width, from 0.3 up to 0.46, which is the scoop's own half-width.
        float width = 0.3f + grow * 0.16f;
        var cap = new (Vector2, float)[7];
        for (int k = 0; k < 7; k++)
        {
            float x = -width + 2f * width * k / 6f;
            // Odd balls hang lower as drips, by 0.06 on the first frame and 0.18 on the last.
            cap[k] = (new Vector2(x, -0.13f - (k % 2) * (0.06f + grow * 0.12f)), 0.1f + grow * 0.02f);
        }
        b.Blob(cap, Style(c, 0.03f));
        b.Ellipse(new Vector2(0f, -0.07f), new Vector2(width, 0.1f), Style(c, 0.03f));
        b.Ellipse(new Vector2(-width * 0.4f, 0.0f), new Vector2(0.08f, 0.03f), ShapeStyle.Flat(Color.White.WithAlpha(0.5f)));
        return b.ToMesh($"Syrup{t}{frame}");
    }

    /// <summary>
    /// Corners of a box with half-sizes half, turned by a radians about c. dy is dx turned a
    /// quarter, and the corners go round in order, as Polygon's other outlines here do.
    /// </summary>
    static Vector2[] Rotated(Vector2 c, Vector2 half, float a)
    {
        var dx = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var dy = new Vector2(-dx.Y, dx.X);
        return new[] { c - dx * half.X - dy * half.Y, c + dx * half.X - dy * half.Y, c + dx * half.X + dy * half.Y, c - dx * half.X + dy * half.Y };
    }

    public static Mesh Drop(Topping t, int variant)
    {
        var b = new ShapeBuilder();
        if (t == Topping.Sprinkles)
        {
            for (int k = 0; k < 4; k++)
            {
                // The remainders scatter four grains within 0.12 sideways and 0.08 up or down, the
                // same on every build. The variant must not be negative, as it also goes into the
                // colour index.
                var p = new Vector2(((k * 5 + variant * 3) % 7 - 3) * 0.04f, ((k * 3 + variant) % 5 - 2) * 0.04f);
                b.Polygon(Rotated(p, new Vector2(0.06f, 0.022f), k * 1.3f + variant), new ShapeStyle(s_Sprinkle[(k + variant) % s_Sprinkle.Length], 0f, 0f));
            }
            return b.ToMesh($"DropSprinkles{variant}");
        }
        var c = ColorOf(t);
        // Radius 0.08, 0.095 or 0.11 for variants 0 to 2.
        float r = 0.08f + variant * 0.015f;
        // The tip's lower corners lie within the circle drawn next, so the two join into one drop.
        Span<Vector2> tip = stackalloc Vector2[] { new(-r * 0.7f, 0.02f), new(0f, r * 2.2f), new(r * 0.7f, 0.02f) };
        b.Polygon(tip, Style(c, 0.03f));
        b.Circle(Vector2.Zero, r, Style(c, 0.03f));
        b.Ellipse(new Vector2(-r * 0.35f, r * 0.3f), new Vector2(r * 0.25f, r * 0.35f), ShapeStyle.Flat(Color.White.WithAlpha(0.5f)));
        return b.ToMesh($"Drop{t}{variant}");
    }

    /// <summary>A bottle standing on y = 0, nozzle up; frame 1 squeezed.</summary>
    public static Mesh Bottle(Topping t, bool squeezed)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.5f, 0.09f), 0.22f);
        // Squeezing changes widths only; heights stay, so nozzle and name keep their places.
        float w = squeezed ? 0.7f : 0.85f;
        if (t == Topping.Sprinkles)
        {
            var glass = new Color(0.93f, 0.97f, 1f, 1f);
            b.RoundedRect(new Vector2(0f, 0.6f), new Vector2(w, 1.15f), 0.3f, new ShapeStyle(glass, 0.06f, 0.15f, Hex(0x8FA8C8)));
            for (int k = 0; k < 14; k++)
            {
                // Scaled by w / 0.85 so the grains move in with the glass: at most 0.275 from the
                // middle at rest, about 0.23 when squeezed.
                var p = new Vector2(((k * 37) % 11 - 5) * 0.055f * (w / 0.85f), 0.2f + (k * 13 % 10) * 0.07f);
                b.Polygon(Rotated(p, new Vector2(0.06f, 0.022f), k * 0.9f), new ShapeStyle(s_Sprinkle[k % s_Sprinkle.Length], 0f, 0f));
            }
            b.RoundedRect(new Vector2(0f, BottleLabelAt.Y), new Vector2(w * 0.92f, 0.3f), 0.1f, Style(Palette.Cream, 0.03f));
            b.RoundedRect(new Vector2(0f, 1.3f), new Vector2(w * 0.9f, 0.3f), 0.13f, Style(Palette.Berry, 0.05f));
            for (int k = -1; k <= 1; k++) b.Circle(new Vector2(k * 0.14f, 1.34f), 0.03f, ShapeStyle.Flat(Palette.Ink));
            return b.ToMesh($"BottleSprinkles{(squeezed ? "Squeezed" : "")}");
        }
        var c = ColorOf(t);
        b.RoundedRect(new Vector2(0f, 0.7f), new Vector2(w, 1.4f), 0.34f, Style(c, 0.06f));
        b.RoundedRect(new Vector2(0f, 1.52f), new Vector2(0.42f, 0.26f), 0.1f, Style(Palette.Cream, 0.04f));
        Span<Vector2> nozzle = stackalloc Vector2[] { new(-0.11f, 1.62f), new(0.11f, 1.62f), new(0.04f, 1.94f), new(-0.04f, 1.94f) };
        b.Polygon(nozzle, Style(Palette.Cream, 0.03f));
        // Reaches from 0.28 to 0.98, enough for the little cone above and the name at
        // BottleLabelAt below it.
        b.RoundedRect(new Vector2(0f, 0.63f), new Vector2(w * 0.9f, 0.7f), 0.16f, Style(Palette.Cream, 0.03f));
        // A little scoop over the bottle's name, in the syrup's colour.
        b.Circle(new Vector2(0f, 0.87f), 0.13f, Style(c, 0.03f));
        Span<Vector2> labelCone = stackalloc Vector2[] { new(-0.09f, 0.8f), new(0.09f, 0.8f), new(0f, 0.62f) };
        b.Polygon(labelCone, Style(Waffle, 0.02f));
        b.Ellipse(new Vector2(-w * 0.28f, 1.1f), new Vector2(0.07f, 0.22f), ShapeStyle.Flat(Color.White.WithAlpha(0.4f)));
        return b.ToMesh($"Bottle{t}{(squeezed ? "Squeezed" : "")}");
    }

    /// <summary>A white crumb tinted by its colourer.</summary>
    public static Mesh Crumb() => new ShapeBuilder().Circle(Vector2.Zero, 0.09f, ShapeStyle.Flat(Color.White)).ToMesh("Crumb");
}
