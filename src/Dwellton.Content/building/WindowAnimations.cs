/*
 * Builds the flip-book animations for the floors' windows, one asset for each pairing of floor and
 * kind. Declare registers the assets, and their callbacks run Build, which has FlipBook ask for a
 * mesh per frame and layer: glass, host, then curtains. The host and curtains get the clip's time
 * as 0 to 1 and work out their pose from it through Rise and Openness, so no state passes from
 * frame to frame. Size is the shared measure that keeps the three layers lined up.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Engine;
using WendleMesh;

namespace Dwellton.Content.Building;

/// <summary>
/// The floors' animated windows, all from one builder: curtains opening with the host peeking out, a wave, an
/// idle bob with swaying curtains and a gag (a duck down and a pop up with a wink), in each floor's colours.
/// </summary>
public static class WindowAnimations
{
    public const int FramesPerSecond = 12;
    public static readonly Vector2 Size = new(1.9f, 1.6f);

    /// <summary>
    /// The values index s_Frames and the names go into the asset paths, so reordering needs the
    /// frame counts reordered too, and renaming moves the assets.
    /// </summary>
    public enum Kind { Curtains, Wave, Idle, Gag }

    /// <summary>
    /// Frames per clip, in the order of Kind. At 12 frames a second the 14 of Curtains last about
    /// 1.17 s and the 20 of Gag about 1.67 s.
    /// </summary>
    static readonly int[] s_Frames = { 14, 16, 16, 20 };

    /// <summary>The colour of each floor's host, who lives behind the window.</summary>
    static readonly Color[] s_Hosts = { Palette.Tangerine, Palette.Coral, Palette.Teal, Palette.Berry, Palette.Tangerine, Palette.Sun, Palette.Lilac, Palette.Leaf };

    public static string PathOf(int floor, Kind kind) => $"Assets/Dwellton/Animations/Building/Window{BuildingArt.FloorNames[floor]}{kind}.asset";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        for (int floor = 0; floor < BuildingArt.FloorCount; floor++)
            foreach (var kind in Enum.GetValues<Kind>())
            {
                // The for loop has a single floor variable, so a callback run after the loop would
                // see its final value; the copy pins the floor for each asset.
                int f = floor;
                var k = kind;
                c.Asset(PathOf(f, k), _ => Build(f, k), bundle: Shell.GameContentInfo.ResourceBundle);
            }
    }

    /// <summary>
    /// The floor indexes the names, wall colours and hosts, and s_Hosts has eight entries, so a new
    /// floor needs a host colour as well.
    /// </summary>
    public static MeshAnimation Build(int floor, Kind kind)
    {
        int frames = s_Frames[(int)kind];
        // Dividing by frames - 1 makes the first frame t = 0 and the last exactly t = 1. The glass
        // takes no time, so it is the same in each frame.
        return FlipBook.Build($"Window{BuildingArt.FloorNames[floor]}{kind}", frames, 3, FramesPerSecond, 100, (f, layer) => layer switch
        {
            0 => Glass(floor),
            1 => Host(floor, kind, f / (float)(frames - 1), f),
            _ => Curtains(floor, kind, f / (float)(frames - 1)),
        });
    }

    static Mesh Glass(int floor)
    {
        var b = new ShapeBuilder();
        var wall = BuildingArt.FloorColors[floor];
        // The surround is 0.3 larger than the opening, which leaves a 0.15 border on each side.
        b.RoundedRect(Vector2.Zero, Size + new Vector2(0.3f, 0.3f), 0.4f, new ShapeStyle(Palette.Darker(wall, 0.25f), 0.07f, 0.2f));
        Span<Vector2> glass = stackalloc Vector2[] { new(-Size.X / 2f, -Size.Y / 2f), new(Size.X / 2f, -Size.Y / 2f), new(Size.X / 2f, Size.Y / 2f), new(-Size.X / 2f, Size.Y / 2f) };
        b.Gradient(glass, Palette.Butter, Palette.Lighter(Palette.Tangerine, 0.35f));
        b.Glow(new Vector2(0f, 0.35f), new Vector2(0.7f, 0.4f), Palette.Cream, 0.5f);
        return b.ToMesh("WindowGlass");
    }

    /// <summary>How far the host has risen into the window (0 hidden, 1 up) at time t of the clip.</summary>
    static float Rise(Kind kind, float t) => kind switch
    {
        Kind.Curtains => Smooth(Math.Clamp((t - 0.45f) / 0.45f, 0f, 1f)) * (1f + 0.12f * MathF.Sin(Math.Clamp((t - 0.9f) * 10f, 0f, MathF.PI))),
        Kind.Gag => t < 0.3f ? 1f - Smooth(t / 0.3f) : t < 0.45f ? 0f : Math.Min(1.15f, Smooth((t - 0.45f) / 0.2f) * 1.15f) - (t > 0.65f ? 0.15f * Smooth((t - 0.65f) / 0.35f) : 0f),
        _ => 1f,
    };

    /// <summary>
    /// Eases from 0 to 1 with a flat start and end. It holds only for x from 0 to 1: past 1 the
    /// curve turns back down, and 1.5 gives 0.
    /// </summary>
    static float Smooth(float x) => x * x * (3f - 2f * x);

    static Mesh? Host(int floor, Kind kind, float t, int frame)
    {
        float rise = Rise(kind, t);
        // A hidden host yields no mesh for the frame. In Curtains this covers frames 0 to 6: frame
        // 6 is t = 0.46, where the rise is only about 0.002.
        if (rise <= 0.01f) return null;
        var color = s_Hosts[floor];
        var b = new ShapeBuilder();
        float bob = kind == Kind.Idle ? 0.05f * MathF.Sin(t * MathF.Tau) : 0f;
        // The sill is at y = -0.8. The centre climbs from -1.35 at rise 0 to -0.4 at rise 1, and
        // the face and arm are placed relative to it, so they move along.
        var c = new Vector2(0f, -Size.Y / 2f - 0.55f + rise * 0.95f + bob);
        b.Ellipse(c, new Vector2(0.62f, 0.58f), new ShapeStyle(color, 0.07f, 0.22f));
        b.Ellipse(c + new Vector2(0f, -0.22f), new Vector2(0.36f, 0.22f), ShapeStyle.Flat(Palette.Lighter(color, 0.45f)));
        bool wink = kind == Kind.Gag && t > 0.62f;
        // The blink lasts a single frame, a twelfth of a second.
        bool blink = kind == Kind.Idle && frame == 9;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var eye = c + new Vector2(0.22f * side, 0.12f);
            if ((wink && side > 0f) || blink) b.Arc(eye + new Vector2(0f, -0.05f), 0.09f, 0.05f, 20f, 160f, Palette.Ink);
            else
            {
                b.Ellipse(eye, new Vector2(0.14f, 0.17f), new ShapeStyle(Palette.Cream, 0.035f, 0.05f, Palette.Ink));
                b.Ellipse(eye + new Vector2(0.02f, -0.03f), new Vector2(0.08f, 0.1f), ShapeStyle.Flat(Palette.Ink));
                b.Circle(eye + new Vector2(0.045f, 0.03f), 0.03f, ShapeStyle.Flat(Color.White));
            }
            b.Ellipse(c + new Vector2(0.42f * side, -0.08f), new Vector2(0.1f, 0.06f), ShapeStyle.Flat(Palette.Blush.WithAlpha(0.75f)));
        }
        // The threshold matches the wink's, so the grin and tongue appear together with it, first
        // at frame 12 of 20; change both together.
        if (kind == Kind.Gag && t > 0.62f)
        {
            b.Arc(c + new Vector2(0f, -0.02f), 0.14f, 0.05f, 200f, 340f, Palette.Ink);
            b.Ellipse(c + new Vector2(0.03f, -0.18f), new Vector2(0.07f, 0.08f), ShapeStyle.Flat(Palette.Berry));
        }
        else b.Arc(c + new Vector2(0f, -0.01f), 0.13f, 0.05f, 205f, 335f, Palette.Ink);
        if (kind == Kind.Wave)
        {
            // Two full swings per clip, ending where they began. The absolute value below lifts
            // the hand at both ends of a swing.
            float swing = MathF.Sin(t * MathF.Tau * 2f) * 0.5f;
            var hand = c + new Vector2(0.72f + 0.08f * swing, 0.35f + 0.05f * MathF.Abs(swing));
            // The arm stays upright and is centred halfway between the shoulder and the hand, so
            // it follows the wave without turning.
            b.RoundedRect((c + new Vector2(0.5f, 0f) + hand) / 2f, new Vector2(0.14f, 0.45f), 0.07f, new ShapeStyle(color, 0.04f, 0.2f));
            b.Circle(hand, 0.13f, new ShapeStyle(color, 0.04f, 0.2f));
        }
        // The body reaches below the sill even when fully up, so the finished mesh is cut there.
        // Host parts must be added before this step to be cut too.
        return FlipBook.ClippedBelow(b.ToMesh("Host"), -Size.Y / 2f);
    }

    /// <summary>How open the curtains are: 0 drawn shut, 1 tied back.</summary>
    static float Openness(Kind kind, float t) => kind switch
    {
        Kind.Curtains => Smooth(Math.Clamp(t / 0.55f, 0f, 1f)),
        Kind.Idle => 0.92f + 0.05f * MathF.Sin(t * MathF.Tau),
        _ => 1f,
    };

    static Mesh Curtains(int floor, Kind kind, float t)
    {
        float open = Openness(kind, t);
        // Borrows the wall colour from three floors on, wrapping round at the top, so the cloth
        // differs from its own wall's entry.
        var cloth = Palette.Lighter(BuildingArt.FloorColors[(floor + 3) % BuildingArt.FloorCount], 0.15f);
        var b = new ShapeBuilder();
        // Shut, each curtain is 0.95 wide and the two meet in the middle; fully open, each top
        // edge shrinks to about 0.27.
        float halfW = Size.X / 2f, top = Size.Y / 2f, width = halfW * (1f - 0.72f * open);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            float outer = side * halfW, inner = side * (halfW - width);
            var points = new List<Vector2> { new(outer, top), new(inner, top) };
            // The free edge bulges a little and is gathered toward the tie when open.
            for (int i = 1; i <= 8; i++)
            {
                float y = top - i / 8f * Size.Y;
                // Pulls the free edge outward, most at half height and not at all at the bottom.
                // With the curtains shut it is zero, leaving only the ripple.
                float gather = open * 0.35f * MathF.Sin(i / 8f * MathF.PI) * side;
                points.Add(new Vector2(inner + gather + 0.04f * MathF.Sin(i * 1.7f + t * 6f) * side, y));
            }
            points.Add(new Vector2(outer, -top));
            // The right curtain mirrors the left, which flips the direction its outline runs;
            // reversing gives both the same winding.
            if (side > 0f) points.Reverse();
            b.Polygon(points.ToArray(), new ShapeStyle(cloth, 0.05f, 0.2f));
        }
        // The rail and sill belong to the curtain layer, so they are rebuilt with each frame but
        // do not move.
        b.RoundedRect(new Vector2(0f, top + 0.06f), new Vector2(Size.X + 0.3f, 0.16f), 0.08f, new ShapeStyle(Palette.Bark, 0.04f));
        b.RoundedRect(new Vector2(0f, -top - 0.08f), new Vector2(Size.X + 0.45f, 0.2f), 0.1f, new ShapeStyle(Palette.Cream, 0.05f));
        return b.ToMesh("Curtains");
    }
}
