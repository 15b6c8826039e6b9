/*
 * Builds a garden at dusk from flat meshes stacked in depth, with a bunny as the one moving part.
 * Build sets up the camera and a single material, then passes each mesh to ScenePart.Make with a
 * position whose z falls from 40 for the sky to 0 for the bunny, the nearest. Each mesh method
 * starts a fresh ShapeBuilder and shares no state with the others. Within a mesh, shapes are added
 * from back to front, so the order of calls decides what covers what.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Placeholder;

/// <summary>A garden at sunset: a rosy sky, a low smiling sun, soft hills, a fence, a pond, tulips and a bunny friend.</summary>
public static class PlaceholderGarden
{
    public const string Path = "Assets/Dwellton/Scenes/PlaceholderGarden.scene";

    public static void Build(Scene scene)
    {
        ScenePart.MainCamera(Palette.Lilac);

        // One material serves every part; the colours come from the shapes themselves.
        var material = new Material { Name = "PlaceholderGarden" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), Sky(), material);
        ScenePart.Make("Sun", new Vector3(-5.2f, 1.2f, 30f), Sun(), material);
        ScenePart.Make("Hills", new Vector3(0f, 0f, 20f), Hills(), material);
        ScenePart.Make("Fence", new Vector3(0f, -2.1f, 12f), Fence(), material);
        ScenePart.Make("Lawn", new Vector3(0f, 0f, 6f), Lawn(), material);
        ScenePart.Make("Pond", new Vector3(4.6f, -3.6f, 5f), Pond(), material);
        ScenePart.Make("Tulips", new Vector3(0f, 0f, 4f), Tulips(), material);
        var bunny = ScenePart.Make("Bunny", new Vector3(-1.2f, -4.1f, 0f), Bunny(), material);
        // The speed is in radians per second, so one breath takes 2π / 3.1, about 2 seconds, a
        // little quicker than the 2.4 seconds of IdleBob's default.
        bunny.AddComponent<IdleBob>().Speed = 3.1f;
    }

    static Mesh Sky()
    {
        // The corners run counterclockwise from the bottom left, and the box of 28 by 16 units
        // spans the same width as the strips from Land.
        Span<Vector2> box = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, 8f), new(-14f, 8f) };
        return new ShapeBuilder().Gradient(box, Palette.Lilac, Palette.Peach).ToMesh("Sky");
    }

    static Mesh Sun()
    {
        var b = new ShapeBuilder();
        b.Glow(Vector2.Zero, new Vector2(2.6f), Palette.Butter, 0.5f);
        b.Circle(Vector2.Zero, 1.35f, new ShapeStyle(Palette.Tangerine, 0.08f, 0.22f, Palette.OutlineOf(Palette.Coral)));
        // Sleepy closed eyes and a small smile: the sun is going to bed.
        b.Arc(new Vector2(-0.42f, 0.22f), 0.2f, 0.07f, 200f, 340f, Palette.Ink);
        b.Arc(new Vector2(0.42f, 0.22f), 0.2f, 0.07f, 200f, 340f, Palette.Ink);
        b.Ellipse(new Vector2(-0.72f, -0.12f), new Vector2(0.18f, 0.1f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        b.Ellipse(new Vector2(0.72f, -0.12f), new Vector2(0.18f, 0.1f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        // Angles are in degrees with 270 pointing straight down, so 215 to 325 cuts a bowl from
        // the bottom of the circle. The smile's lowest point is at -0.1 - 0.3 = -0.4.
        b.Arc(new Vector2(0f, -0.1f), 0.3f, 0.08f, 215f, 325f, Palette.Ink);
        return b.ToMesh("Sun");
    }

    /// <summary>
    /// Outlines a strip of land whose upper edge follows the given function of x. The two bottom
    /// corners come first, left then right, so the top edge has to be walked from right to left;
    /// the other way round the outline would cross itself. The function must stay above -8, the
    /// strip's floor.
    /// </summary>
    static Vector2[] Land(Func<float, float> top)
    {
        var points = new List<Vector2> { new(-14f, -8f), new(14f, -8f) };
        // Steps of 0.25 over 28 units give 113 points along the top. The small margin in the
        // loop's end keeps the point at x = -14 if the step is changed to one that a float cannot
        // hold exactly.
        for (float x = 14f; x >= -14f - 1e-3f; x -= 0.25f) points.Add(new Vector2(x, top(x)));
        return points.ToArray();
    }

    static Mesh Hills()
    {
        var b = new ShapeBuilder();
        // The far range is added first and rises to at most 0.8; the nearer one swings between
        // -1.75 and -0.85 and covers its foot.
        b.Polygon(Land(x => -0.2f + 0.8f * MathF.Sin(x * 0.42f + 2.1f) + 0.2f * MathF.Sin(x * 1.1f)), new ShapeStyle(Palette.Mint, 0.07f, 0.12f));
        b.Polygon(Land(x => -1.3f + 0.45f * MathF.Sin(x * 0.6f - 0.4f)), new ShapeStyle(Palette.HillFar, 0.07f, 0.12f));
        return b.ToMesh("Hills");
    }

    static Mesh Fence()
    {
        var b = new ShapeBuilder();
        var wood = new ShapeStyle(Palette.Cream, 0.06f, 0.12f, Palette.OutlineOf(Palette.Peach));
        b.RoundedRect(new Vector2(0f, 0.55f), new Vector2(17f, 0.22f), 0.1f, wood);
        b.RoundedRect(new Vector2(0f, 1.15f), new Vector2(17f, 0.22f), 0.1f, wood);
        // The limit of 8.01 leaves room for rounding, so the picket at x = 8 is kept and there are
        // 17 in all. They come after the rails and therefore stand in front of them.
        for (float x = -8f; x <= 8.01f; x += 1f)
            b.RoundedRect(new Vector2(x, 0.85f), new Vector2(0.36f, 1.7f), 0.17f, wood);
        return b.ToMesh("Fence");
    }

    static Mesh Lawn()
    {
        var near = Land(x => -2.3f + 0.12f * MathF.Sin(x * 0.8f + 1f) + 0.05f * MathF.Sin(x * 2.3f));
        return new ShapeBuilder().Polygon(near, new ShapeStyle(Palette.Grass, 0.08f, 0.18f)).ToMesh("Lawn");
    }

    static Mesh Pond()
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, new Vector2(2.3f, 0.75f), new ShapeStyle(Palette.Teal, 0.08f, 0.25f));
        b.Ellipse(new Vector2(-0.6f, 0.18f), new Vector2(0.7f, 0.12f), ShapeStyle.Flat(Palette.Mint.WithAlpha(0.7f)));
        // A lily pad with a little flower.
        Span<Vector2> pad = stackalloc Vector2[] { new(0.6f, -0.1f), new(1.3f, 0.05f), new(1.2f, -0.35f), new(0.75f, -0.42f), new(0.5f, -0.28f) };
        b.Polygon(pad, new ShapeStyle(Palette.Leaf, 0.05f, 0.2f));
        b.Circle(new Vector2(0.95f, -0.16f), 0.12f, new ShapeStyle(Palette.Blush, 0.03f, 0.2f));
        return b.ToMesh("Pond");
    }

    static Mesh Tulips()
    {
        var b = new ShapeBuilder();
        var colours = new[] { Palette.Berry, Palette.Butter, Palette.Coral, Palette.Lilac, Palette.Blush };
        var spots = new Vector2[] { new(-7.6f, -3.3f), new(-6.5f, -3.9f), new(-5.4f, -3.2f), new(-3.6f, -4.3f), new(1.2f, -4.2f), new(2.1f, -3.3f), new(7.5f, -4.4f) };
        // One buffer is reserved outside the loop and refilled for each tulip, so stack use does
        // not grow with the number of spots. Its length must match the eight points of the shape
        // below: with fewer points there the copy would run out of range, and extra ones would be
        // ignored.
        Span<Vector2> cup = stackalloc Vector2[8];
        for (int i = 0; i < spots.Length; i++)
        {
            var c = spots[i];
            // The stem is 0.6 tall and centred 0.3 below the spot, so it ends at the spot itself,
            // where the cup drawn later hides its tip.
            b.RoundedRect(c + new Vector2(0f, -0.3f), new Vector2(0.07f, 0.6f), 0.035f, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.15f)));
            b.Ellipse(c + new Vector2(0.16f, -0.42f), new Vector2(0.16f, 0.07f), ShapeStyle.Flat(Palette.Leaf));
            ReadOnlySpan<Vector2> shape =
            [
                new(-0.2f, 0.05f), new(-0.22f, 0.3f), new(-0.1f, 0.2f), new(0f, 0.34f),
                new(0.1f, 0.2f), new(0.22f, 0.3f), new(0.2f, 0.05f), new(0f, -0.08f),
            ];
            for (int k = 0; k < cup.Length; k++) cup[k] = c + shape[k];
            // Seven spots share five colours, so the index wraps and the last two tulips are Berry
            // and Butter again.
            b.Polygon(cup, new ShapeStyle(colours[i % colours.Length], 0.035f, 0.22f));
        }
        return b.ToMesh("Tulips");
    }

    /// <summary>A round bunny with tall ears and big eyes, built with its feet at the origin so it squashes from the ground.</summary>
    static Mesh Bunny()
    {
        var b = new ShapeBuilder();
        var fur = Palette.Cream;
        var outline = Palette.OutlineOf(Palette.Lilac);
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1.05f, 0.22f), 0.26f);
        // Multiplying x by side mirrors each shape. Ears and feet are added before the body so
        // that it covers where they join: an ear reaches down to 2.45 - 0.72 = 1.73, while the
        // body's top is at 1.9.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            b.Ellipse(new Vector2(0.42f * side, 2.45f), new Vector2(0.26f, 0.72f), new ShapeStyle(fur, 0.07f, 0.15f, outline));
            b.Ellipse(new Vector2(0.42f * side, 2.42f), new Vector2(0.12f, 0.5f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
            b.Ellipse(new Vector2(0.45f * side, 0.12f), new Vector2(0.3f, 0.16f), new ShapeStyle(Palette.Darker(fur, 0.08f), 0.06f, 0.1f, outline));
        }
        b.Ellipse(new Vector2(0f, 0.98f), new Vector2(0.95f, 0.92f), new ShapeStyle(fur, 0.08f, 0.18f, outline));
        b.Ellipse(new Vector2(0f, 0.62f), new Vector2(0.55f, 0.4f), ShapeStyle.Flat(Color.White));
        // The face needs a second pass, because anything added before the body would be hidden by
        // it.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var eye = new Vector2(0.34f * side, 1.24f);
            b.Ellipse(eye, new Vector2(0.2f, 0.26f), ShapeStyle.Flat(Palette.Ink));
            // The highlights' offsets are not multiplied by side, so both eyes catch the light
            // from the same direction.
            b.Circle(eye + new Vector2(0.06f, 0.08f), 0.07f, ShapeStyle.Flat(Color.White));
            b.Circle(eye + new Vector2(-0.05f, -0.09f), 0.03f, ShapeStyle.Flat(Color.White));
            b.Ellipse(new Vector2(0.64f * side, 0.86f), new Vector2(0.15f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.8f)));
        }
        b.Ellipse(new Vector2(0f, 1.0f), new Vector2(0.09f, 0.07f), ShapeStyle.Flat(Palette.Berry));
        b.Arc(new Vector2(0f, 0.93f), 0.16f, 0.06f, 215f, 325f, Palette.Ink);
        return b.ToMesh("Bunny");
    }
}
