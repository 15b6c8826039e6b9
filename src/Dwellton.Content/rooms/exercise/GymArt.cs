/*
 * Draws the gym as meshes: the hall and floor behind everything, then the mats, boards, numerals,
 * exercise props, sweat drops and stars. Each public method fills its own ShapeBuilder and returns
 * a named mesh, and none of them depends on another having run. Shapes added later cover earlier
 * ones, so the order of the calls is the order of the layers, from shadow to highlight.
 * Coordinates are local to the mesh; only the hall and the floor take a floorY, and they must get
 * the same one for their edges to meet.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Building;
using Engine;

namespace Dwellton.Content.Rooms.Exercise;

/// <summary>The gym's drawings: a sunny hall, its floor, mats, chalkboards, numerals and the exercise props.</summary>
public static class GymArt
{
    public static readonly Color WallTop = new(1f, 0.93f, 0.8f, 1f);
    public static readonly Color WallLow = new(1f, 0.82f, 0.7f, 1f);
    public static readonly Color Wood = new(0.9f, 0.64f, 0.4f, 1f);
    public static readonly Color WoodDark = new(0.74f, 0.48f, 0.28f, 1f);
    public static readonly Color Chalkboard = new(0.22f, 0.42f, 0.36f, 1f);
    public static readonly Color Iron = new(0.36f, 0.38f, 0.5f, 1f);

    /// <summary>
    /// Only the foot of the wall, the sunlight and the skirting follow floorY; the windows and wall
    /// bars stay at fixed heights, so a much higher floor would run into them.
    /// </summary>
    public static Mesh Hall(float floorY)
    {
        var b = new ShapeBuilder();
        Span<Vector2> wall = stackalloc Vector2[] { new(-ScenePart.ReachX, floorY), new(ScenePart.ReachX, floorY), new(ScenePart.ReachX, 8f), new(-ScenePart.ReachX, 8f) };
        b.Gradient(wall, WallTop, WallLow);
        // Tall windows with sky, a sun patch and white frames.
        Span<Vector2> pane = stackalloc Vector2[4];
        // The pane's four corners are allocated once and refilled for each window, because stack
        // memory taken inside a loop is not given back until the method returns.
        foreach (float x in new[] { -8.6f, -3.4f, 3.4f, 8.6f })
        {
            var frame = new ShapeStyle(Palette.Cream, 0.08f, 0.1f, Palette.OutlineOf(Palette.Peach));
            // The frame goes first and the sky over it. It is 1.3 wide to each side and the pane
            // 1.05, which leaves a white border of 0.25.
            b.RoundedRect(new Vector2(x, 2.6f), new Vector2(2.6f, 4.6f), 1.2f, frame);
            pane[0] = new(x - 1.05f, 0.5f);
            pane[1] = new(x + 1.05f, 0.5f);
            pane[2] = new(x + 1.05f, 4.2f);
            pane[3] = new(x - 1.05f, 4.2f);
            b.Gradient(pane, Palette.SkyTop, Palette.SkyBottom);
            b.Ellipse(new Vector2(x + 0.4f, 1.1f), new Vector2(0.7f, 0.32f), ShapeStyle.Flat(Palette.Cloud.WithAlpha(0.85f)));
            b.RoundedRect(new Vector2(x, 2.4f), new Vector2(0.1f, 3.9f), 0.05f, ShapeStyle.Flat(Palette.Cream));
            b.RoundedRect(new Vector2(x, 2.6f), new Vector2(2.2f, 0.1f), 0.05f, ShapeStyle.Flat(Palette.Cream));
            b.Glow(new Vector2(x + 0.6f, floorY + 0.1f), new Vector2(1.6f, 0.3f), Palette.Sun, 0.22f);
        }
        // Wall bars between the windows.
        foreach (float x in new[] { -6f, 6f })
        {
            var rail = new ShapeStyle(Wood, 0.05f, 0.2f, Palette.OutlineOf(Wood));
            b.RoundedRect(new Vector2(x - 0.7f, 1.8f), new Vector2(0.22f, 6.2f), 0.1f, rail);
            b.RoundedRect(new Vector2(x + 0.7f, 1.8f), new Vector2(0.22f, 6.2f), 0.1f, rail);
            // Gives nine rungs, from -0.8 to 4.16; the next would be at 4.78, past the limit. They
            // stay within the uprights, which reach from -1.3 to 4.9.
            for (float y = -0.8f; y < 4.6f; y += 0.62f)
                b.RoundedRect(new Vector2(x, y), new Vector2(1.5f, 0.13f), 0.06f, new ShapeStyle(Palette.Lighter(Wood, 0.2f), 0.04f, 0.2f, Palette.OutlineOf(Wood)));
        }
        // Half a unit high with its centre 0.25 above floorY, so its lower edge sits on the floor
        // line.
        b.RoundedRect(new Vector2(0f, floorY + 0.25f), new Vector2(2f * ScenePart.ReachX, 0.5f), 0.08f, new ShapeStyle(Palette.Coral, 0.05f, 0.2f));
        return b.ToMesh("GymHall");
    }

    public static Mesh Banner()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0.1f, -0.15f), new Vector2(3.2f, 0.8f), 0.16f);
        // The corners run once round the cloth. The middle points at 2.6 lie 0.3 inside the
        // corners at 2.9, which cuts a notch into each end.
        Span<Vector2> cloth = stackalloc Vector2[] { new(-2.9f, 0.55f), new(2.9f, 0.55f), new(2.6f, 0f), new(2.9f, -0.55f), new(-2.9f, -0.55f), new(-2.6f, 0f) };
        b.Polygon(cloth, new ShapeStyle(Palette.Berry, 0.08f, 0.2f));
        foreach (float x in new[] { -2.1f, 2.1f })
            b.Polygon(BuildingArt.Star(new Vector2(x, 0f), 0.28f, 0.12f), new ShapeStyle(Palette.Sun, 0.04f, 0.2f, Palette.OutlineOf(Palette.Tangerine)));
        // The room's name goes in the middle (a text of the room's string table).
        return b.ToMesh("GymBanner");
    }

    /// <summary>
    /// Fills from floorY down to y -8. The seams and court lines are measured from floorY, so they
    /// move with the floor.
    /// </summary>
    public static Mesh Floor(float floorY)
    {
        var b = new ShapeBuilder();
        Span<Vector2> boards = stackalloc Vector2[] { new(-ScenePart.ReachX, -8f), new(ScenePart.ReachX, -8f), new(ScenePart.ReachX, floorY), new(-ScenePart.ReachX, floorY) };
        b.Gradient(boards, Palette.Lighter(Wood, 0.15f), WoodDark);
        // Six seams, from 0.5 to 3.5 below the floor line and 0.6 apart.
        for (int i = 0; i < 6; i++)
            b.RoundedRect(new Vector2(0f, floorY - 0.5f - i * 0.6f), new Vector2(2f * ScenePart.ReachX, 0.035f), 0.017f, ShapeStyle.Flat(WoodDark.WithAlpha(0.55f)));
        // Court lines: a long side line, a centre circle's top and a key.
        var line = ShapeStyle.Flat(Palette.Cream.WithAlpha(0.8f));
        b.RoundedRect(new Vector2(0f, floorY - 0.75f), new Vector2(26f, 0.07f), 0.03f, line);
        // Only the part from 20 to 160 degrees is drawn. The centre lies 3.8 down and the radius
        // is 2.4, so the top of the arc is 1.4 below the floor line.
        b.Arc(new Vector2(0f, floorY - 3.8f), 2.4f, 0.07f, 20f, 160f, Palette.Cream.WithAlpha(0.8f));
        b.RoundedRect(new Vector2(0f, floorY - 2.6f), new Vector2(0.07f, 1.8f), 0.03f, line);
        return b.ToMesh("GymFloor");
    }

    /// <summary>
    /// Centred on the origin, so a mat laid on the floor has to be raised by half its height, 0.17.
    /// </summary>
    public static Mesh Mat(Color color)
    {
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, -0.1f), new Vector2(1.35f, 0.3f), 0.2f);
        b.RoundedRect(new Vector2(0f, 0f), new Vector2(2.5f, 0.34f), 0.16f, new ShapeStyle(color, 0.06f, 0.25f));
        b.RoundedRect(new Vector2(0f, 0.06f), new Vector2(2.2f, 0.08f), 0.04f, ShapeStyle.Flat(Palette.Lighter(color, 0.45f)));
        return b.ToMesh("GymMat");
    }

    /// <summary>A small chalkboard hung on two ropes that run up out of view, its middle left free for the count.</summary>
    public static Mesh Board()
    {
        // The ropes reach from y 0.5 to 5.9 and are drawn before the board, whose top is at 0.725,
        // so their lower ends are hidden behind it.
        var b = new ShapeBuilder();
        foreach (float x in new[] { -0.55f, 0.55f })
            b.RoundedRect(new Vector2(x, 3.2f), new Vector2(0.06f, 5.4f), 0.03f, ShapeStyle.Flat(Palette.Bark));
        b.SoftShadow(new Vector2(0.06f, -0.08f), new Vector2(0.95f, 0.8f), 0.2f);
        b.RoundedRect(Vector2.Zero, new Vector2(1.7f, 1.45f), 0.22f, new ShapeStyle(Wood, 0.07f, 0.2f, Palette.OutlineOf(Wood)));
        b.RoundedRect(new Vector2(0f, 0.02f), new Vector2(1.42f, 1.16f), 0.14f, new ShapeStyle(Chalkboard, 0f, 0.12f));
        // The pegs have the same x as the ropes, so the ropes seem to hang from them; move both
        // together.
        b.Circle(new Vector2(-0.55f, 0.58f), 0.07f, ShapeStyle.Flat(Palette.Butter));
        b.Circle(new Vector2(0.55f, 0.58f), 0.07f, ShapeStyle.Flat(Palette.Butter));
        return b.ToMesh("GymBoard");
    }

    /// <summary>The count 0–10 in chunky outlined chalk numerals.</summary>
    public static Mesh Numeral(int n)
    {
        var b = new ShapeBuilder();
        // The outline is the numeral drawn in ink a little to every side, so crossing bars leave no seams.
        foreach (var d in new Vector2[] { new(-0.035f, 0f), new(0.035f, 0f), new(0f, -0.035f), new(0f, 0.035f), new(0.03f, -0.05f) })
            NumeralShape(b, n, d, ShapeStyle.Flat(Palette.Ink));
        // Drawn last and without a shift, so it covers the middle of the ink copies and leaves
        // only their rims. The fifth copy lies further down and to the right, which makes the rim
        // heavier there.
        NumeralShape(b, n, Vector2.Zero, new ShapeStyle(Palette.Cream, 0f, 0.12f));
        return b.ToMesh("GymNumeral" + n);
    }

    /// <summary>
    /// Draws one digit in the middle or two side by side. For 10, the division gives 1 on the left
    /// and the remainder 0 on the right, both at 0.66 instead of 0.78 so that the pair fits the
    /// board. Above 99 the left part would no longer be a single digit.
    /// </summary>
    static void NumeralShape(ShapeBuilder b, int n, Vector2 shift, ShapeStyle style)
    {
        if (n >= 10)
        {
            BuildingArt.Digit(b, n / 10, new Vector2(-0.3f, 0f) + shift, 0.66f, style);
            BuildingArt.Digit(b, n % 10, new Vector2(0.3f, 0f) + shift, 0.66f, style);
        }
        else BuildingArt.Digit(b, n, shift, 0.78f, style);
    }

    /// <summary>
    /// The scale applies to positions, sizes and corner radii but not to the styles, so a larger
    /// dumbbell keeps the same outline width.
    /// </summary>
    public static Mesh Dumbbell(Color color, float scale = 1f)
    {
        var b = new ShapeBuilder();
        var iron = new ShapeStyle(Iron, 0.04f, 0.2f);
        // The bar ends at 0.275 and the weights are centred at 0.27, so the weights, drawn after
        // it, hide its ends.
        b.RoundedRect(Vector2.Zero, new Vector2(0.55f, 0.1f) * scale, 0.05f * scale, iron);
        foreach (float x in new[] { -0.27f, 0.27f })
            b.RoundedRect(new Vector2(x, 0f) * scale, new Vector2(0.16f, 0.36f) * scale, 0.07f * scale, new ShapeStyle(color, 0.05f, 0.25f));
        return b.ToMesh("Dumbbell");
    }

    public static Mesh Barbell(Color color)
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(2.3f, 0.09f), 0.045f, new ShapeStyle(Iron, 0.035f, 0.2f));
        foreach (float x in new[] { -0.95f, 0.95f })
        {
            b.RoundedRect(new Vector2(x, 0f), new Vector2(0.16f, 0.62f), 0.07f, new ShapeStyle(color, 0.05f, 0.25f));
            // The factor puts the smaller plate outside the large one on either side: 0.95 becomes
            // 1.064. The bar reaches 1.15, so its tips still show.
            b.RoundedRect(new Vector2(x * 1.12f, 0f), new Vector2(0.1f, 0.42f), 0.05f, new ShapeStyle(Palette.Darker(color, 0.2f), 0.04f, 0.2f));
        }
        return b.ToMesh("Barbell");
    }

    /// <summary>Half a barbell for one hand: a plate outside the fist and the bar reaching in toward the other hand.</summary>
    public static Mesh HalfBarbell(Color color)
    {
        // The origin is where the fist holds the bar. The plates lie at negative x and the bar
        // reaches to 0.67 on the other side. Plate sizes and styles are those of Barbell, so the
        // two should be changed together.
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(0.28f, 0f), new Vector2(0.78f, 0.09f), 0.045f, new ShapeStyle(Iron, 0.035f, 0.2f));
        b.RoundedRect(new Vector2(-0.14f, 0f), new Vector2(0.16f, 0.62f), 0.07f, new ShapeStyle(color, 0.05f, 0.25f));
        b.RoundedRect(new Vector2(-0.27f, 0f), new Vector2(0.1f, 0.42f), 0.05f, new ShapeStyle(Palette.Darker(color, 0.2f), 0.04f, 0.2f));
        return b.ToMesh("HalfBarbell");
    }

    /// <summary>The balance block, centred on the origin (the exercise stands it on the floor by its bounds).</summary>
    public static Mesh Block(Color color)
    {
        // The rocker's lowest point is at -0.22 and the board's top at 0.21, which keeps the block
        // centred on the origin.
        var b = new ShapeBuilder();
        // A board on a half-round rocker.
        b.Ellipse(new Vector2(0f, -0.06f), new Vector2(0.36f, 0.16f), new ShapeStyle(Palette.Darker(color, 0.25f), 0.05f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.08f), new Vector2(1.9f, 0.26f), 0.12f, new ShapeStyle(color, 0.06f, 0.3f));
        b.RoundedRect(new Vector2(0f, 0.15f), new Vector2(1.65f, 0.06f), 0.03f, ShapeStyle.Flat(Palette.Lighter(color, 0.5f)));
        return b.ToMesh("BalanceBlock");
    }

    /// <summary>
    /// A mesh of its own, so the shadow can be placed apart from the block.
    /// </summary>
    public static Mesh BlockShadow()
    {
        var b = new ShapeBuilder();
        b.SoftShadow(Vector2.Zero, new Vector2(0.9f, 0.18f), 0.24f);
        return b.ToMesh("BlockShadow");
    }

    /// <summary>A hoop's front half (or back half), an ellipse arc around its centre.</summary>
    public static Mesh HoopHalf(Color color, bool front)
    {
        // Front and back are separate meshes, so a body can be placed between them in depth.
        var b = new ShapeBuilder();
        // The lower half of the ring passes in front of the body, the upper half behind it.
        float from = front ? 180f : 0f;
        // A wide band in the outline colour goes under a narrower one in the hoop's own colour;
        // the difference, 0.1 less 0.06, leaves a rim of 0.04 on either edge.
        Band(b, new Vector2(0.64f, 0.2f), 0.1f, from, Palette.OutlineOf(color));
        Band(b, new Vector2(0.64f, 0.2f), 0.06f, from, color);
        return b.ToMesh(front ? "HoopFront" : "HoopBack");
    }

    /// <summary>Half an elliptic ring of the given thickness, from <paramref name="fromDegrees"/> over 180°.</summary>
    static void Band(ShapeBuilder b, Vector2 radii, float thickness, float fromDegrees, Color color)
    {
        // Each step covers 7.5 degrees. A step ends at the angle where the next one begins, so the
        // quads meet without gaps.
        const int steps = 24;
        Span<Vector2> quad = stackalloc Vector2[4];
        var style = ShapeStyle.Flat(color);
        for (int i = 0; i < steps; i++)
        {
            float a0 = (fromDegrees + 180f * i / steps) * MathF.PI / 180f;
            float a1 = (fromDegrees + 180f * (i + 1) / steps) * MathF.PI / 180f;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The thickness goes to both sides of the radii, so the band is twice as wide as the
            // value. With radii (0.64, 0.2), thickness 0.1 and an angle of 180 degrees, the outer
            // corner is (-0.74, 0) and the inner one (-0.54, 0). A thickness over the smaller
            // radius would turn the inner edge inside out.
            quad[0] = (radii + new Vector2(thickness)) * d0;
            quad[1] = (radii + new Vector2(thickness)) * d1;
            quad[2] = (radii - new Vector2(thickness)) * d1;
            quad[3] = (radii - new Vector2(thickness)) * d0;
            b.Polygon(quad, style);
        }
    }

    /// <summary>The hopper ball, its centre at the origin, with a handle on top.</summary>
    public static Mesh Ball(Color color)
    {
        var b = new ShapeBuilder();
        // Drawn before the ball, which covers its lower part: the handle starts at 0.51, and the
        // ball's top is at 0.58.
        b.RoundedRect(new Vector2(0f, 0.62f), new Vector2(0.36f, 0.22f), 0.1f, new ShapeStyle(Palette.Darker(color, 0.15f), 0.05f, 0.2f));
        b.Circle(Vector2.Zero, 0.58f, new ShapeStyle(color, 0.07f, 0.35f));
        b.Ellipse(new Vector2(-0.2f, 0.24f), new Vector2(0.16f, 0.1f), ShapeStyle.Flat(Palette.Lighter(color, 0.6f).WithAlpha(0.8f)));
        return b.ToMesh("HopperBall");
    }

    public static Mesh BallShadow()
    {
        // Kept apart from the ball, so the shadow can stay on the floor while the ball hops.
        var b = new ShapeBuilder();
        b.SoftShadow(Vector2.Zero, new Vector2(0.7f, 0.16f), 0.26f);
        return b.ToMesh("BallShadow");
    }

    /// <summary>A low rack that holds the next prop.</summary>
    public static Mesh Rack()
    {
        // The origin is at the feet, unlike in most props here, so the rack is placed at floor
        // height. The shelf's top, where a prop would rest, is at 0.5.
        var b = new ShapeBuilder();
        b.SoftShadow(new Vector2(0f, 0.02f), new Vector2(0.75f, 0.15f), 0.2f);
        foreach (float x in new[] { -0.5f, 0.5f })
            b.RoundedRect(new Vector2(x, 0.22f), new Vector2(0.12f, 0.44f), 0.05f, new ShapeStyle(Iron, 0.035f, 0.2f));
        b.RoundedRect(new Vector2(0f, 0.44f), new Vector2(1.3f, 0.12f), 0.05f, new ShapeStyle(Palette.Lighter(Iron, 0.2f), 0.04f, 0.2f));
        return b.ToMesh("GymRack");
    }

    public static Mesh Bead()
    {
        // Drawn large, 2.4 high with the point at 1.4, so whoever shows it has to scale it down.
        var b = new ShapeBuilder();
        Span<Vector2> drop = stackalloc Vector2[] { new(0f, 1.4f), new(0.55f, 0.2f), new(0.7f, -0.35f), new(0.4f, -0.85f), new(0f, -1f), new(-0.4f, -0.85f), new(-0.7f, -0.35f), new(-0.55f, 0.2f) };
        b.Polygon(drop, new ShapeStyle(new Color(0.62f, 0.86f, 1f, 1f), 0.12f, 0.3f, new Color(0.3f, 0.55f, 0.85f, 1f)));
        b.Circle(new Vector2(-0.22f, -0.25f), 0.18f, ShapeStyle.Flat(Palette.Cloud));
        return b.ToMesh("SweatBead");
    }

    /// <summary>A flung drop, the bead's shape at its flying size, pointed end up (the art trails its flight).</summary>
    public static Mesh SweatDrop()
    {
        var b = new ShapeBuilder();
        // The bead's corners at about 0.11 of their size: the widest, 0.7, becomes 0.077. The
        // numbers are written out and not computed, so a new outline has to be entered in both
        // methods.
        Span<Vector2> drop = stackalloc Vector2[] { new(0f, 0.15f), new(0.063f, 0.02f), new(0.077f, -0.042f), new(0.042f, -0.095f), new(0f, -0.11f), new(-0.042f, -0.095f), new(-0.077f, -0.042f), new(-0.063f, 0.02f) };
        b.Polygon(drop, new ShapeStyle(new Color(0.66f, 0.88f, 1f, 1f), 0.016f, 0.3f, new Color(0.32f, 0.58f, 0.86f, 1f)));
        b.Circle(new Vector2(-0.025f, -0.03f), 0.021f, ShapeStyle.Flat(Palette.Cloud));
        return b.ToMesh("SweatDrop");
    }

    public static Mesh Star(Color color)
    {
        // Centred on the origin with a reach of 0.5, so it turns and scales about its middle.
        var b = new ShapeBuilder();
        b.Polygon(BuildingArt.Star(Vector2.Zero, 0.5f, 0.22f), new ShapeStyle(color, 0.06f, 0.2f, Palette.OutlineOf(color)));
        return b.ToMesh("GymStar");
    }
}
