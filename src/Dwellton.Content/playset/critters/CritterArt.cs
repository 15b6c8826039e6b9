/*
 * Turns one critter's traits into meshes: body, ground shadow, feelers, wings, tail and leg bones.
 * The methods share only the traits kept at construction and each call builds a new mesh, so they
 * can be called in any order. A part is drawn about the point it will hang from, and
 * CritterBuilder places its object at the matching root on the body. Body chooses its pattern by
 * the critter's Extra, then adds the cheeks that all patterns share.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Characters;
using Engine;

namespace Dwellton.Content.Playset.Critters;

/// <summary>The drawn parts of a critter, each about its part's pivot; eyes and mouths come from the face art.</summary>
public sealed class CritterArt
{
    readonly CritterTraits m_Spec;

    public CritterArt(CritterTraits traits)
    {
        m_Spec = traits;
        // The face art takes character traits, so the critter's numbers are fitted into that
        // record: both body radii go in doubled, as full extents, and the eye gap goes in times
        // five. Changing a body radius therefore changes what the face art receives as well.
        Eyes = new FaceArt(new CharacterTraits(traits.Name, 1f, traits.Body, traits.Belly, traits.Belly, traits.Body, traits.BodyRadii.X * 2f,
            traits.BodyRadii.Y * 2f, traits.EyeGap * 5f, traits.BodyRadii.Y, traits.LegDrop, 0f, traits.LegWidth, EarShape.Feelers,
            TailShape.None, false, traits.EyeSize, traits.VoicePitch));
    }

    public FaceArt Eyes { get; }

    Vector2 R => m_Spec.BodyRadii;
    float S => m_Spec.Size;
    /// <summary>
    /// Shared by body, bird crest and tail, so that those parts match.
    /// </summary>
    ShapeStyle BodyStyle => new(m_Spec.Body, 0.07f, 0.22f);
    /// <summary>
    /// Far legs are darkened more than near ones (0.28 against 0.12), which tells the two rows
    /// apart where they cross.
    /// </summary>
    Color LegColour(bool far) => Palette.Darker(m_Spec.Body, far ? 0.28f : 0.12f);

    public Mesh Shadow()
        => new ShapeBuilder().SoftShadow(new Vector2(0f, m_Spec.FootY + 0.02f), new Vector2(R.X * 1.15f, 0.14f * S), 0.26f).ToMesh("CritterShadow");

    public Mesh Body()
    {
        var b = new ShapeBuilder();
        var r = R;
        var belly = new ShapeStyle(m_Spec.Belly, 0f, 0.12f);
        var cheek = ShapeStyle.Flat(Palette.Blush.WithAlpha(0.7f));
        // Cheek height, 1.1 eye sizes below the face line: an eye size of 0.2 puts the cheeks 0.22
        // under FaceY.
        float cy = m_Spec.FaceY - m_Spec.EyeSize * 1.1f;
        // Within each case the order of calls is the order of painting: shell first, then belly,
        // spots and shine on top of it.
        switch (m_Spec.Extra)
        {
            case CritterExtra.Antennae: // a beetle: a domed shell parted down the middle, with spots
                b.Ellipse(Vector2.Zero, r, BodyStyle);
                b.Ellipse(new Vector2(0f, -r.Y * 0.28f), new Vector2(r.X * 0.72f, r.Y * 0.62f), belly);
                b.RoundedRect(new Vector2(0f, r.Y * 0.62f), new Vector2(0.05f, r.Y * 0.6f), 0.025f, ShapeStyle.Flat(Palette.OutlineOf(m_Spec.Body)));
                // The first two numbers are fractions of the body radii, the third scales with
                // Size. Because y is stretched by 1.4, the first spot lands at -0.42 of the width
                // radius and 0.588 of the height radius, still on the shell.
                foreach (var (x, y, s) in new[] { (-0.42f, 0.42f, 0.1f), (0.45f, 0.36f, 0.08f), (-0.62f, 0.05f, 0.07f), (0.64f, 0.02f, 0.09f) })
                    b.Circle(new Vector2(x * r.X, y * r.Y * 1.4f), s * S, ShapeStyle.Flat(Palette.Lighter(m_Spec.Body, 0.35f)));
                b.Ellipse(new Vector2(-r.X * 0.35f, r.Y * 0.62f), new Vector2(0.13f, 0.06f) * S, ShapeStyle.Flat(Color.White.WithAlpha(0.55f)));
                break;
            case CritterExtra.Tail: // a newt: plump, a pale belly and freckles
                b.Ellipse(Vector2.Zero, r, BodyStyle);
                b.Ellipse(new Vector2(0f, -r.Y * 0.3f), new Vector2(r.X * 0.68f, r.Y * 0.55f), belly);
                // Fractions of the body radii; even the freckle nearest the rim, (0.05, 0.82),
                // keeps its centre inside the body's ellipse.
                foreach (var (x, y) in new[] { (-0.55f, 0.55f), (-0.25f, 0.72f), (0.3f, 0.7f), (0.6f, 0.5f), (0.05f, 0.82f) })
                    b.Circle(new Vector2(x * r.X, y * r.Y), 0.055f * S, ShapeStyle.Flat(Palette.Butter));
                b.Ellipse(new Vector2(-r.X * 0.4f, r.Y * 0.6f), new Vector2(0.14f, 0.06f) * S, ShapeStyle.Flat(Color.White.WithAlpha(0.45f)));
                break;
            case CritterExtra.Wings: // a bird: round, a cream chest, a crest and a little beak
                // The crest is drawn before the body so that the body covers its roots. The middle
                // tuft, h = 0.3, runs from 0.045 below the crown to 0.315 above it, times Size.
                foreach (var (x, h) in new[] { (-0.09f, 0.22f), (0.02f, 0.3f), (0.12f, 0.2f) })
                    b.Ellipse(new Vector2(x * S, r.Y + h * 0.45f * S), new Vector2(0.06f, h * 0.6f) * S, BodyStyle);
                b.Ellipse(Vector2.Zero, r, BodyStyle);
                b.Ellipse(new Vector2(0f, -r.Y * 0.32f), new Vector2(r.X * 0.62f, r.Y * 0.55f), belly);
                b.Ellipse(new Vector2(-r.X * 0.38f, r.Y * 0.52f), new Vector2(0.11f, 0.05f) * S, ShapeStyle.Flat(Color.White.WithAlpha(0.5f)));
                break;
            default: // a puff: a fluffy round ball
            {
                var puffs = new List<(Vector2, float)>();
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen bumps, about 25.7 degrees apart, centred at 0.82 of the radii. With
                    // a radius of 0.28 of the body's they overlap their neighbours and reach 1.1
                    // times the body radius on the x axis, so the puff is a little larger than its
                    // traits say.
                    float a = i * MathF.Tau / 14f;
                    puffs.Add((new Vector2(MathF.Cos(a) * r.X * 0.82f, MathF.Sin(a) * r.Y * 0.82f), r.X * 0.28f));
                }
                // Fills the hole in the middle of the ring: the bumps reach inward only to about
                // 0.54 of the width radius.
                puffs.Add((Vector2.Zero, r.X * 0.8f));
                b.Blob(puffs.ToArray(), BodyStyle);
                b.Ellipse(new Vector2(0f, -r.Y * 0.25f), new Vector2(r.X * 0.6f, r.Y * 0.5f), belly);
                b.Ellipse(new Vector2(-r.X * 0.4f, r.Y * 0.55f), new Vector2(0.12f, 0.06f) * S, ShapeStyle.Flat(Color.White.WithAlpha(0.55f)));
                break;
            }
        }
        b.Ellipse(new Vector2(-m_Spec.EyeGap * 1.75f, cy), new Vector2(0.1f, 0.06f) * S, cheek);
        b.Ellipse(new Vector2(m_Spec.EyeGap * 1.75f, cy), new Vector2(0.1f, 0.06f) * S, cheek);
        // The beak comes after the cheeks, which all patterns share, so that it lies over the
        // finished face. It cannot move up into the switch without losing that.
        if (m_Spec.Extra == CritterExtra.Wings)
        {
            float by = m_Spec.FaceY - m_Spec.EyeSize * 0.75f;
            Span<Vector2> beak = stackalloc Vector2[] { new(-0.1f * S, by + 0.05f * S), new(0.1f * S, by + 0.05f * S), new(0f, by - 0.1f * S) };
            b.Polygon(beak, new ShapeStyle(Palette.Tangerine, 0.035f, 0.2f));
        }
        return b.ToMesh(m_Spec.Name + "Body");
    }

    /// <summary>A feeler about its root, leaning outward, with a round knob on its tip.</summary>
    public Mesh Feeler(int side)
    {
        var b = new ShapeBuilder();
        // CritterBuilder uses the same tip, (0.12, 0.45) times Size, as the end point of the
        // swinging arm; change both together.
        var tip = new Vector2(side * 0.12f, 0.45f) * S;
        var colour = Palette.Darker(m_Spec.Body, 0.2f);
        int n = 8;
        for (int i = 0; i <= n; i++)
        {
            // Height grows with t and sideways lean with its square, so the feeler leaves the head
            // upright and bends outward late: at t = 0.5 it is half way up but only a quarter of
            // the way out. Nine circles lie close enough to overlap into a line.
            float t = i / (float)n;
            var p = new Vector2(tip.X * t * t, tip.Y * t);
            b.Circle(p, 0.035f * S, ShapeStyle.Flat(colour));
        }
        var knob = m_Spec.Extra == CritterExtra.Feelers ? Palette.Blush : Palette.Lighter(m_Spec.Body, 0.3f);
        b.Circle(tip, (m_Spec.Extra == CritterExtra.Feelers ? 0.1f : 0.075f) * S, new ShapeStyle(knob, 0.035f, 0.25f));
        return b.ToMesh(m_Spec.Name + "Feeler");
    }

    /// <summary>The stalk of a bendy feeler, from its root at the origin up to its tip, without the knob.</summary>
    public Mesh FeelerStalk(int side)
    {
        var b = new ShapeBuilder();
        // The knob is hung at this same tip by CritterBuilder, so a different length or lean here
        // would part stalk and knob.
        var tip = new Vector2(side * 0.12f, 0.45f) * S;
        var colour = Palette.Darker(m_Spec.Body, 0.2f);
        int n = 10;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            b.Circle(new Vector2(tip.X * t * t, tip.Y * t), 0.035f * S, ShapeStyle.Flat(colour));
        }
        return b.ToMesh(m_Spec.Name + "FeelerStalk");
    }

    /// <summary>The round knob at a bendy feeler's tip, about its middle.</summary>
    public Mesh FeelerKnob()
    {
        var b = new ShapeBuilder();
        // Drawn about its own middle because the knob is a separate object that rides on the bent
        // stalk.
        b.Circle(Vector2.Zero, 0.1f * S, new ShapeStyle(Palette.Blush, 0.035f, 0.25f));
        b.Circle(new Vector2(-0.03f, 0.03f) * S, 0.03f * S, ShapeStyle.Flat(Palette.Lighter(Palette.Blush, 0.5f)));
        return b.ToMesh(m_Spec.Name + "FeelerKnob");
    }

    /// <summary>A rounded wing about its shoulder, reaching out to one side.</summary>
    public Mesh Wing(int side)
    {
        var b = new ShapeBuilder();
        var style = new ShapeStyle(Palette.Darker(m_Spec.Body, 0.08f), 0.06f, 0.2f);
        // The ellipse starts 0.04 behind the shoulder, times Size, so the wing overlaps its pivot
        // and shows no gap when it turns.
        b.Ellipse(new Vector2(side * 0.28f, -0.08f) * S, new Vector2(0.32f, 0.2f) * S, style);
        // Three feather tips, each 0.1 further out and 0.04 lower than the last; the outermost
        // reaches 0.72 from the shoulder, times Size.
        for (int i = 0; i < 3; i++)
            b.Ellipse(new Vector2(side * (0.4f + 0.1f * i), -0.16f - 0.04f * i) * S, new Vector2(0.12f, 0.07f) * S, style);
        return b.ToMesh(m_Spec.Name + "Wing" + (side < 0 ? "Left" : "Right"));
    }

    /// <summary>A tapering tail about its root, reaching left and curling up at the tip.</summary>
    public Mesh Tail()
    {
        var b = new ShapeBuilder();
        var circles = new List<(Vector2, float)>();
        for (int i = 0; i <= 10; i++)
        {
            // Before Size is applied, the radius shrinks from 0.17 at the root to 0.051 at the
            // tip, while the height rises with the square of t from -0.02 to 0.18. That keeps the
            // tail nearly level at first and curls its end.
            float t = i / 10f;
            circles.Add((new Vector2(-0.75f * t, 0.1f * t * t * 2f - 0.02f) * S, 0.17f * (1f - 0.7f * t) * S));
        }
        b.Blob(circles.ToArray(), BodyStyle);
        b.Circle(new Vector2(-0.45f, 0.05f) * S, 0.04f * S, ShapeStyle.Flat(Palette.Butter));
        return b.ToMesh(m_Spec.Name + "Tail");
    }

    /// <summary>A bone hanging down from its pivot; the lower one ends in a round foot.</summary>
    public Mesh Bone(float length, bool far, bool foot)
    {
        var b = new ShapeBuilder();
        float w = m_Spec.LegWidth;
        var style = new ShapeStyle(LegColour(far), 0.045f, 0.15f);
        // Adding the width to the length centres the rounded ends on the two joints, so a bent
        // knee stays covered. A bone of length 0.3 and width 0.1 runs from 0.05 above the pivot to
        // 0.35 below it.
        b.RoundedRect(new Vector2(0f, -length * 0.5f), new Vector2(w, length + w), w * 0.5f, style);
        if (foot) b.Ellipse(new Vector2(0f, -length), new Vector2(w * 0.95f, w * 0.6f), style);
        return b.ToMesh(m_Spec.Name + (foot ? "Shin" : "Thigh") + (far ? "Far" : "Near"));
    }
}
