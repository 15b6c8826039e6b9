/*
 * Draws the pictures for the meadow's scenery and weather as meshes. Each method fills a
 * ShapeBuilder of its own and turns it into a named mesh, so the methods keep no shared state and
 * can run in any order. Later shapes cover earlier ones, which is why shadows and glows come first
 * and faces last. Coordinates are relative to the picture's own origin: the signpost, flame, reed
 * and pinwheel stick stand on it, while badges, blades and the moon are centred on it.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Playset;

/// <summary>Pictures of the living meadow: night sky, signpost, pond, rain, campfire, reeds and pinwheel.</summary>
public static partial class PlaysetMeadow
{
    /// <summary>
    /// The fixed seed gives the same sky on each build. Every star draws x, y and then size from
    /// one random sequence, so an extra draw or a changed order moves all the stars after it.
    /// </summary>
    static Mesh Stars()
    {
        var b = new ShapeBuilder();
        var random = new System.Random(17);
        for (int i = 0; i < 46; i++)
        {
            // Centres fall in x from -11.5 to 11.5 and y from 0.6 to 5.6; the size below runs from
            // 0.04 to 0.11.
            var c = new Vector2(-11.5f + 23f * (float)random.NextDouble(), 0.6f + 5f * (float)random.NextDouble());
            float r = 0.04f + 0.07f * (float)random.NextDouble();
            b.Glow(c, new Vector2(r * 3f), Palette.Cream, 0.35f);
            // Eight corners clockwise from the top: tips 1.8 r out, notches 0.4 r along both axes.
            // With r = 0.1 the tips reach 0.18 and the notches sit at 0.04, 0.04.
            Vector2[] star = { c + new Vector2(0f, r * 1.8f), c + new Vector2(r * 0.4f, r * 0.4f), c + new Vector2(r * 1.8f, 0f), c + new Vector2(r * 0.4f, -r * 0.4f),
                c + new Vector2(0f, -r * 1.8f), c + new Vector2(-r * 0.4f, -r * 0.4f), c + new Vector2(-r * 1.8f, 0f), c + new Vector2(-r * 0.4f, r * 0.4f) };
            // Every fourth star is yellower: 0, 4 and so on to 44, which is 12 of the 46.
            b.Polygon(star, ShapeStyle.Flat(i % 4 == 0 ? Palette.Butter : Palette.Cream));
        }
        return b.ToMesh("MeadowStars");
    }

    static Mesh Moon()
    {
        var b = new ShapeBuilder();
        b.Glow(Vector2.Zero, new Vector2(1.7f), Palette.Cream, 0.45f);
        b.Circle(Vector2.Zero, 0.85f, new ShapeStyle(Palette.Cream, 0.07f, 0.15f, Palette.OutlineOf(Palette.Butter)));
        // Each row is a centre and a radius. The furthest edge is about 0.64 from the middle, well
        // inside the 0.85 disc.
        foreach (var (c, r) in new[] { (new Vector2(0.35f, 0.35f), 0.14f), (new Vector2(0.45f, -0.3f), 0.1f), (new Vector2(-0.1f, -0.5f), 0.08f) })
            b.Circle(c, r, ShapeStyle.Flat(Palette.Darker(Palette.Cream, 0.1f)));
        var ink = ShapeStyle.Flat(Palette.Ink);
        // A sweep from 200 to 340 is centred on 270, straight down when angles are counted
        // anticlockwise from the x axis, so the closed eyes sag like the smile.
        b.Arc(new Vector2(-0.3f, 0.12f), 0.1f, 0.05f, 200f, 340f, Palette.Ink);
        b.Arc(new Vector2(0.12f, 0.12f), 0.1f, 0.05f, 200f, 340f, Palette.Ink);
        b.Arc(new Vector2(-0.09f, -0.15f), 0.14f, 0.05f, 210f, 330f, Palette.Ink);
        b.Ellipse(new Vector2(-0.48f, -0.12f), new Vector2(0.11f, 0.06f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        _ = ink;
        return b.ToMesh("MeadowMoon");
    }

    /// <summary>The barn's two windows and its loft lit from inside, drawn over the dark ones.</summary>
    static Mesh LitWindows()
    {
        var b = new ShapeBuilder();
        // Rows hold centre x, centre y, width and height in the barn's own space, and must match
        // the dark windows they cover.
        foreach (var (x, y, w, h) in new[] { (-1.15f, 1.25f, 0.5f, 0.5f), (1.15f, 1.25f, 0.5f, 0.5f), (0f, 2.35f, 0.6f, 0.5f) })
        {
            b.Glow(new Vector2(x, y), new Vector2(w * 1.3f, h * 1.3f), Palette.Butter, 0.5f);
            b.RoundedRect(new Vector2(x, y), new Vector2(w, h), 0.05f, new ShapeStyle(Palette.Butter, 0.05f, 0.2f, Palette.Cream));
        }
        return b.ToMesh("MeadowLitWindows");
    }

    /// <summary>
    /// The post spans y 0 to 2 and the board 1.5 to 2.6, so the board hides the top half unit of
    /// the post.
    /// </summary>
    static Mesh Signpost()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Bark, 0.06f, 0.15f);
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.5f, 0.08f), 0.22f);
        b.RoundedRect(new Vector2(0f, 1.0f), new Vector2(0.22f, 2.0f), 0.08f, wood);
        b.RoundedRect(new Vector2(0f, 2.05f), new Vector2(2.3f, 1.1f), 0.18f, new ShapeStyle(Palette.Peach, 0.07f, 0.15f, Palette.OutlineOf(Palette.Bark)));
        return b.ToMesh("MeadowSignpost");
    }

    static Mesh SunBadge()
    {
        var b = new ShapeBuilder();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The side vector is the ray's direction turned a quarter turn, half a base wide. For
            // i = 0 the corners are (0.3, 0.09), (0.46, 0) and (0.3, -0.09).
            var side = new Vector2(-dir.Y, dir.X) * 0.09f;
            Vector2[] ray = { dir * 0.3f + side, dir * 0.46f, dir * 0.3f - side };
            b.Polygon(ray, ShapeStyle.Flat(Palette.Tangerine));
        }
        b.Circle(Vector2.Zero, 0.28f, new ShapeStyle(Palette.Sun, 0.05f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        return b.ToMesh("MeadowSunBadge");
    }

    /// <summary>
    /// The crescent is made by covering: the last circle has the badge's own lilac and hides the
    /// right of the cream disc. If the backing changes colour, the cover must change with it.
    /// </summary>
    static Mesh MoonBadge()
    {
        var b = new ShapeBuilder();
        b.Circle(Vector2.Zero, 0.36f, new ShapeStyle(Palette.Lilac, 0.05f, 0.2f));
        b.Circle(new Vector2(0.04f, 0f), 0.25f, new ShapeStyle(Palette.Cream, 0.04f, 0.1f, Palette.OutlineOf(Palette.Butter)));
        b.Circle(new Vector2(0.16f, 0.06f), 0.2f, ShapeStyle.Flat(Palette.Lilac));
        return b.ToMesh("MeadowMoonBadge");
    }

    /// <summary>
    /// The outline's radii, 2.1 by 0.55, are slightly larger than those in NearWater, which is laid
    /// over this picture.
    /// </summary>
    static Mesh Pond()
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, new Vector2(2.1f, 0.55f), new ShapeStyle(Palette.Teal, 0.07f, 0.3f, Palette.OutlineOf(Palette.Teal)));
        b.Ellipse(new Vector2(-0.4f, 0.12f), new Vector2(0.9f, 0.14f), ShapeStyle.Flat(Palette.Mint.WithAlpha(0.7f)));
        b.Ellipse(new Vector2(0.9f, -0.15f), new Vector2(0.35f, 0.07f), ShapeStyle.Flat(Palette.Mint.WithAlpha(0.6f)));
        // A lily pad with a flower.
        b.Ellipse(new Vector2(1.1f, 0.1f), new Vector2(0.3f, 0.1f), new ShapeStyle(Palette.Leaf, 0.03f, 0.2f));
        b.Circle(new Vector2(1.15f, 0.16f), 0.07f, ShapeStyle.Flat(Palette.Blush));
        return b.ToMesh("MeadowPond");
    }

    /// <summary>A drop pointing down from its middle.</summary>
    static Mesh Drop()
    {
        var b = new ShapeBuilder();
        // The triangle starts at y = 0.02, below the circle's top at 0.04, so no gap shows between
        // them.
        Vector2[] tip = { new(-0.07f, 0.02f), new(0.07f, 0.02f), new(0f, 0.2f) };
        b.Circle(new Vector2(0f, -0.04f), 0.08f, ShapeStyle.Flat(Color.White));
        b.Polygon(tip, ShapeStyle.Flat(Color.White));
        b.Circle(new Vector2(-0.025f, -0.03f), 0.025f, ShapeStyle.Flat(Palette.Cream.WithAlpha(0.8f)));
        return b.ToMesh("MeadowDrop");
    }

    static Mesh RainCloud()
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Lighter(Palette.Lilac, 0.55f), 0.07f, 0.12f, Palette.OutlineOf(Palette.Lilac));
        // Each puff is a centre and a radius, and neighbours overlap; keep that when moving one,
        // or the cloud comes apart.
        ReadOnlySpan<(Vector2, float)> puffs = [(new(-1.2f, 0f), 0.55f), (new(-0.4f, 0.35f), 0.78f), (new(0.5f, 0.3f), 0.7f), (new(1.25f, 0f), 0.5f), (new(0f, -0.1f), 0.6f)];
        b.Blob(puffs, style);
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(new Vector2(-0.3f, 0.1f), new Vector2(0.07f, 0.1f), ink);
        b.Ellipse(new Vector2(0.3f, 0.1f), new Vector2(0.07f, 0.1f), ink);
        b.Arc(new Vector2(0f, -0.12f), 0.18f, 0.05f, 210f, 330f, Palette.Ink);
        return b.ToMesh("MeadowRainCloud");
    }

    static Mesh Logs()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0f), new Vector2(0.9f, 0.12f), 0.25f);
        foreach (var (c, angle) in new[] { (new Vector2(-0.05f, 0.1f), 18f), (new Vector2(0.05f, 0.1f), -18f) })
        {
            float a = angle * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.55f;
            // Dividing by 0.55 makes the normal one unit long before it is scaled to half the
            // thickness. The log is 1.1 long and 0.22 thick; change both 0.55 values together.
            var n = new Vector2(-d.Y, d.X) / 0.55f * 0.11f;
            Vector2[] log = { c - d - n, c + d - n, c + d + n, c - d + n };
            b.Polygon(log, new ShapeStyle(Palette.Bark, 0.05f, 0.2f));
        }
        for (int i = 0; i < 7; i++)
        {
            // Seven stones from x = -0.75 to 0.75, closer together at the ends because of the
            // cosine. The sine makes the row uneven: stone 1 is at y = 0 and stone 3 at -0.1.
            float a = MathF.PI * i / 6f;
            b.Ellipse(new Vector2(-0.75f * MathF.Cos(a), -0.05f + 0.05f * MathF.Sin(a * 3f)), new Vector2(0.14f, 0.09f), new ShapeStyle(Palette.Lighter(Palette.Ink, 0.55f), 0.03f, 0.2f));
        }
        return b.ToMesh("MeadowLogs");
    }

    static Mesh FireGlow()
    {
        var b = new ShapeBuilder();
        b.Glow(Vector2.Zero, new Vector2(1.3f, 1.1f), Palette.Tangerine, 0.4f);
        return b.ToMesh("MeadowFireGlow");
    }

    /// <summary>A flame standing on its origin, with points all the way up its sides so the wave can ripple it.</summary>
    static Mesh Flame(float height, Color colour)
    {
        var b = new ShapeBuilder();
        var points = new List<Vector2>();
        const int steps = 10;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // Half width is nearly 0 at the foot, about 0.21 halfway up and about 0.06 at the top.
            points.Add(new Vector2(0.3f * MathF.Sin(MathF.PI * (0.15f + 0.85f * (1f - t))) * (1f - 0.55f * t), height * t));
        }
        // Comes back down the left side from one step below the top, so the outline runs in one
        // direction with 21 points.
        for (int i = steps - 1; i >= 0; i--)
        {
            float t = i / (float)steps;
            points.Add(new Vector2(-0.3f * MathF.Sin(MathF.PI * (0.15f + 0.85f * (1f - t))) * (1f - 0.55f * t), height * t));
        }
        b.Polygon(points.ToArray(), new ShapeStyle(colour, 0.05f, 0.35f, Palette.OutlineOf(Palette.Coral)));
        // Scaling towards the origin keeps the inner flame's foot on the outer one's, at half the
        // width and 0.6 of the height.
        var inner = points.Select(p => new Vector2(p.X * 0.5f, p.Y * 0.6f)).ToArray();
        b.Polygon(inner, ShapeStyle.Flat(Palette.Butter));
        return b.ToMesh("MeadowFlame");
    }

    /// <summary>A reed standing on its origin, a strip with points up its height so the bend curves it.</summary>
    static Mesh Reed(float height)
    {
        var b = new ShapeBuilder();
        var points = new List<Vector2>();
        const int steps = 12;
        // The float factor comes first, so i / steps is never an integer division, which would
        // give 0 for all but the last point. Half width tapers from 0.045 to 0.0225.
        for (int i = 0; i <= steps; i++) points.Add(new Vector2(0.045f * (1f - 0.5f * i / steps), height * i / steps));
        for (int i = steps; i >= 0; i--) points.Add(new Vector2(-0.045f * (1f - 0.5f * i / steps), height * i / steps));
        b.Polygon(points.ToArray(), new ShapeStyle(Palette.Darker(Palette.Leaf, 0.1f), 0.03f, 0.2f));
        // The leaf grows with the reed, but its first corner stays at y = 0.1. Keep height above
        // 0.4 so that the third corner stays higher than the first.
        Vector2[] leaf = { new(0.02f, 0.1f), new(0.3f, height * 0.45f), new(0.05f, height * 0.25f) };
        b.Polygon(leaf, ShapeStyle.Flat(Palette.Leaf));
        return b.ToMesh("MeadowReed");
    }

    static Mesh Cattail()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.05f), new Vector2(0.16f, 0.42f), 0.08f, new ShapeStyle(Palette.Darker(Palette.Bark, 0.25f), 0.03f, 0.25f));
        b.RoundedRect(new Vector2(0f, 0.33f), new Vector2(0.03f, 0.16f), 0.015f, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.2f)));
        return b.ToMesh("MeadowCattail");
    }

    static Mesh PinwheelStick()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.45f), new Vector2(0.08f, 0.9f), 0.04f, new ShapeStyle(Palette.Cream, 0.03f, 0.1f, Palette.OutlineOf(Palette.Bark)));
        return b.ToMesh("MeadowPinwheelStick");
    }

    /// <summary>
    /// The blades are centred on the hub so that they can turn about their origin. The colour list
    /// needs one entry per blade.
    /// </summary>
    static Mesh PinwheelBlades()
    {
        var b = new ShapeBuilder();
        var colours = new[] { Palette.Coral, Palette.Butter, Palette.Teal, Palette.Lilac };
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            // Blade 0 has corners (0, 0), (0.62, 0) and (0.3, 0.42): it bulges to one side only,
            // and the others repeat it at quarter turns.
            Vector2[] blade = { Vector2.Zero, d * 0.62f, d * 0.3f + n * 0.42f };
            b.Polygon(blade, new ShapeStyle(colours[i], 0.04f, 0.2f));
        }
        b.Circle(Vector2.Zero, 0.08f, new ShapeStyle(Palette.Sun, 0.03f, 0.2f));
        return b.ToMesh("MeadowPinwheel");
    }
}
