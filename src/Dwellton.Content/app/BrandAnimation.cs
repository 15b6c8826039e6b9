/*
 * Draws the intro animation as vector shapes computed from the frame number alone, so a frame can
 * be built without the ones before it. Declare registers the four sounds and the animation, which
 * fetches its clips by path; Build hands Art and the sound choice to FlipBook, which asks for each
 * layer of each frame. Ground and House both read Pose, which keeps the shadow in step with the
 * house. Smoke and Stars follow their own start frames and give null when they have nothing to
 * show.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;
using WendleMesh;

namespace Dwellton.Content.App;

/// <summary>
/// The brand animation of the intro: a round little house with big eyes pops out of the ground with squash and
/// stretch, blinks, puffs two smoke rings from its chimney and ends under a burst of stars. 48 frames at 24 fps,
/// four layers (ground, house, smoke, stars), with pops, puffs and a twinkle as frame sounds.
/// </summary>
public static class BrandAnimation
{
    public const string Path = "Assets/Dwellton/Animations/Brand.asset";
    public const string PopPath = "Assets/Dwellton/Sounds/BrandPop.wav";
    public const string ThumpPath = "Assets/Dwellton/Sounds/BrandThump.wav";
    public const string PuffPath = "Assets/Dwellton/Sounds/BrandPuff.wav";
    public const string TwinklePath = "Assets/Dwellton/Sounds/BrandTwinkle.wav";

    public const int FrameCount = 48;
    public const int FramesPerSecond = 24;
    public const int PixelsPerMeter = 100;

    /// <summary>The frame the brand jingle suits: the star burst, when the house stands finished.</summary>
    public const int JingleFrame = 36;

    /// <summary>
    /// Literals elsewhere are tied to these frames: the ranges and arms in Pose, and the mound's
    /// bulge on frames 2 and 3 in Ground. Moving PopFrame or LandFrame alone would part the sounds
    /// from the movement.
    /// </summary>
    const int PopFrame = 4, LandFrame = 12, BlinkFrame = 25, BurstFrame = JingleFrame;
    /// <summary>
    /// Each ring lives 14 frames, so they show on 20 to 33 and 28 to 41 and overlap on 28 to 33.
    /// The puff sounds use the same list.
    /// </summary>
    static readonly int[] s_SmokeFrames = { 20, 28 };
    /// <summary>
    /// Matches the x of the chimney drawn in House. Smoke does not apply Pose, which works because
    /// the house is at rest from frame 18, before the first ring.
    /// </summary>
    static readonly Vector2 s_ChimneyTop = new(0.62f, 2.5f);

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(PopPath, _ => Synth.Pop("BrandPop"));
        c.Asset(ThumpPath, _ => Synth.Pop("BrandThump", 0.55f));
        c.Asset(PuffPath, _ => Synth.Puff("BrandPuff"));
        c.Asset(TwinklePath, _ => Synth.Twinkle("BrandTwinkle"));
        c.Asset(Path, ctx => Build(ctx.Get<AudioClip>(PopPath), ctx.Get<AudioClip>(ThumpPath), ctx.Get<AudioClip>(PuffPath), ctx.Get<AudioClip>(TwinklePath)));
    }

    public static MeshAnimation Build(AudioClip? pop, AudioClip? thump, AudioClip? puff, AudioClip? twinkle)
        => FlipBook.Build("Brand", FrameCount, 4, FramesPerSecond, PixelsPerMeter, Art, f => f switch
        {
            PopFrame => new[] { pop },
            LandFrame => new[] { thump },
            BurstFrame => new[] { twinkle },
            _ when Array.IndexOf(s_SmokeFrames, f) >= 0 => new[] { puff },
            _ => null,
        });

    /// <summary>
    /// The last arm takes every layer from 3 up, so the layer count of 4 passed in Build has to
    /// match the arms here.
    /// </summary>
    static Mesh? Art(int frame, int layer) => layer switch
    {
        0 => Ground(frame),
        1 => House(frame),
        2 => Smoke(frame),
        _ => Stars(frame),
    };

    /// <summary>The house's base height and its squash (x) and stretch (y) in a frame.</summary>
    static (float Lift, Vector2 Scale) Pose(int f)
    {
        // This exact lift also tells House to draw nothing, so the two values must stay equal.
        if (f < PopFrame) return (-2.8f, new Vector2(1f, 1f));
        if (f < 10)
        {
            // The rise slows towards its end. Frame 4 has u = 1/6 and ease 0.31, a lift of about
            // -1.82; frame 9 has u = 1 and a lift of 0.4, the highest point, from which frames 10
            // and 11 fall.
            float u = (f - PopFrame + 1) / 6f, ease = 1f - (1f - u) * (1f - u);
            return (-2.8f + 3.2f * ease, Vector2.Lerp(new Vector2(0.8f, 1.25f), new Vector2(0.95f, 1.06f), u));
        }
        // Width and height change against each other to keep the area about equal: on landing 1.24
        // × 0.78 is about 0.97. The wobble then dies down to rest at frame 18.
        return f switch
        {
            10 => (0.3f, new Vector2(0.97f, 1.04f)),
            11 => (0.12f, new Vector2(0.92f, 1.1f)),
            12 => (0f, new Vector2(1.24f, 0.78f)),
            13 => (0f, new Vector2(1.16f, 0.86f)),
            14 => (0f, new Vector2(0.92f, 1.08f)),
            15 => (0f, new Vector2(0.96f, 1.05f)),
            16 => (0f, new Vector2(1.04f, 0.97f)),
            17 => (0f, new Vector2(1.01f, 0.99f)),
            _ => (0f, Vector2.One),
        };
    }

    static Mesh Ground(int f)
    {
        var (lift, scale) = Pose(f);
        var b = new ShapeBuilder();
        // While the house is deep in the ground the shadow keeps a fixed size. After that it
        // widens with the squash and shrinks with height: 1.35 × 1.24 = 1.67 on landing, 1.35 ×
        // 0.95 / 1.4 = 0.92 at the top of the hop.
        float shadow = lift < -0.5f ? 0.7f : 1.35f * scale.X / (1f + MathF.Max(lift, 0f));
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(shadow * 1.1f, 0.26f), 0.28f);
        // The mound bulges just before the house breaks out.
        float bulge = f is 2 or 3 ? 0.12f : 0f;
        b.Ellipse(new Vector2(0f, -0.06f), new Vector2(1.9f + bulge, 0.3f + bulge), new ShapeStyle(Palette.Grass, 0.06f, 0.22f));
        // One buffer, refilled for each blade; a stackalloc inside the loop would take more stack
        // on every pass.
        Span<Vector2> blade = stackalloc Vector2[3];
        foreach (var (x, h) in new[] { (-1.5f, 0.16f), (-1.15f, 0.22f), (1.2f, 0.2f), (1.55f, 0.15f) })
        {
            blade[0] = new(x - 0.08f, 0.12f);
            blade[1] = new(x + 0.08f, 0.12f);
            blade[2] = new(x, 0.12f + h);
            b.Polygon(blade, new ShapeStyle(Palette.Leaf, 0.03f, 0.1f));
        }
        return b.ToMesh($"Ground{f}");
    }

    static Mesh? House(int f)
    {
        var (lift, scale) = Pose(f);
        if (lift <= -2.8f) return null;
        var b = new ShapeBuilder();
        // Shapes are added from back to front: the chimney comes first so that the roof covers its
        // foot.
        b.RoundedRect(new Vector2(0.62f, 2.12f), new Vector2(0.34f, 0.62f), 0.08f, new ShapeStyle(Palette.Coral));
        b.RoundedRect(new Vector2(0f, 0.85f), new Vector2(2.1f, 1.7f), 0.72f, new ShapeStyle(Palette.Butter, 0.08f, 0.2f));
        Span<Vector2> roof = stackalloc Vector2[]
        {
            new(-1.3f, 1.5f), new(1.3f, 1.5f), new(0.35f, 2.45f), new(0f, 2.62f), new(-0.35f, 2.45f),
        };
        b.Polygon(roof, new ShapeStyle(Palette.Berry, 0.08f, 0.22f));
        b.RoundedRect(new Vector2(0f, 0.3f), new Vector2(0.52f, 0.6f), 0.24f, new ShapeStyle(Palette.Bark, 0.06f, 0.18f));
        b.Circle(new Vector2(0.12f, 0.3f), 0.04f, ShapeStyle.Flat(Palette.Butter));
        Eyes(b, f);
        b.Ellipse(new Vector2(-0.82f, 0.78f), new Vector2(0.16f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        b.Ellipse(new Vector2(0.82f, 0.78f), new Vector2(0.16f, 0.09f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        var mesh = b.ToMesh($"House{f}");
        // The house is drawn at rest with its base at y = 0, then posed. Scaling about the origin
        // keeps the base in place, and the cut at ground level has to come after the lift, or the
        // buried part would show. Transformed changes the mesh itself, so its result is not needed
        // here.
        FlipBook.Transformed(mesh, Vector2.Zero, scale, new Vector2(0f, lift));
        return FlipBook.ClippedBelow(mesh, 0f);
    }

    static void Eyes(ShapeBuilder b, int f)
    {
        // Half shut on the frames around the blink, shut on it.
        float open = f == BlinkFrame ? 0f : f == BlinkFrame - 1 || f == BlinkFrame + 1 ? 0.45f : 1f;
        foreach (float x in new[] { -0.44f, 0.44f })
        {
            var c = new Vector2(x, 1.08f);
            if (open == 0f)
            {
                b.Arc(c + new Vector2(0f, 0.08f), 0.24f, 0.08f, 200f, 340f, Palette.Ink);
                continue;
            }
            b.Ellipse(c, new Vector2(0.3f, 0.38f * open), new ShapeStyle(Color.White, 0.06f, 0.06f, Palette.Ink));
            // The pupils sit a little towards the middle: the left eye at x = -0.44 shifts by
            // +0.05, the right by -0.05.
            b.Ellipse(c + new Vector2(-x * 0.12f, -0.06f * open), new Vector2(0.16f, 0.22f * open), ShapeStyle.Flat(Palette.Ink));
            if (open == 1f) b.Circle(c + new Vector2(-x * 0.12f - 0.06f, 0.04f), 0.055f, ShapeStyle.Flat(Color.White));
        }
        b.Arc(new Vector2(0f, 0.86f), 0.16f, 0.06f, 215f, 325f, Palette.Ink);
    }

    static Mesh? Smoke(int f)
    {
        var b = new ShapeBuilder();
        foreach (int born in s_SmokeFrames)
        {
            int age = f - born;
            if (age < 0 || age >= 14) continue;
            // Age runs from 0 to 13, so u reaches 1 on a ring's last frame, where its alpha is
            // down to 0.15.
            float u = age / 13f;
            var center = s_ChimneyTop + new Vector2(0.25f * u, 0.15f + 1.3f * u);
            float radius = 0.12f + 0.26f * u;
            var grey = Palette.Cloud.WithAlpha(1f - u * 0.85f);
            b.Arc(center, radius, 0.07f + 0.05f * (1f - u), 0f, 359f, grey);
        }
        return b.VertexCount == 0 ? null : b.ToMesh($"Smoke{f}");
    }

    static Mesh? Stars(int f)
    {
        var b = new ShapeBuilder();
        // Clods thrown up as the house breaks out.
        if (f >= PopFrame && f < PopFrame + 7)
        {
            float u = (f - PopFrame) / 6f;
            foreach (float dir in new[] { -1f, -0.45f, 0.5f, 1f })
            {
                // The clods follow a parabola: height 0.3 at u = 0, about 0.59 at the peak near u
                // = 0.36, and -0.3 on frame 10, below the ground line.
                var p = new Vector2(dir * (0.8f + 1.1f * u), 0.3f + 1.6f * u - 2.2f * u * u);
                b.Circle(p, 0.1f * (1f - 0.4f * u), new ShapeStyle(Palette.Bark, 0.03f, 0.1f));
            }
        }
        if (f >= BurstFrame)
        {
            // The float cast avoids integer division; u goes from 0 on frame 36 to 1 on frame 47,
            // the last one.
            float u = (f - BurstFrame) / (float)(FrameCount - 1 - BurstFrame), ease = 1f - (1f - u) * (1f - u) * (1f - u);
            Color[] colors = { Palette.Sun, Palette.Blush, Palette.Teal, Palette.Butter, Palette.Lilac, Palette.Tangerine, Palette.Mint, Palette.Coral };
            for (int i = 0; i < 8; i++)
            {
                // Fans the eight stars over an arch from about 14 to 166 degrees. The colour array
                // needs one entry for each.
                float angle = MathF.PI * (0.08f + 0.84f * i / 7f);
                var p = new Vector2(0f, 1.4f) + new Vector2(MathF.Cos(angle) * 2.3f, MathF.Sin(angle) * 1.9f) * (0.35f + 0.65f * ease);
                Star(b, p, 0.16f + 0.14f * ease, f * 9f + i * 20f, colors[i]);
            }
        }
        return b.VertexCount == 0 ? null : b.ToMesh($"Stars{f}");
    }

    static void Star(ShapeBuilder b, Vector2 center, float radius, float degrees, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            // Ten corners 36 degrees apart, even ones on the tips and odd ones in the notches; the
            // added 90 points the first tip up when degrees is 0.
            float a = (degrees + 90f + k * 36f) * MathF.PI / 180f;
            float r = k % 2 == 0 ? radius : radius * 0.48f;
            points[k] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        b.Polygon(points, new ShapeStyle(color, 0.04f, 0.2f));
    }
}
