/*
 * Builds a daytime street from flat meshes, with a breathing friend, a balloon that reacts to
 * touch and a chime at the start. Declare registers the chime's sound as an asset, and Build later
 * fetches it by the same path, so Build needs a current bake context. Each part is a mesh method
 * passed to ScenePart.Make with a position, and z falls from 40 for the sky to 0 for the friend,
 * the nearest. Within a mesh, later shapes cover earlier ones, so the order of the builder calls
 * matters. Land, Face and Window are helpers that the mesh methods share.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleTouch;

namespace Dwellton.Content.Placeholder;

/// <summary>
/// A sunny street corner: sky, sun, clouds, hills, two buildings, a tree, grass, flowers, a round friend and a
/// balloon that turns teal while it is pressed.
/// </summary>
public static class PlaceholderScene
{
    public const string Path = "Assets/Dwellton/Scenes/Placeholder.scene";

    /// <summary>The chime the street greets the player with.</summary>
    public const string ChimePath = "Assets/Dwellton/Sounds/Chime.wav";

    /// <summary>
    /// The clip is generated only when the asset is asked for, through the lambda.
    /// </summary>
    [ContentDeclarations]
    static void Declare(ContentCatalog c) => c.Asset(ChimePath, _ => Chime());

    public static void Build(Scene scene)
    {
        var camera = ScenePart.MainCamera(Palette.SkyTop);

        // The parts share this one material, the balloon included, so its colour change has to
        // come from its own renderer and not from the material.
        var material = new Material { Name = "Placeholder" };
        ScenePart.Make("Sky", new Vector3(0f, 0f, 40f), Sky(), material);
        ScenePart.Make("Sun", new Vector3(6.3f, 3.3f, 30f), Sun(), material);
        ScenePart.Make("Clouds", new Vector3(0f, 0f, 25f), Clouds(), material);
        ScenePart.Make("Hills", new Vector3(0f, 0f, 20f), Hills(), material);
        ScenePart.Make("Tower", new Vector3(-1.2f, -2.6f, 12f), Tower(), material);
        ScenePart.Make("Tree", new Vector3(5.0f, -2.5f, 11f), Tree(), material);
        ScenePart.Make("House", new Vector3(-5.4f, -2.55f, 10f), House(), material);
        // The ground lies nearer than the buildings and the tree, and its edge hides their feet.
        // The house, for example, stands at y = -2.55, while the ground at x = -5.4 rises to about
        // -2.3. Moving a building sideways means checking its base against the wave in Ground.
        ScenePart.Make("Ground", new Vector3(0f, 0f, 5f), Ground(), material);
        ScenePart.Make("Flowers", new Vector3(0f, 0f, 4f), Flowers(), material);
        var friend = ScenePart.Make("Friend", new Vector3(2.1f, -4.05f, 0f), Friend(), material);
        friend.AddComponent<IdleBob>();

        // The pixel noted at BalloonPosition comes from 72 pixels to a unit: 3.4 × 72 is about 245
        // right of the middle at 640, and 1.9 × 72 is about 137 above the middle at 360. If the
        // balloon or the camera's size changes, that note has to change too.
        var balloon = ScenePart.Make("Balloon", BalloonPosition, Balloon(), material);
        var area = balloon.AddComponent<TouchArea>();
        area.Camera = camera;
        // The touch area takes its size from the rendered mesh, so no centre or extents are set
        // here and it follows the balloon's shape if that is redrawn.
        area.UseRendererBounds = true;
        var tint = balloon.AddComponent<PressTint>();
        // The mesh is white, so Normal must be set for the balloon to show its resting colour.
        tint.Normal = BalloonColor;
        tint.Pressed = BalloonPressedColor;
        new SceneObject("Chime").AddComponent<StartSound>().Clip = BakeContext.Current!.Get<AudioClip>(ChimePath);
    }

    /// <summary>Where the balloon's middle is; at 1280 × 720 that is window pixel (885, 223) from the top left.</summary>
    public static readonly Vector3 BalloonPosition = new(3.4f, 1.9f, 3f);
    public static readonly Color BalloonColor = Palette.Berry;
    public static readonly Color BalloonPressedColor = Palette.Teal;

    /// <summary>White so that the renderer's tint gives it its colour; the string hangs below.</summary>
    static Mesh Balloon()
    {
        var b = new ShapeBuilder();
        // The string is an arc centred at (0.5, -0.86) with radius 0.5. It starts at 180 degrees,
        // which is (0, -0.86) in the middle of the knot's lower edge, and ends at 250 degrees,
        // near (0.33, -1.33).
        b.Arc(new Vector2(0.5f, -0.86f), 0.5f, 0.04f, 180f, 250f, Palette.Ink);
        Span<Vector2> knot = stackalloc Vector2[] { new(-0.1f, -0.86f), new(0.1f, -0.86f), new(0f, -0.72f) };
        b.Polygon(knot, new ShapeStyle(Color.White, 0.03f, 0f));
        // Added last so that it covers the knot's tip, which at -0.72 reaches just above the
        // balloon's lowest point at -0.78.
        b.Ellipse(Vector2.Zero, new Vector2(0.62f, 0.78f), new ShapeStyle(Color.White, 0.07f, 0.1f));
        return b.ToMesh("Balloon");
    }

    /// <summary>A soft rising two-note chime: sine tones with a quick attack and a long fade to silence.</summary>
    static AudioClip Chime()
    {
        const int Rate = 48000;
        // As many samples as the rate means exactly one second of sound; a longer chime needs a
        // larger array.
        var data = new float[Rate];
        // Each note begins at its own sample, the second at 0.18 × 48000 = 8640, and both run to
        // the end of the array, where they are summed.
        foreach (var (hz, start) in new[] { (523.25f, 0f), (783.99f, 0.18f) })
            for (int i = (int)(start * Rate); i < data.Length; i++)
            {
                // Time counts from the note's own start. The first factor climbs from 0 to 1 in
                // 1/150 of a second, or 320 samples, and the second falls towards 0 over the last
                // 1200 samples, or 25 milliseconds. Without these ramps the sound would begin and
                // end with an audible click.
                float t = i / (float)Rate - start, envelope = MathF.Min(1f, t * 150f) * MathF.Min(1f, (data.Length - i) / 1200f);
                // The exponential does most of the fading, but the second note still has about 2.5
                // percent of its level left at the end, which is why the closing ramp is needed.
                // Each note peaks at no more than 0.2, so their sum stays within 0.4 and cannot
                // clip.
                data[i] += 0.2f * envelope * MathF.Exp(-t * 4.5f) * MathF.Sin(MathF.Tau * hz * t);
            }
        return AudioClip.Create("Chime", data, 1, Rate);
    }

    static Mesh Sky()
    {
        Span<Vector2> box = stackalloc Vector2[] { new(-14f, -8f), new(14f, -8f), new(14f, 8f), new(-14f, 8f) };
        return new ShapeBuilder().Gradient(box, Palette.SkyTop, Palette.SkyBottom).ToMesh("Sky");
    }

    static Mesh Sun()
    {
        var b = new ShapeBuilder();
        // The glow goes in first so that it only shows around the disc.
        b.Glow(Vector2.Zero, new Vector2(1.9f), Palette.Cream, 0.55f);
        b.Circle(Vector2.Zero, 1.0f, new ShapeStyle(Palette.Sun, 0.08f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        Face(b, new Vector2(0f, 0.05f), 0.3f, eyeSize: 0.1f);
        return b.ToMesh("Sun");
    }

    /// <summary>Small dot eyes, a smile and rosy cheeks.</summary>
    static void Face(ShapeBuilder b, Vector2 center, float spread, float eyeSize)
    {
        // The spread places every feature of the face. The sun passes 0.3, which puts the eyes 0.3
        // and the cheeks 0.465 to each side and gives the smile a radius of 0.24. The cheeks' size
        // and the smile's thickness do not scale, so a much larger or smaller face needs those
        // numbers changed.
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.Ellipse(center + new Vector2(-spread, 0.12f), new Vector2(eyeSize * 0.8f, eyeSize * 1.15f), ink);
        b.Ellipse(center + new Vector2(spread, 0.12f), new Vector2(eyeSize * 0.8f, eyeSize * 1.15f), ink);
        b.Ellipse(center + new Vector2(-spread * 1.55f, -0.12f), new Vector2(0.14f, 0.08f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        b.Ellipse(center + new Vector2(spread * 1.55f, -0.12f), new Vector2(0.14f, 0.08f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f)));
        b.Arc(center + new Vector2(0f, -0.02f), spread * 0.8f, 0.07f, 215f, 325f, Palette.Ink);
    }

    static Mesh Clouds()
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Cloud, 0.07f, 0.16f, new Color(0.62f, 0.79f, 0.91f));
        // Each entry is a circle's centre and radius, and the circles of one cloud overlap so that
        // it reads as a single puff. The centres are scene coordinates, since the part itself sits
        // at x = 0 and y = 0.
        Span<(Vector2, float)> big = stackalloc (Vector2, float)[]
        {
            (new(-5.6f, 3.4f), 0.62f), (new(-4.85f, 3.25f), 0.5f), (new(-6.35f, 3.2f), 0.45f), (new(-5.25f, 3.8f), 0.5f),
        };
        b.Blob(big, style);
        Span<(Vector2, float)> small = stackalloc (Vector2, float)[]
        {
            (new(2.0f, 3.95f), 0.45f), (new(2.55f, 3.85f), 0.36f), (new(1.45f, 3.82f), 0.33f), (new(2.2f, 4.25f), 0.34f),
        };
        b.Blob(small, style);
        return b.ToMesh("Clouds");
    }

    /// <summary>A strip from below the screen up to a wavy top edge.</summary>
    static Vector2[] Land(Func<float, float> top)
    {
        // The bottom edge is given from left to right, so the top must be followed from right to
        // left to close the outline without crossing itself.
        var points = new List<Vector2> { new(-14f, -8f), new(14f, -8f) };
        for (float x = 14f; x >= -14f - 1e-3f; x -= 0.25f) points.Add(new Vector2(x, top(x)));
        return points.ToArray();
    }

    static Mesh Hills()
    {
        // The two waves together swing by at most 0.8, which keeps the hilltops between -1.7 and
        // -0.1.
        var far = Land(x => -0.9f + 0.55f * MathF.Sin(x * 0.5f + 0.8f) + 0.25f * MathF.Sin(x * 1.3f));
        return new ShapeBuilder().Polygon(far, new ShapeStyle(Palette.HillFar, 0.07f, 0.12f)).ToMesh("Hills");
    }

    static Mesh Ground()
    {
        var near = Land(x => -2.4f + 0.16f * MathF.Sin(x * 0.9f) + 0.06f * MathF.Sin(x * 2.7f));
        return new ShapeBuilder().Polygon(near, new ShapeStyle(Palette.Grass, 0.08f, 0.18f)).ToMesh("Ground");
    }

    static Mesh House()
    {
        var b = new ShapeBuilder();
        // The chimney is added before the roof, which hides its lower part. At x = 0.95 the roof's
        // slope is at about 3.18, so the chimney shows from there up to its top at 3.75.
        b.RoundedRect(new Vector2(0.95f, 3.25f), new Vector2(0.42f, 1.0f), 0.1f, new ShapeStyle(Palette.Berry));
        Span<Vector2> roof = stackalloc Vector2[] { new(-1.9f, 2.3f), new(1.9f, 2.3f), new(0.12f, 3.95f), new(-0.12f, 3.95f) };
        b.RoundedRect(new Vector2(0f, 1.25f), new Vector2(3.0f, 2.5f), 0.22f, new ShapeStyle(Palette.Peach));
        b.Polygon(roof, new ShapeStyle(Palette.Coral));
        b.Circle(new Vector2(0f, 2.95f), 0.28f, new ShapeStyle(Palette.Butter));
        Window(b, new Vector2(-0.72f, 1.4f), new Vector2(0.9f, 0.8f));
        b.RoundedRect(new Vector2(0.6f, 0.62f), new Vector2(0.78f, 1.3f), 0.36f, new ShapeStyle(Palette.Teal));
        b.Circle(new Vector2(0.85f, 0.6f), 0.07f, ShapeStyle.Flat(Palette.Butter));
        return b.ToMesh("House");
    }

    /// <summary>
    /// The pane's colour depends on lit, and the frame takes the outline colour of that same pane.
    /// The two thin bars span the full size and cross at the centre, over the glass.
    /// </summary>
    static void Window(ShapeBuilder b, Vector2 center, Vector2 size, bool lit = true)
    {
        var glass = lit ? Palette.Butter : Palette.SkyBottom;
        b.RoundedRect(center, size, 0.14f, new ShapeStyle(glass, 0.07f, 0.25f));
        var frame = ShapeStyle.Flat(Palette.OutlineOf(glass));
        b.RoundedRect(center, new Vector2(0.06f, size.Y), 0.03f, frame);
        b.RoundedRect(center, new Vector2(size.X, 0.06f), 0.03f, frame);
    }

    static Mesh Tower()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 2.55f), new Vector2(2.5f, 5.1f), 0.3f, new ShapeStyle(Palette.Lilac));
        b.RoundedRect(new Vector2(0f, 5.1f), new Vector2(2.8f, 0.36f), 0.18f, new ShapeStyle(Palette.Berry));
        // Windows are lit where row plus column is even, which makes a checkerboard: in the bottom
        // row the left one is lit and the right one dark, and the next row swaps them. Rows are
        // 1.05 apart, with centres at 1.95, 3.0 and 4.05.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
                Window(b, new Vector2(col == 0 ? -0.55f : 0.55f, 1.95f + row * 1.05f), new Vector2(0.62f, 0.62f), lit: (row + col) % 2 == 0);
        b.RoundedRect(new Vector2(0f, 1.15f), new Vector2(1.2f, 0.22f), 0.11f, new ShapeStyle(Palette.Teal));
        b.RoundedRect(new Vector2(0f, 0.55f), new Vector2(0.72f, 1.0f), 0.3f, new ShapeStyle(Palette.Tangerine));
        return b.ToMesh("Tower");
    }

    static Mesh Tree()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0f, 0.8f), new Vector2(0.46f, 1.8f), 0.2f, new ShapeStyle(Palette.Bark));
        // The crown follows the trunk to hide its top: the trunk ends at 1.7, and the largest
        // circle reaches down to 1.15.
        Span<(Vector2, float)> crown = stackalloc (Vector2, float)[]
        {
            (new(0f, 2.1f), 0.95f), (new(-0.75f, 1.7f), 0.7f), (new(0.75f, 1.7f), 0.7f), (new(0.05f, 2.8f), 0.7f),
        };
        b.Blob(crown, new ShapeStyle(Palette.Leaf, 0.07f, 0.22f));
        foreach (var p in new Vector2[] { new(-0.45f, 1.6f), new(0.5f, 2.2f), new(-0.1f, 2.75f), new(0.8f, 1.45f) })
            b.Circle(p, 0.13f, new ShapeStyle(Palette.Berry, 0.04f, 0.3f));
        return b.ToMesh("Tree");
    }

    static Mesh Flowers()
    {
        var b = new ShapeBuilder();
        var petals = new[] { Palette.Blush, Palette.Cream, Palette.Butter, Palette.Lilac };
        var spots = new Vector2[] { new(-7.7f, -3.5f), new(-6.6f, -4.3f), new(-3.3f, -3.9f), new(-0.3f, -4.45f), new(0.6f, -3.35f), new(4.0f, -4.1f), new(6.3f, -3.45f), new(7.6f, -4.35f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var c = spots[i];
            b.RoundedRect(c + new Vector2(0f, -0.25f), new Vector2(0.06f, 0.5f), 0.03f, ShapeStyle.Flat(Palette.Darker(Palette.Leaf, 0.15f)));
            // Eight spots share four petal colours, so the index wraps and each colour appears
            // twice.
            var style = new ShapeStyle(petals[i % petals.Length], 0.035f, 0.2f);
            for (int k = 0; k < 5; k++)
            {
                // Five petals stand 72 degrees apart, and the added 0.3 radians turns the flower
                // by about 17 degrees so that no petal points straight to the right.
                float a = k * MathF.Tau / 5f + 0.3f;
                b.Circle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.15f, 0.12f, style);
            }
            // The heart comes last to cover the middle, where the petals stop 0.03 short of the
            // centre.
            b.Circle(c, 0.09f, new ShapeStyle(Palette.Tangerine, 0.03f, 0.2f));
        }
        return b.ToMesh("Flowers");
    }

    /// <summary>A round friend with big eyes, built with its feet at the origin so it squashes from the ground.</summary>
    static Mesh Friend()
    {
        var b = new ShapeBuilder();
        var body = Palette.Tangerine;
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(1.15f, 0.24f), 0.26f);
        // Feet and arms are added before the body so that it covers their inner edges and they
        // look attached.
        b.Ellipse(new Vector2(-0.45f, 0.12f), new Vector2(0.32f, 0.17f), new ShapeStyle(Palette.Darker(body, 0.12f)));
        b.Ellipse(new Vector2(0.45f, 0.12f), new Vector2(0.32f, 0.17f), new ShapeStyle(Palette.Darker(body, 0.12f)));
        b.Ellipse(new Vector2(-0.98f, 0.8f), new Vector2(0.22f, 0.15f), new ShapeStyle(body));
        b.Ellipse(new Vector2(0.98f, 0.8f), new Vector2(0.22f, 0.15f), new ShapeStyle(body));
        b.Ellipse(new Vector2(0f, 1.02f), new Vector2(1.0f, 0.95f), new ShapeStyle(body, 0.08f, 0.22f));
        // A little sprout on top.
        b.Arc(new Vector2(0.3f, 1.98f), 0.3f, 0.07f, 145f, 182f, Palette.Darker(Palette.Leaf, 0.25f));
        // The leaf starts beside the upper end of the sprout's stem, near (0.05, 2.15); the stem's
        // lower end meets the top of the body at 1.02 + 0.95 = 1.97. Changing the body's height
        // means moving both.
        Span<Vector2> leaf = stackalloc Vector2[] { new(0.02f, 2.12f), new(0.22f, 2.34f), new(0.52f, 2.42f), new(0.44f, 2.18f), new(0.2f, 2.08f) };
        b.Polygon(leaf, new ShapeStyle(Palette.Leaf, 0.05f, 0.2f));
        b.Ellipse(new Vector2(0f, 0.66f), new Vector2(0.58f, 0.42f), ShapeStyle.Flat(Palette.Lighter(body, 0.45f)));
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var eye = new Vector2(0.36f * side, 1.27f);
            b.Ellipse(eye, new Vector2(0.3f, 0.36f), new ShapeStyle(Palette.Cream, 0.05f, 0.08f, Palette.Ink));
            // The eyes mirror with side, but the pupil's offset does not, so both pupils shift the
            // same way and the friend looks in one direction. Mirroring the offset would make the
            // eyes point apart.
            var pupil = eye + new Vector2(0.05f, -0.07f);
            b.Ellipse(pupil, new Vector2(0.17f, 0.2f), ShapeStyle.Flat(Palette.Ink));
            b.Circle(pupil + new Vector2(0.06f, 0.08f), 0.065f, ShapeStyle.Flat(Color.White));
            b.Circle(pupil + new Vector2(-0.06f, -0.08f), 0.03f, ShapeStyle.Flat(Color.White));
            b.Ellipse(new Vector2(0.7f * side, 0.86f), new Vector2(0.16f, 0.1f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        }
        b.Arc(new Vector2(0.03f, 0.96f), 0.2f, 0.075f, 205f, 335f, Palette.Ink);
        return b.ToMesh("Friend");
    }
}
