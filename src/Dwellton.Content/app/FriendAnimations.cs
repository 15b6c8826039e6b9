/*
 * Builds two flip-books of the same character, each with a shadow layer and a body layer. Body
 * draws the friend at rest and then squashes, stretches and lifts the mesh through FlipBook; Hop
 * gives the jump height that both the body and its shadow follow. The reaction's first and last
 * frames have the same pose as the idle's first, so the two join without a jump.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Sound;
using Engine;
using WendleMesh;

namespace Dwellton.Content.App;

/// <summary>A round friend's idle (breathing, a blink) and its reaction to a tap (a surprised hop with squash and stretch).</summary>
public static class FriendAnimations
{
    public const string IdlePath = "Assets/Dwellton/Animations/FriendIdle.asset";
    public const string ReactionPath = "Assets/Dwellton/Animations/FriendReaction.asset";
    public const string BoingPath = "Assets/Dwellton/Sounds/FriendBoing.wav";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        c.Asset(BoingPath, _ => Synth.Pop("FriendBoing", 0.8f));
        // 16 frames at 12 a second last 1.33 s. The shadow is drawn anew for each frame, but
        // FlipBook keeps a single mesh for equal art.
        c.Asset(IdlePath, _ => FlipBook.Build("FriendIdle", 16, 2, 12, 100, (f, l) => l == 0 ? Shadow(1f) : Body(f, idle: true)));
        c.Asset(ReactionPath, ctx =>
        {
            var boing = ctx.Get<AudioClip>(BoingPath);
            // The shadow shrinks as the friend rises, to about half its size near the top. The
            // sound starts on frame 2, where the hop begins.
            return FlipBook.Build("FriendReaction", 12, 2, 24, 100, (f, l) => l == 0 ? Shadow(1f - Hop(f) * 0.5f) : Body(f, idle: false),
                f => f == 2 ? new[] { boing } : null);
        });
    }

    /// <summary>
    /// Half a sine wave: 0 on frames 2 and 9, about 0.97 on frames 5 and 6, which lifts the body by
    /// about 1.27.
    /// </summary>
    static float Hop(int f) => f is >= 2 and <= 9 ? MathF.Sin((f - 2) / 7f * MathF.PI) : 0f;

    static Mesh Shadow(float size) => new ShapeBuilder().SoftShadow(Vector2.Zero, new Vector2(0.9f * size, 0.2f * size), 0.3f).ToMesh("FriendShadow");

    static Mesh Body(int f, bool idle)
    {
        float lift, sx, sy;
        if (idle)
        {
            // One full breath over the idle's 16 frames; the divisor must match the frame count or
            // the loop jumps. The blink on frame 12 falls where the body is lowest.
            float breath = MathF.Sin(f / 16f * MathF.Tau);
            (lift, sx, sy) = (0f, 1f - 0.03f * breath, 1f + 0.04f * breath);
        }
        else
        {
            // Frames 1 and 10 are the squashes before take-off and on landing; the other frames
            // take their stretch from the hop.
            float hop = Hop(f);
            (lift, sx, sy) = f switch
            {
                1 => (0f, 1.2f, 0.8f),
                10 => (0f, 1.18f, 0.84f),
                _ => (1.3f * hop, 1f - 0.12f * hop, 1f + 0.15f * hop),
            };
        }
        var b = new ShapeBuilder();
        b.Ellipse(new Vector2(0f, 0.8f), new Vector2(0.85f, 0.8f), new ShapeStyle(Palette.Teal, 0.07f, 0.2f));
        b.Ellipse(new Vector2(0f, 0.62f), new Vector2(0.5f, 0.4f), ShapeStyle.Flat(Palette.Mint.WithAlpha(0.8f)));
        bool blink = idle && f == 12;
        bool surprised = !idle && f >= 2 && f <= 9;
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            var eye = new Vector2(x, 1.0f);
            if (blink) b.Arc(eye + new Vector2(0f, 0.06f), 0.13f, 0.06f, 200f, 340f, Palette.Ink);
            else
            {
                float r = surprised ? 0.24f : 0.19f;
                b.Ellipse(eye, new Vector2(r * 0.85f, r), new ShapeStyle(Color.White, 0.045f, 0.05f, Palette.Ink));
                b.Ellipse(eye + new Vector2(0f, -0.03f), new Vector2(r * 0.45f, r * 0.55f), ShapeStyle.Flat(Palette.Ink));
                b.Circle(eye + new Vector2(-0.04f, 0.05f), r * 0.18f, ShapeStyle.Flat(Color.White));
            }
        }
        if (surprised) b.Ellipse(new Vector2(0f, 0.62f), new Vector2(0.1f, 0.13f), ShapeStyle.Flat(Palette.Ink));
        else b.Arc(new Vector2(0f, 0.72f), 0.16f, 0.055f, 215f, 325f, Palette.Ink);
        var mesh = b.ToMesh($"Friend{(idle ? "Idle" : "Hop")}{f}");
        // The body's base lies at y = 0, so scaling about the origin keeps it on the ground.
        return FlipBook.Transformed(mesh, Vector2.Zero, new Vector2(sx, sy), new Vector2(0f, lift));
    }
}
