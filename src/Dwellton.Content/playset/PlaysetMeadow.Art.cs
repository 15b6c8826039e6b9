/*
 * Draws the meadow's still pictures as meshes. Each builder fills its own ShapeBuilder from back
 * to front and returns a named mesh, so the builders share no changing state and can run in any
 * order. Wide layers such as the hills, ground and fences are laid out in layer coordinates, while
 * the sun, barn, pole and flag are drawn about their own origin for the caller to place. Band
 * turns a height function into a filled strip, and FarMeadowTop gives the far grass and its trees
 * the same ground. Variation comes from sines and index patterns, so each build gives the same
 * picture.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Playset;

/// <summary>The meadow's pictures: every layer is drawn wide enough to cover the view across the whole pan.</summary>
public static partial class PlaysetMeadow
{
    /// <summary>
    /// The run is 30 long, which is 20 whole gaps of 1.5, so 21 posts fit and the last one stands
    /// at the end of the rails. Keep that division whole when changing any of the three.
    /// </summary>
    const float FenceStart = 1.2f, FencePostGap = 1.5f, FenceEnd = 31.2f;

    static readonly Color MountainBlue = Color.Lerp(Palette.Lilac, Palette.SkyTop, 0.45f);
    static readonly Color Dirt = Palette.Lighter(Palette.Bark, 0.35f);

    /// <summary>
    /// Goes along the bottom from left to right, then samples the top from right to left, so the
    /// outline runs anticlockwise and closes down the left side. A half width of 16 at a step of
    /// 0.25 gives 129 samples and 131 points. If the width is not a whole number of steps, the last
    /// sample falls short of the left edge and that side slants.
    /// </summary>
    static Vector2[] Band(float half, float bottom, Func<float, float> top, float step = 0.25f)
    {
        var points = new List<Vector2> { new(-half, bottom), new(half, bottom) };
        // The slack of 1e-3 keeps the leftmost sample when repeated subtraction leaves x a hair
        // below -half.
        for (float x = half; x >= -half - 1e-3f; x -= step) points.Add(new Vector2(x, top(x)));
        return points.ToArray();
    }

    static Mesh Sky()
    {
        Span<Vector2> box = stackalloc Vector2[] { new(-12f, -6f), new(12f, -6f), new(12f, 6f), new(-12f, 6f) };
        return new ShapeBuilder().Gradient(box, Palette.SkyTop, Palette.SkyBottom).ToMesh("MeadowSky");
    }

    static Mesh Sun()
    {
        var b = new ShapeBuilder();
        // Shapes stack in the order they are added: the glow goes under everything, and the face
        // comes after the disc that would otherwise cover it.
        b.Glow(Vector2.Zero, new Vector2(1.9f), Palette.Cream, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // This is the ray's direction turned a quarter turn. It makes the base 0.32 wide at
            // radius 1.05, clear of the disc's 0.95, with the tip at 1.45.
            var side = new Vector2(-dir.Y, dir.X) * 0.16f;
            Vector2[] ray = { dir * 1.05f + side, dir * 1.45f, dir * 1.05f - side };
            b.Polygon(ray, ShapeStyle.Flat(Palette.Butter));
        }
        b.Circle(Vector2.Zero, 0.95f, new ShapeStyle(Palette.Sun, 0.07f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(new Vector2(-0.3f, 0.15f), new Vector2(0.08f, 0.12f), ink);
        b.Ellipse(new Vector2(0.3f, 0.15f), new Vector2(0.08f, 0.12f), ink);
        b.Ellipse(new Vector2(-0.5f, -0.1f), new Vector2(0.14f, 0.08f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        b.Ellipse(new Vector2(0.5f, -0.1f), new Vector2(0.14f, 0.08f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        // The angles pass through 270 degrees, the lowest point of the circle, so the ends turn up
        // into a smile.
        b.Arc(new Vector2(0f, -0.05f), 0.26f, 0.07f, 210f, 330f, Palette.Ink);
        return b.ToMesh("MeadowSun");
    }

    static Mesh Mountains()
    {
        var b = new ShapeBuilder();
        var rock = new ShapeStyle(MountainBlue, 0.06f, 0.18f);
        var snow = ShapeStyle.Flat(Palette.Cream);
        var peaks = new[] { (-10.5f, 2.3f, 2.6f), (-6.8f, 3.2f, 3.1f), (-2.6f, 2.1f, 2.4f), (1.2f, 3.5f, 3.3f), (5.4f, 2.5f, 2.7f), (9.2f, 3.0f, 3f), (12.6f, 2.2f, 2.4f) };
        foreach (var (x, top, half) in peaks)
        {
            Vector2[] hill = { new(x - half, -1.2f), new(x + half, -1.2f), new(x + 0.25f, top), new(x - 0.25f, top) };
            b.Polygon(hill, rock);
            // Half the width of the snow's lower edge, taken from the slope of the sides. The
            // first peak gives 0.25 + 2.6 * 0.55 / 3.5, about 0.66, where the rock is about 0.62
            // wide, so the snow laps just over the edge and no strip of rock shows beside it.
            float capH = 0.55f, w = 0.25f + half * capH / (top + 1.2f);
            Vector2[] cap = { new(x - w, top - capH), new(x - w * 0.3f, top - capH + 0.18f), new(x + w * 0.2f, top - capH - 0.05f),
                new(x + w, top - capH + 0.05f), new(x + 0.25f, top), new(x - 0.25f, top) };
            b.Polygon(cap, snow);
        }
        return b.ToMesh("MeadowMountains");
    }

    static Mesh Clouds()
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Cloud, 0.05f, 0.08f, Palette.OutlineOf(Palette.SkyBottom));
        var centres = new[] { new Vector2(-12f, 3.4f), new Vector2(-7.4f, 3.9f), new Vector2(-2.2f, 3.3f), new Vector2(2.6f, 4.1f), new Vector2(7.6f, 3.5f), new Vector2(12.4f, 3.9f) };
        for (int i = 0; i < centres.Length; i++)
        {
            var c = centres[i];
            // Every second cloud is drawn at 0.8; the offsets and the radii both scale, so the
            // puffs keep overlapping in the same way.
            float s = i % 2 == 0 ? 1f : 0.8f;
            ReadOnlySpan<(Vector2, float)> puffs = [(c + new Vector2(-0.8f, 0f) * s, 0.5f * s), (c + new Vector2(0f, 0.3f) * s, 0.72f * s), (c + new Vector2(0.85f, 0.02f) * s, 0.52f * s)];
            b.Blob(puffs, style);
        }
        return b.ToMesh("MeadowClouds");
    }

    static Mesh Hills()
    {
        var b = new ShapeBuilder();
        b.Polygon(Band(16f, -3f, x => -0.2f + 0.7f * MathF.Sin(x * 0.42f + 0.6f) + 0.22f * MathF.Sin(x * 1.1f)), new ShapeStyle(Palette.HillFar, 0.07f, 0.12f));
        // Little round bushes along the crest.
        for (float x = -15f; x < 15.5f; x += 2.7f)
        {
            // Repeats the height function given to Band above. Change both together, or the bushes
            // leave the crest.
            float y = -0.2f + 0.7f * MathF.Sin(x * 0.42f + 0.6f) + 0.22f * MathF.Sin(x * 1.1f);
            b.Circle(new Vector2(x, y - 0.05f), 0.28f, new ShapeStyle(Palette.Darker(Palette.HillFar, 0.18f), 0.04f, 0.2f));
        }
        return b.ToMesh("MeadowHills");
    }

    /// <summary>
    /// Shared by FarMeadow and Trees, so a change here moves the grass and the trunks together. It
    /// stays between -1.27 and -1.03.
    /// </summary>
    static float FarMeadowTop(float x) => -1.15f + 0.12f * MathF.Sin(x * 0.7f);

    static Mesh FarMeadow()
    {
        var b = new ShapeBuilder();
        b.Polygon(Band(23f, -4f, FarMeadowTop), new ShapeStyle(Palette.Lighter(Palette.Grass, 0.2f), 0.07f, 0.12f));
        return b.ToMesh("MeadowFarGrass");
    }

    static Mesh Trees()
    {
        var b = new ShapeBuilder();
        var trees = new[] { -18f, -14.5f, -10f, -7.6f, -3.8f, 1.2f, 10.4f, 13.8f, 17.5f };
        for (int i = 0; i < trees.Length; i++)
        {
            // The ground is taken 0.05 below the grass line so that no gap shows under a trunk.
            // Trees 1, 4 and 7 are drawn at 0.8, and the test on i below makes the odd ones pines,
            // so kind and size do not repeat in step.
            float x = trees[i], ground = FarMeadowTop(x) - 0.05f, s = i % 3 == 1 ? 0.8f : 1f;
            b.SoftShadow(new Vector2(x, ground), new Vector2(0.9f * s, 0.15f), 0.22f);
            b.RoundedRect(new Vector2(x, ground + 0.8f * s), new Vector2(0.32f * s, 1.6f * s), 0.1f, new ShapeStyle(Palette.Bark, 0.05f, 0.15f));
            if (i % 2 == 0)
            {
                ReadOnlySpan<(Vector2, float)> crown = [(new(x, ground + 2.1f * s), 0.9f * s), (new(x - 0.6f * s, ground + 1.6f * s), 0.6f * s), (new(x + 0.6f * s, ground + 1.6f * s), 0.65f * s)];
                b.Blob(crown, new ShapeStyle(Palette.Leaf, 0.07f, 0.2f));
                b.Circle(new Vector2(x + 0.3f * s, ground + 2.0f * s), 0.12f, new ShapeStyle(Palette.Berry, 0.03f, 0.3f));
            }
            else
            {
                // The lowest edge is at 1.1 times s and the trunk's top at 1.6 times s, so the
                // pine covers the end of the trunk. The tree at -14.5 has s = 0.8 and reaches 2.56
                // above its ground.
                Vector2[] pine = { new(x - 0.9f * s, ground + 1.1f * s), new(x + 0.9f * s, ground + 1.1f * s), new(x, ground + 3.2f * s) };
                b.Polygon(pine, new ShapeStyle(Palette.Darker(Palette.Leaf, 0.12f), 0.07f, 0.2f));
            }
        }
        return b.ToMesh("MeadowTrees");
    }

    /// <summary>A red barn standing on its origin, with a hay loft, white trim and two windows.</summary>
    static Mesh Barn()
    {
        var b = new ShapeBuilder();
        var red = new ShapeStyle(Palette.Berry, 0.08f, 0.18f);
        var trim = ShapeStyle.Flat(Palette.Cream);
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(2.3f, 0.25f), 0.25f);
        // The centre is half the height above zero, so the wall's foot rests on the origin; the
        // doors below are placed the same way.
        b.RoundedRect(new Vector2(0f, 1.05f), new Vector2(3.2f, 2.1f), 0.08f, red);
        Vector2[] roof = { new(-1.85f, 2.0f), new(1.85f, 2.0f), new(1.1f, 2.75f), new(0f, 3.25f), new(-1.1f, 2.75f) };
        b.Polygon(roof, new ShapeStyle(Palette.Darker(Palette.Berry, 0.3f), 0.08f, 0.15f));
        // Big doors with their white cross.
        b.RoundedRect(new Vector2(0f, 0.7f), new Vector2(1.3f, 1.4f), 0.05f, new ShapeStyle(Palette.Darker(Palette.Berry, 0.12f), 0.06f, 0.1f));
        // A thin slanted strip from the lower left of the door to the upper right. The next one is
        // its mirror image in x, and together they make the cross.
        Vector2[] a = { new(-0.62f, 0.05f), new(-0.5f, 0.05f), new(0.62f, 1.33f), new(0.5f, 1.33f) };
        Vector2[] c = { new(0.62f, 0.05f), new(0.5f, 0.05f), new(-0.62f, 1.33f), new(-0.5f, 1.33f) };
        b.Polygon(a, trim);
        b.Polygon(c, trim);
        b.RoundedRect(new Vector2(0f, 1.43f), new Vector2(1.42f, 0.09f), 0.04f, trim);
        // Hay loft and windows.
        b.RoundedRect(new Vector2(0f, 2.35f), new Vector2(0.6f, 0.5f), 0.06f, new ShapeStyle(Palette.Butter, 0.05f, 0.2f));
        foreach (var wx in new[] { -1.15f, 1.15f })
        {
            b.RoundedRect(new Vector2(wx, 1.25f), new Vector2(0.5f, 0.5f), 0.05f, new ShapeStyle(Palette.SkyBottom, 0.05f, 0.1f, Palette.Cream));
            b.RoundedRect(new Vector2(wx, 1.25f), new Vector2(0.05f, 0.46f), 0.02f, trim);
        }
        return b.ToMesh("MeadowBarn");
    }

    static Mesh BarnFence()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Cream, 0.05f, 0.1f, Palette.OutlineOf(Palette.Bark));
        float ground = BarnGround - 0.05f;
        // Five posts, 0.875 apart, from 5.2 to 1.7 left of BarnX. The rails are centred midway at
        // 3.45, and their 3.7 length carries them 0.1 past the centres of the outer posts.
        for (float x = BarnX - 5.2f; x <= BarnX - 1.7f; x += 0.875f)
            b.RoundedRect(new Vector2(x, ground + 0.5f), new Vector2(0.16f, 1.05f), 0.06f, wood);
        b.RoundedRect(new Vector2(BarnX - 3.45f, ground + 0.75f), new Vector2(3.7f, 0.12f), 0.05f, wood);
        b.RoundedRect(new Vector2(BarnX - 3.45f, ground + 0.35f), new Vector2(3.7f, 0.12f), 0.05f, wood);
        return b.ToMesh("MeadowBarnFence");
    }

    /// <summary>
    /// The top wanders 0.08 to either side of GroundTop. Things standing on it are set lower than
    /// GroundTop, as the fences are by 0.45, so the wave opens no gap under them.
    /// </summary>
    static float GroundLine(float x) => GroundTop + 0.08f * MathF.Sin(x * 0.9f);

    static Mesh Ground()
    {
        var b = new ShapeBuilder();
        b.Polygon(Band(33f, -8f, GroundLine), new ShapeStyle(Palette.Grass, 0.08f, 0.16f));
        for (float x = -32f; x < 32.5f; x += 1.45f)
        {
            // Keeps the tufts' feet between -4.45 and -3.75.
            float y = -4.1f - 0.35f * MathF.Sin(x * 1.9f);
            Vector2[] tuft = { new(x - 0.18f, y), new(x - 0.1f, y + 0.3f), new(x, y + 0.08f), new(x + 0.1f, y + 0.32f), new(x + 0.2f, y) };
            b.Polygon(tuft, ShapeStyle.Flat(Palette.Darker(Palette.Grass, 0.12f)));
        }
        return b.ToMesh("MeadowGround");
    }

    static Mesh Road()
    {
        var b = new ShapeBuilder();
        // One wave of the road is about 12.6 units long, so samples 0.5 apart are enough to look
        // smooth.
        b.Polygon(Band(33f, -3.45f, x => -2.55f + 0.06f * MathF.Sin(x * 0.5f), 0.5f), new ShapeStyle(Dirt, 0.06f, 0.1f, Palette.OutlineOf(Palette.Bark)));
        // Pebbles and wheel ruts.
        for (float x = -32f; x < 32.5f; x += 0.9f)
        {
            // Stays between -3.25 and -2.75, inside the road's bottom at -3.45 and its top near
            // -2.55.
            float y = -3.0f + 0.25f * MathF.Sin(x * 2.7f);
            b.Ellipse(new Vector2(x, y), new Vector2(0.09f, 0.05f), ShapeStyle.Flat(Palette.Darker(Dirt, 0.18f)));
        }
        return b.ToMesh("MeadowRoad");
    }

    static Mesh Fences()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Bark, 0.06f, 0.15f);
        float ground = GroundTop - 0.45f;
        // Two separate runs leave the stretch from -16 to 1.2 open; PondX, CampfireX and SignpostX
        // all fall in it. The second run is 15 long, which makes 10 gaps and 11 posts.
        foreach (var (from, to) in new[] { (FenceStart, FenceEnd), (-31f, -16f) })
        {
            for (float x = from; x <= to + 1e-3f; x += FencePostGap)
            {
                b.SoftShadow(new Vector2(x, ground), new Vector2(0.3f, 0.06f), 0.2f);
                b.RoundedRect(new Vector2(x, ground + 0.75f), new Vector2(0.2f, 1.5f), 0.07f, wood);
                b.Circle(new Vector2(x, ground + 1.5f), 0.12f, new ShapeStyle(Palette.Darker(Palette.Bark, 0.1f), 0.04f, 0.1f));
            }
            // Each rail is one piece over the whole run, so it ends on a post only while the run
            // is a whole number of gaps.
            float mid = (from + to) / 2f, len = to - from;
            b.RoundedRect(new Vector2(mid, ground + 1.1f), new Vector2(len, 0.14f), 0.06f, wood);
            b.RoundedRect(new Vector2(mid, ground + 0.55f), new Vector2(len, 0.14f), 0.06f, wood);
        }
        return b.ToMesh("MeadowFences");
    }

    /// <summary>A striped pole standing on its origin.</summary>
    static Mesh Pole()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.4f, 0.08f), 0.22f);
        // The foot is on the origin, so turning the object swings the pole about its foot and not
        // its middle.
        b.RoundedRect(new Vector2(0f, PoleHeight / 2f), new Vector2(0.18f, PoleHeight), 0.08f, new ShapeStyle(Palette.Cream, 0.05f, 0.1f, Palette.OutlineOf(Palette.Bark)));
        // The stripes stop 0.2 short of the top to stay clear of the knob.
        for (float y = 0.3f; y < PoleHeight - 0.2f; y += 0.55f)
            b.RoundedRect(new Vector2(0f, y), new Vector2(0.16f, 0.16f), 0.04f, ShapeStyle.Flat(Palette.Coral));
        b.Circle(new Vector2(0f, PoleHeight), 0.16f, new ShapeStyle(Palette.Sun, 0.04f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("MeadowPole");
    }

    /// <summary>A pennant hanging below its origin.</summary>
    static Mesh Flag(Color colour)
    {
        var b = new ShapeBuilder();
        // The origin is the middle of the top edge, so a flag placed on a point of a line hangs
        // from it and turns about that point.
        Vector2[] tri = { new(-0.24f, 0f), new(0.24f, 0f), new(0f, -0.5f) };
        b.Polygon(tri, new ShapeStyle(colour, 0.04f, 0.2f));
        return b.ToMesh("MeadowFlag");
    }

    static Mesh FrontGrass()
    {
        var b = new ShapeBuilder();
        for (float x = -41f; x < 41.5f; x += 0.55f)
        {
            // Heights run from 0.55 to 0.85. The lean and the shade below use other frequencies,
            // so tall blades do not all lean or darken alike.
            float h = 0.55f + 0.3f * MathF.Abs(MathF.Sin(x * 1.3f));
            float lean = 0.12f * MathF.Sin(x * 0.8f);
            Vector2[] blade = { new(x - 0.16f, -5.2f), new(x + 0.16f, -5.2f), new(x + lean, -5.2f + h) };
            b.Polygon(blade, ShapeStyle.Flat(Palette.Darker(Palette.Grass, 0.2f + 0.08f * MathF.Sin(x * 3.1f))));
        }
        var petals = new[] { Palette.Blush, Palette.Butter, Palette.Cream, Palette.Lilac };
        int k = 0;
        for (float x = -40f; x < 40.5f; x += 2.35f, k++)
        {
            var c = new Vector2(x + 0.4f * MathF.Sin(x), -4.55f + 0.15f * MathF.Sin(x * 2f));
            // The stem is 0.8 long and centred 0.4 below the flower, so it ends at the flower's
            // centre and reaches -5.2 or lower, where the blades start.
            b.RoundedRect(c + new Vector2(0f, -0.4f), new Vector2(0.06f, 0.8f), 0.03f, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.1f)));
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                // Five petals, 72 degrees apart. The colour depends on k, so the whole flower
                // shares it and the fifth flower starts the four colours again.
                b.Circle(c + 0.13f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0.1f, ShapeStyle.Flat(petals[k % petals.Length]));
            }
            // Added after the petals so that it covers the place where they meet.
            b.Circle(c, 0.08f, ShapeStyle.Flat(Palette.Tangerine));
        }
        return b.ToMesh("MeadowFrontGrass");
    }
}
