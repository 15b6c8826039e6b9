/*
 * Draws the garden's pictures as meshes. Each public method fills a new ShapeBuilder and turns it
 * into a named mesh, so a call makes a fresh mesh and nothing is cached. Shapes are added from
 * back to front, which makes the order of calls inside a method part of the picture. Scenery such
 * as the hills, fence, lawn and soil bed is drawn in room coordinates, while things that are
 * placed or moved, such as the pot, fruit and sun, are drawn around their own origin. Land, Round
 * and BuildingStar supply outlines shared by these drawings.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Rooms.Garden;

/// <summary>The garden's drawings: a sunny backyard, the soil, pot and bench, packets, seeds, leaves, fruit, sun and hose.</summary>
public static class GardenArt
{
    /// <summary>
    /// The lawn and the soil bed are computed from this height, but the fence, shrubs and front
    /// grass use fixed numbers. Moving the ground means adjusting those by hand.
    /// </summary>
    public const float GroundY = -2.9f;

    static readonly Color Clay = new(0.86f, 0.45f, 0.3f, 1f);
    static readonly Color Soil = new(0.52f, 0.33f, 0.22f, 1f);
    static readonly Color Stalk = new(0.36f, 0.68f, 0.3f, 1f);
    public static readonly Color Water = new(0.45f, 0.78f, 1f, 1f);

    /// <summary>
    /// Makes a closed outline for a strip of land: two corners at y -8, then the top edge sampled
    /// from right to left, so the points run round in one direction. The 0.25 step gives 113
    /// samples. It is exact in a float, and the small tolerance keeps the last sample at x -14 if
    /// the step is changed to one that rounds.
    /// </summary>
    static Vector2[] Land(Func<float, float> top)
    {
        var points = new List<Vector2> { new(-14f, -8f), new(14f, -8f) };
        for (float x = 14f; x >= -14f - 1e-3f; x -= 0.25f) points.Add(new Vector2(x, top(x)));
        return points.ToArray();
    }

    public static Mesh Sky()
    {
        // The corners run counter-clockwise from the lower left, the same direction as the
        // outlines from Land.
        Span<Vector2> box = stackalloc Vector2[] { new(-ScenePart.ReachX, -8f), new(ScenePart.ReachX, -8f), new(ScenePart.ReachX, 8f), new(-ScenePart.ReachX, 8f) };
        return new ShapeBuilder().Gradient(box, Palette.SkyTop, Palette.SkyBottom).ToMesh("GardenSky");
    }

    public static Mesh Clouds()
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Cloud, 0.07f, 0.16f, new Color(0.62f, 0.79f, 0.91f));
        // Each pair is a circle's centre and radius, and neighbouring circles overlap so that they
        // join into one cloud. The second cloud needs its own Blob call to have an outline of its
        // own.
        Span<(Vector2, float)> one = stackalloc (Vector2, float)[] { (new(-1.4f, 3.9f), 0.55f), (new(-0.75f, 3.75f), 0.45f), (new(-2.05f, 3.7f), 0.4f), (new(-1.1f, 4.3f), 0.42f) };
        b.Blob(one, style);
        Span<(Vector2, float)> two = stackalloc (Vector2, float)[] { (new(4.2f, 4.1f), 0.42f), (new(4.75f, 4f), 0.34f), (new(3.65f, 3.95f), 0.3f), (new(4.4f, 4.42f), 0.3f) };
        b.Blob(two, style);
        return b.ToMesh("GardenClouds");
    }

    public static Mesh Hills()
    {
        var b = new ShapeBuilder();
        // The far ridge varies between -0.7 and 1.1 and the near one between -1.05 and -0.15. The
        // near one is added second so that it covers the far one's foot.
        b.Polygon(Land(x => 0.2f + 0.7f * MathF.Sin(x * 0.38f + 1.4f) + 0.2f * MathF.Sin(x * 1.2f)), new ShapeStyle(Palette.Mint, 0.07f, 0.12f));
        b.Polygon(Land(x => -0.6f + 0.45f * MathF.Sin(x * 0.55f - 0.7f)), new ShapeStyle(Palette.HillFar, 0.07f, 0.12f));
        // Far trees dotted along the hill.
        foreach (var p in new Vector2[] { new(-8.2f, -0.1f), new(-6.9f, 0.15f), new(2.6f, -0.35f), new(7.6f, 0.1f), new(8.6f, -0.2f) })
        {
            // The trunk spans 0.6 to 0.1 below the crown's centre. The crown is added after it
            // with radius 0.42, so only the lowest 0.18 of the trunk shows.
            b.RoundedRect(p + new Vector2(0f, -0.35f), new Vector2(0.14f, 0.5f), 0.06f, ShapeStyle.Flat(Palette.Bark));
            b.Circle(p, 0.42f, new ShapeStyle(Palette.Darker(Palette.Leaf, 0.05f), 0.05f, 0.2f));
        }
        return b.ToMesh("GardenHills");
    }

    public static Mesh Fence()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Cream, 0.06f, 0.12f, Palette.OutlineOf(Palette.Peach));
        b.RoundedRect(new Vector2(0f, -1.55f), new Vector2(20f, 0.2f), 0.1f, wood);
        b.RoundedRect(new Vector2(0f, -0.9f), new Vector2(20f, 0.2f), 0.1f, wood);
        // One buffer is refilled for every picket; a stackalloc inside the loop would take more
        // stack on each turn.
        Span<Vector2> picket = stackalloc Vector2[5];
        // Pickets stand at -9.6 to 9.6 in steps of 0.8, which makes 25. Repeated adding of 0.8 is
        // not exact in a float, so the limit of 9.61 keeps the last one from being lost to
        // rounding.
        for (float x = -9.6f; x <= 9.61f; x += 0.8f)
        {
            // Order of points: the two feet, right shoulder, tip, left shoulder. A picket is 0.4
            // wide, so the gaps between pickets are 0.4 as well.
            picket[0] = new(x - 0.2f, -2.4f); picket[1] = new(x + 0.2f, -2.4f); picket[2] = new(x + 0.2f, -0.4f);
            picket[3] = new(x, -0.12f); picket[4] = new(x - 0.2f, -0.4f);
            b.Polygon(picket, wood);
        }
        return b.ToMesh("GardenFence");
    }

    /// <summary>Big round shrubs in front of the fence, dotted with flowers.</summary>
    public static Mesh Shrubs()
    {
        var b = new ShapeBuilder();
        var leaf = new ShapeStyle(Palette.Leaf, 0.07f, 0.22f);
        foreach (var (c, r) in new (Vector2, float)[] { (new(-8.6f, -2.2f), 1.0f), (new(-3.6f, -2.35f), 0.75f), (new(3.3f, -2.3f), 0.8f), (new(8.7f, -2.1f), 1.1f) })
        {
            // Nearly everything scales with r, so a shrub keeps its shape at any size. For r = 1
            // the side circles have radius 0.7 and sit 0.75 out and 0.25 down, and the top one has
            // radius 0.65.
            var blob = new (Vector2, float)[] { (c, r), (c + new Vector2(-r * 0.75f, -0.25f * r), r * 0.7f), (c + new Vector2(r * 0.75f, -0.25f * r), r * 0.7f), (c + new Vector2(0.1f, r * 0.55f), r * 0.65f) };
            b.Blob(blob, leaf);
            for (int k = 0; k < 5; k++)
            {
                // A turn of 2.4 radians, about 137.5 degrees, scatters the five flowers without
                // lining them up. They stay inside the shrub because the ellipse they lie on is
                // only 0.7 r by 0.45 r.
                var p = c + new Vector2(MathF.Cos(k * 2.4f) * r * 0.7f, MathF.Sin(k * 2.4f) * r * 0.45f + 0.1f);
                b.Circle(p, 0.1f, new ShapeStyle(k % 2 == 0 ? Palette.Blush : Palette.Cream, 0.03f, 0.2f));
            }
        }
        return b.ToMesh("GardenShrubs");
    }

    public static Mesh Tree()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.05f), new Vector2(1.3f, 0.25f));
        // The trunk reaches up to y 2.5, while the crown's middle circle comes down to 1.9 and is
        // added later, so the join is hidden.
        b.RoundedRect(new Vector2(0f, 1.2f), new Vector2(0.6f, 2.6f), 0.25f, new ShapeStyle(Palette.Bark));
        Span<(Vector2, float)> crown = stackalloc (Vector2, float)[]
        {
            (new(0f, 3.3f), 1.4f), (new(-1.1f, 2.8f), 1.0f), (new(1.1f, 2.8f), 1.0f), (new(0.1f, 4.3f), 1.0f), (new(-0.8f, 3.9f), 0.8f), (new(0.9f, 3.9f), 0.8f),
        };
        b.Blob(crown, new ShapeStyle(Palette.Leaf, 0.08f, 0.24f));
        foreach (var p in new Vector2[] { new(-0.8f, 2.7f), new(0.6f, 3.5f), new(-0.2f, 4.3f), new(1.2f, 2.5f), new(-1.3f, 3.5f) })
            b.Circle(p, 0.17f, new ShapeStyle(Palette.Berry, 0.04f, 0.3f));
        return b.ToMesh("GardenTree");
    }

    public static Mesh Lawn()
    {
        var b = new ShapeBuilder();
        // The edge lies between -2.49 and -2.21, around the fence's feet at -2.4. Two waves of
        // different lengths keep it from looking regular.
        b.Polygon(Land(x => GroundY + 0.55f + 0.1f * MathF.Sin(x * 0.8f + 1f) + 0.04f * MathF.Sin(x * 2.3f)), new ShapeStyle(Palette.Grass, 0.08f, 0.18f));
        return b.ToMesh("GardenLawn");
    }

    /// <summary>Tufts of grass and little flowers along the front edge, drawn over everything on the ground.</summary>
    public static Mesh FrontGrass()
    {
        var b = new ShapeBuilder();
        var blade = new ShapeStyle(Palette.Darker(Palette.Grass, 0.08f), 0.04f, 0.2f);
        Span<Vector2> tuft = stackalloc Vector2[7];
        // This gives 34 tufts, the last near x 8.95. The next would be at 9.5, well past the
        // limit, so rounding cannot change the count. A tuft is 0.44 wide and so stays clear of
        // its neighbours.
        for (float x = -9.2f; x < 9.3f; x += 0.55f)
        {
            // The height stays between 0.16 and 0.4. Even at 0.16 the lowest tip, 0.75 h = 0.12,
            // is above the notches at 0.1, so the blades still point up.
            float h = 0.28f + 0.12f * MathF.Sin(x * 3.1f);
            float y = -4.95f;
            tuft[0] = new(x - 0.22f, y); tuft[1] = new(x - 0.16f, y + h * 0.8f); tuft[2] = new(x - 0.07f, y + 0.1f);
            tuft[3] = new(x, y + h); tuft[4] = new(x + 0.07f, y + 0.1f); tuft[5] = new(x + 0.18f, y + h * 0.75f); tuft[6] = new(x + 0.22f, y);
            b.Polygon(tuft, blade);
        }
        var petals = new[] { Palette.Butter, Palette.Blush, Palette.Lilac, Palette.Cream };
        int i = 0;
        foreach (var c in new Vector2[] { new(-8.4f, -4.6f), new(-5.1f, -4.7f), new(-2.2f, -4.55f), new(2.4f, -4.65f), new(5.6f, -4.6f), new(8.1f, -4.7f) })
        {
            // The modulo wraps the four colours over six flowers: the fifth is Butter again and
            // the sixth Blush.
            var style = new ShapeStyle(petals[i++ % petals.Length], 0.03f, 0.2f);
            for (int k = 0; k < 5; k++)
            {
                float a = k * MathF.Tau / 5f;
                // Petals of radius 0.1 sit 0.12 from the centre, which leaves a small hole that
                // the centre circle, added last, covers.
                b.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.12f, 0.1f, style);
            }
            b.Circle(c, 0.07f, new ShapeStyle(Palette.Tangerine, 0.02f, 0.2f));
        }
        return b.ToMesh("GardenFrontGrass");
    }

    /// <summary>The long bed of soil the lumps sit on.</summary>
    public static Mesh SoilBed()
    {
        var b = new ShapeBuilder();
        // The bed spans y -4.1 to -2.8, so its top is 0.1 above GroundY, and x -8.6 to 8.6.
        b.RoundedRect(new Vector2(0f, GroundY - 0.55f), new Vector2(17.2f, 1.3f), 0.6f, new ShapeStyle(Soil, 0.08f, 0.18f));
        for (int k = 0; k < 40; k++)
        {
            // The sine replaces a random number, so the specks fall in the same places on every
            // call. They keep within 0.35 of the bed's middle line, inside its half height of
            // 0.65.
            float x = -8f + k * 0.41f, y = GroundY - 0.55f + 0.35f * MathF.Sin(k * 1.7f);
            b.Ellipse(new Vector2(x, y), new Vector2(0.07f, 0.045f), ShapeStyle.Flat(Palette.Darker(Soil, 0.25f).WithAlpha(0.7f)));
        }
        return b.ToMesh("GardenSoilBed");
    }

    /// <summary>One lump of soil, its base at the origin so it squashes into the ground.</summary>
    public static Mesh Lump(int index)
    {
        var b = new ShapeBuilder();
        // The width factor varies between 1.0 and 1.3 with the index; index 0 gives 1.15. The side
        // circles extend 0.75 w each way, so that lump is about 1.73 wide.
        float w = 1.15f + 0.15f * MathF.Sin(index * 2.1f);
        Span<(Vector2, float)> blob = stackalloc (Vector2, float)[] { (new(0f, 0.1f), w * 0.45f), (new(-w * 0.45f, 0f), w * 0.3f), (new(w * 0.45f, 0f), w * 0.3f) };
        b.Blob(blob, new ShapeStyle(Palette.Lighter(Soil, 0.08f), 0.07f, 0.25f));
        b.Ellipse(new Vector2(-0.12f, 0.3f), new Vector2(0.15f, 0.06f), ShapeStyle.Flat(Palette.Lighter(Soil, 0.35f).WithAlpha(0.7f)));
        if (index % 2 == 0)
        {
            // A sprout of clover on every other lump.
            b.RoundedRect(new Vector2(0.2f, 0.5f), new Vector2(0.05f, 0.3f), 0.02f, ShapeStyle.Flat(Stalk));
            b.Circle(new Vector2(0.12f, 0.66f), 0.09f, new ShapeStyle(Palette.Leaf, 0.03f, 0.2f));
            b.Circle(new Vector2(0.28f, 0.66f), 0.09f, new ShapeStyle(Palette.Leaf, 0.03f, 0.2f));
        }
        return b.ToMesh("GardenLump" + index);
    }

    /// <summary>
    /// The pot's opening and its soil, kept apart from PotFront so that a plant can be put between
    /// the two. With both at the same origin, the front's rim covers y 0.74 to 1.06, and only the
    /// far edge of the opening, up to 1.25, shows above it.
    /// </summary>
    public static Mesh PotBack()
    {
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 0.95f), new Vector2(1.1f, 0.3f), new ShapeStyle(Palette.Darker(Clay, 0.2f), 0.07f, 0f));
        b.Ellipse(new Vector2(0f, 0.93f), new Vector2(0.95f, 0.22f), ShapeStyle.Flat(Palette.Darker(Soil, 0.15f)));
        return b.ToMesh("GardenPotBack");
    }

    /// <summary>The pot's front, its bottom at the origin: tapered clay with a rim and a painted flower.</summary>
    public static Mesh PotFront()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1.2f, 0.22f), 0.28f);
        // The body widens from 1.5 at the bottom to 2 at y 0.8. The rim starts at 0.74, so the two
        // overlap and leave no gap.
        Span<Vector2> body = stackalloc Vector2[] { new(-0.75f, 0f), new(0.75f, 0f), new(1.0f, 0.8f), new(-1.0f, 0.8f) };
        b.Polygon(body, new ShapeStyle(Clay, 0.08f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.9f), new Vector2(2.3f, 0.32f), 0.14f, new ShapeStyle(Palette.Lighter(Clay, 0.1f), 0.07f, 0.2f));
        var petal = new ShapeStyle(Palette.Butter, 0.03f, 0.2f);
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f + 0.3f;
            b.Circle(new Vector2(0f, 0.4f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.13f, 0.1f, petal);
        }
        b.Circle(new Vector2(0f, 0.4f), 0.08f, new ShapeStyle(Palette.Tangerine, 0.02f, 0.2f));
        return b.ToMesh("GardenPotFront");
    }

    public static Mesh Bench()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Bark, 0.07f, 0.2f);
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(2.2f, 0.25f));
        // The legs run from the ground to y 0.9, and the seat, added afterwards, starts at 0.79
        // and hides their tops.
        foreach (float x in stackalloc float[] { -1.7f, 1.7f })
            b.RoundedRect(new Vector2(x, 0.45f), new Vector2(0.28f, 0.9f), 0.1f, wood);
        b.RoundedRect(new Vector2(0f, 0.95f), new Vector2(4.4f, 0.32f), 0.14f, new ShapeStyle(Palette.Lighter(Palette.Bark, 0.15f), 0.07f, 0.2f));
        return b.ToMesh("GardenBench");
    }

    /// <summary>A seed packet, its middle at the origin, in the kind's colour with a picture of its fruit.</summary>
    public static readonly Vector2 PacketLabelAt = new(0f, -0.44f);

    /// <summary>
    /// The cream panel ends at y -0.36 and the packet at -0.575. PacketLabelAt points into the
    /// strip between them, so a change to the panel or the packet has to leave room for the label
    /// there.
    /// </summary>
    public static Mesh Packet(Color color, Color fruit)
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(0.9f, 1.15f), 0.1f, new ShapeStyle(color, 0.06f, 0.22f));
        b.RoundedRect(new Vector2(0f, 0.5f), new Vector2(0.9f, 0.16f), 0.05f, ShapeStyle.Flat(Palette.Darker(color, 0.2f)));
        b.RoundedRect(new Vector2(0f, -0.05f), new Vector2(0.66f, 0.62f), 0.2f, ShapeStyle.Flat(Palette.Cream));
        b.Circle(new Vector2(0f, -0.08f), 0.2f, new ShapeStyle(fruit, 0.04f, 0.25f));
        b.Ellipse(new Vector2(0.1f, 0.16f), new Vector2(0.1f, 0.05f), ShapeStyle.Flat(Palette.Leaf));
        // The kind's name goes under the picture (a text of the room's string table).
        return b.ToMesh("GardenPacket");
    }

    public static Mesh Seed(Color color)
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, new Vector2(0.09f, 0.13f), new ShapeStyle(color, 0.03f, 0.3f));
        b.Ellipse(new Vector2(-0.03f, 0.04f), new Vector2(0.025f, 0.04f), ShapeStyle.Flat(Color.White.WithAlpha(0.6f)));
        return b.ToMesh("GardenSeed");
    }

    /// <summary>A leaf pointing up from its base at the origin.</summary>
    public static Mesh Leaf(float size)
    {
        var b = new ShapeBuilder();
        var points = new Vector2[16];
        for (int i = 0; i < points.Length; i++)
        {
            // The first eight points climb the right side, the last eight come down the left. With
            // size 1, i = 0 is the base, i = 4 is (0.32, 0.5), i = 8 is the tip and i = 12 is
            // (-0.32, 0.5). The sine makes the width zero at both ends, and neither end is
            // repeated. The cast to float is needed, as integer division would give only 0 or 1.
            float t = i / (float)(points.Length / 2);
            float side = i < points.Length / 2 ? 1f : -1f;
            float u = i < points.Length / 2 ? t : 2f - t;
            points[i] = new Vector2(side * 0.32f * size * MathF.Sin(MathF.PI * u), size * u);
        }
        b.Polygon(points, new ShapeStyle(Palette.Leaf, 0.05f, 0.28f));
        // The midrib runs from 0.05 to 0.85 of the leaf's length, so it scales with the leaf and
        // stays inside it.
        b.RoundedRect(new Vector2(0f, size * 0.45f), new Vector2(0.035f, size * 0.8f), 0.015f, ShapeStyle.Flat(Palette.Lighter(Palette.Leaf, 0.35f)));
        return b.ToMesh("GardenLeaf");
    }

    public static Mesh Fruit(string kind)
    {
        var b = new ShapeBuilder();
        // The case draws only the body; stem, leaf and shine are added below at fixed places for
        // every kind. A new body should therefore be centred on the origin and be about as large
        // as the others.
        switch (kind)
        {
            case "Apple":
                Round(b, 0.32f, Palette.Berry);
                break;
            case "Pear":
                Span<(Vector2, float)> pear = stackalloc (Vector2, float)[] { (new(0f, -0.08f), 0.3f), (new(0f, 0.2f), 0.19f) };
                b.Blob(pear, new ShapeStyle(new Color(0.72f, 0.86f, 0.32f, 1f), 0.06f, 0.25f));
                break;
            case "Lemon":
                b.Ellipse(Vector2.Zero, new Vector2(0.36f, 0.27f), new ShapeStyle(Palette.Butter, 0.06f, 0.25f, Palette.OutlineOf(Palette.Tangerine)));
                break;
            case "Plum":
                Round(b, 0.28f, Palette.Lilac);
                break;
            // Any other name, null included, ends up here.
            default:
                // The rainbow berry: bands of the palette inside one round outline.
                b.Circle(Vector2.Zero, 0.34f, new ShapeStyle(Palette.Berry, 0.06f, 0f));
                // Each circle is smaller and a little lower than the one before but still inside
                // it, so the bands are wider at the top, 0.1 for the first, than at the bottom,
                // 0.04.
                b.Circle(new Vector2(0f, -0.03f), 0.27f, ShapeStyle.Flat(Palette.Tangerine));
                b.Circle(new Vector2(0f, -0.06f), 0.2f, ShapeStyle.Flat(Palette.Butter));
                b.Circle(new Vector2(0f, -0.09f), 0.13f, ShapeStyle.Flat(Palette.Mint));
                b.Circle(new Vector2(0f, -0.11f), 0.06f, ShapeStyle.Flat(Palette.Lilac));
                foreach (var p in new Vector2[] { new(-0.16f, 0.12f), new(0.14f, 0.15f), new(0.2f, -0.1f) })
                    b.Polygon(BuildingStar(p, 0.06f), ShapeStyle.Flat(Color.White.WithAlpha(0.85f)));
                break;
        }
        b.RoundedRect(new Vector2(0.02f, 0.36f), new Vector2(0.05f, 0.16f), 0.02f, ShapeStyle.Flat(Palette.Bark));
        b.Ellipse(new Vector2(0.13f, 0.36f), new Vector2(0.1f, 0.05f), new ShapeStyle(Palette.Leaf, 0.02f, 0.2f));
        b.Ellipse(new Vector2(-0.12f, 0.1f), new Vector2(0.06f, 0.09f), ShapeStyle.Flat(Color.White.WithAlpha(0.55f)));
        return b.ToMesh("GardenFruit" + kind);
    }

    static void Round(ShapeBuilder b, float r, Color c)
    {
        // The scale is r, not the true radius: the body is 2.3 r wide and goes from 0.8 r above
        // the origin to r below it. An apple with r = 0.32 is about 0.74 wide.
        Span<(Vector2, float)> blob = stackalloc (Vector2, float)[] { (new(-r * 0.35f, 0f), r * 0.8f), (new(r * 0.35f, 0f), r * 0.8f), (new(0f, -r * 0.15f), r * 0.85f) };
        b.Blob(blob, new ShapeStyle(c, 0.06f, 0.25f));
    }

    static Vector2[] BuildingStar(Vector2 c, float r) => Building.BuildingArt.Star(c, r, r * 0.45f);

    /// <summary>The smiling sun's disc; its face sleeps when it is switched off.</summary>
    public static Mesh SunDisc(bool awake)
    {
        var b = new ShapeBuilder();
        // Both states share the rays, the disc's size and the cheeks, so swapping the two meshes
        // changes only the glow, the disc's colour and the face.
        b.Glow(Vector2.Zero, new Vector2(1.6f), Palette.Cream, awake ? 0.6f : 0.3f);
        var rays = new ShapeStyle(Palette.Butter, 0.05f, 0.15f, Palette.OutlineOf(Palette.Tangerine));
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.Tau / 10f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction d turned by a quarter, used to give the ray its width. The ray's base
            // corners lie about 0.865 from the centre, so the disc of radius 0.9, added later,
            // hides them.
            var n = new Vector2(-d.Y, d.X);
            var ray = new Vector2[] { d * 0.85f + n * 0.16f, d * 1.25f, d * 0.85f - n * 0.16f };
            b.Polygon(ray, rays);
        }
        b.Circle(Vector2.Zero, 0.9f, new ShapeStyle(awake ? Palette.Sun : Palette.Butter, 0.08f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        var ink = ShapeStyle.Flat(Palette.Ink);
        if (awake)
        {
            b.Ellipse(new Vector2(-0.3f, 0.17f), new Vector2(0.09f, 0.13f), ink);
            b.Ellipse(new Vector2(0.3f, 0.17f), new Vector2(0.09f, 0.13f), ink);
            b.Circle(new Vector2(-0.27f, 0.22f), 0.03f, ShapeStyle.Flat(Color.White));
            b.Circle(new Vector2(0.33f, 0.22f), 0.03f, ShapeStyle.Flat(Color.White));
            // Angles are in degrees, with 270 at the bottom, so 200 to 340 is the lower part of
            // the circle and reads as a smile. The sleeping eyes use the same span for closed
            // lids.
            b.Arc(new Vector2(0f, -0.05f), 0.3f, 0.08f, 200f, 340f, Palette.Ink);
        }
        else
        {
            b.Arc(new Vector2(-0.3f, 0.2f), 0.13f, 0.06f, 200f, 340f, Palette.Ink);
            b.Arc(new Vector2(0.3f, 0.2f), 0.13f, 0.06f, 200f, 340f, Palette.Ink);
            b.Ellipse(new Vector2(0f, -0.2f), new Vector2(0.09f, 0.07f), ink);
        }
        b.Ellipse(new Vector2(-0.55f, -0.1f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        b.Ellipse(new Vector2(0.55f, -0.1f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        return b.ToMesh(awake ? "GardenSunAwake" : "GardenSunAsleep");
    }

    /// <summary>The hose reel with its tap, standing on the ground at the origin.</summary>
    public static Mesh Reel()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.45f), new Vector2(0.2f, 0.9f), 0.08f, new ShapeStyle(Palette.Teal, 0.05f, 0.2f));
        b.Circle(new Vector2(0f, 0.85f), 0.7f, new ShapeStyle(Palette.Teal, 0.07f, 0.2f));
        b.Circle(new Vector2(0f, 0.85f), 0.55f, ShapeStyle.Flat(new Color(0.3f, 0.65f, 0.32f, 1f)));
        for (int k = 0; k < 4; k++)
            b.Arc(new Vector2(0f, 0.85f), 0.5f - k * 0.09f, 0.05f, 0f, 360f, Palette.Darker(Stalk, 0.15f));
        b.Circle(new Vector2(0f, 0.85f), 0.14f, new ShapeStyle(Palette.Butter, 0.04f, 0.2f));
        return b.ToMesh("GardenReel");
    }

    public static Mesh Tap()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(0.5f, 0.24f), 0.1f, new ShapeStyle(Palette.Coral, 0.05f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.22f), new Vector2(0.1f, 0.3f), 0.04f, new ShapeStyle(Palette.Coral, 0.04f, 0.2f));
        return b.ToMesh("GardenTap");
    }

    /// <summary>The nozzle pointing up and to the right from where the hose joins it.</summary>
    public static Mesh Nozzle()
    {
        var b = new ShapeBuilder();
        // The shape is upright and symmetric about the y axis, from y -0.2 to the lip's end at
        // 0.47. Any tilt has to come from the object that shows it.
        Span<Vector2> body = stackalloc Vector2[] { new(-0.12f, -0.2f), new(0.12f, -0.2f), new(0.17f, 0.35f), new(-0.17f, 0.35f) };
        b.Polygon(body, new ShapeStyle(Palette.Butter, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        b.RoundedRect(new Vector2(0f, 0.4f), new Vector2(0.42f, 0.14f), 0.06f, new ShapeStyle(Palette.Tangerine, 0.04f, 0.2f));
        return b.ToMesh("GardenNozzle");
    }

    public static Mesh Drop()
    {
        var b = new ShapeBuilder();
        // The smaller circle sits 0.05 higher, which stretches the top to 0.1 while the bottom
        // stays at -0.08.
        Span<(Vector2, float)> drop = stackalloc (Vector2, float)[] { (Vector2.Zero, 0.08f), (new(0f, 0.05f), 0.05f) };
        b.Blob(drop, new ShapeStyle(Water, 0.025f, 0.3f));
        b.Circle(new Vector2(-0.025f, 0.02f), 0.02f, ShapeStyle.Flat(Color.White.WithAlpha(0.8f)));
        return b.ToMesh("GardenDrop");
    }

    public static Mesh Splash()
    {
        var b = new ShapeBuilder();
        for (int k = 0; k < 5; k++)
        {
            // The drops fan out over the upper half only, from 27 to 153 degrees in steps of 31.5.
            float a = MathF.PI * (0.15f + 0.7f * k / 4f);
            b.Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.16f, 0.04f, ShapeStyle.Flat(Water.WithAlpha(0.9f)));
        }
        b.Ellipse(Vector2.Zero, new Vector2(0.12f, 0.04f), ShapeStyle.Flat(Water.WithAlpha(0.6f)));
        return b.ToMesh("GardenSplash");
    }

    /// <summary>A butterfly, wings open.</summary>
    public static Mesh Butterfly(Color wing)
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(wing, 0.04f, 0.25f);
        b.Ellipse(new Vector2(-0.15f, 0.08f), new Vector2(0.15f, 0.12f), style);
        b.Ellipse(new Vector2(0.15f, 0.08f), new Vector2(0.15f, 0.12f), style);
        b.Ellipse(new Vector2(-0.11f, -0.08f), new Vector2(0.1f, 0.08f), style);
        b.Ellipse(new Vector2(0.11f, -0.08f), new Vector2(0.1f, 0.08f), style);
        // Added last, so the body covers the line where the left and right wings meet.
        b.Ellipse(Vector2.Zero, new Vector2(0.035f, 0.13f), ShapeStyle.Flat(Palette.Ink));
        return b.ToMesh("GardenButterfly");
    }

    /// <summary>The room sign on its post, a flower on its corner; the room's name goes on the board (a text of the room's string table).</summary>
    public static Mesh Sign()
    {
        var b = new ShapeBuilder();
        // The same index 3 picks the colour here and the icon below, so the two must be changed
        // together.
        var color = Building.BuildingArt.FloorColors[3];
        b.SoftShadow(new Vector2(0f, -1.45f), new Vector2(0.8f, 0.15f));
        // The post spans y -1.45 to -0.15. Its foot meets the shadow, and the board, centred on
        // the origin and added later, hides its top.
        b.RoundedRect(new Vector2(0f, -0.8f), new Vector2(0.16f, 1.3f), 0.06f, new ShapeStyle(Palette.Bark, 0.04f));
        b.RoundedRect(Vector2.Zero, SignSize, 0.3f, new ShapeStyle(Palette.Cream, 0.07f, 0.12f, Palette.OutlineOf(color)));
        Building.BuildingArt.Icon(b, 3, new Vector2(-SignSize.X / 2f + 0.12f, SignSize.Y / 2f - 0.02f), 0.42f);
        return b.ToMesh("GardenSign");
    }

    /// <summary>
    /// Full width and height of the board. The icon's corner position is derived from it, at
    /// (-0.88, 0.43) for this size, so it follows a resized board, while the post and shadow do
    /// not.
    /// </summary>
    public static readonly Vector2 SignSize = new(2f, 0.9f);
}
