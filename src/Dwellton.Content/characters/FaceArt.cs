/*
 * Draws the meshes a face is put together from, scaled to one character's traits. The constructor
 * turns eye size and head width into three base measures, and the drawing methods express their
 * shapes as fractions of these, so a face keeps its proportions at other sizes. Each call builds a
 * new mesh, so a caller that wants to share one has to keep it, as FaceBuilder does. Later shapes
 * in a builder lie over earlier ones.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Engine;

namespace Dwellton.Content.Characters;

/// <summary>The drawn pieces of a face: eye shapes, pupils and mouths, each centred on its part's origin.</summary>
public sealed class FaceArt
{
    readonly CharacterTraits m_Spec;

    public FaceArt(CharacterTraits traits)
    {
        m_Spec = traits;
        // Eye and Pupil are radii, not full sizes, and Mouth is half the mouth's width. An EyeSize
        // of 0.2 gives an eye of 0.164 by 0.2 and a pupil of 0.1 by 0.116.
        Eye = new Vector2(traits.EyeSize * 0.82f, traits.EyeSize);
        Pupil = new Vector2(traits.EyeSize * 0.5f, traits.EyeSize * 0.58f);
        Mouth = traits.HeadWidth * 0.2f;
    }

    public Vector2 Eye { get; }
    public Vector2 Pupil { get; }
    public float Mouth { get; }

    static readonly Color White = new(1f, 1f, 1f, 1f);
    ShapeStyle WhiteStyle => new(Palette.Cream, 0.035f, 0.06f, Palette.Ink);
    ShapeStyle Lid => new(Palette.Darker(m_Spec.Fur, 0.05f), 0f, 0.1f);
    /// <summary>
    /// Ink thickness for lids and mouths alike, so both grow with the eyes: an EyeSize of 0.2 gives
    /// 0.069.
    /// </summary>
    float Line => 0.045f + m_Spec.EyeSize * 0.12f;

    /// <summary>
    /// A mesh with no shapes in it, for blanking a part: setting it replaces the pupil, whereas an
    /// expression without a pupil mesh sets nothing for that part.
    /// </summary>
    public static Mesh Empty(string name) => new(name);

    public Mesh EyeOpen(float scale = 1f)
        => new ShapeBuilder().Ellipse(Vector2.Zero, Eye * scale, WhiteStyle).ToMesh("EyeOpen");

    /// <summary>The white with a lid lowered over its top part (0 none, 1 all).</summary>
    public Mesh EyeLidded(float cover, float tilt, string name)
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, Eye, WhiteStyle);
        // Maps cover to a height on the eye: 0 is the top edge, 0.5 the middle and 1 the bottom,
        // so 0.4 puts the lid line at 0.2 of the eye's height radius.
        float lidY = Eye.Y * (1f - 2f * cover);
        // The outline is widened by 0.036 so the lid also hides the 0.035 ink rim of the white.
        var top = Shapes.EllipseOutline(Vector2.Zero, Eye + new Vector2(0.036f))
            .Where(p => p.Y >= lidY + p.X * tilt).ToList();
        if (top.Count >= 3)
        {
            // With no tilt and a cover up to 0.5, the kept points have angles from 0 to 180
            // degrees, so sorting runs them from right to left over the top. The two corners added
            // next, left at the end and right at the start, close the shape along the lid line.
            top.Sort((a, c) => MathF.Atan2(a.Y, a.X).CompareTo(MathF.Atan2(c.Y, c.X)));
            top.Add(new Vector2(-Eye.X - 0.036f, lidY - Eye.X * tilt));
            top.Insert(0, new Vector2(Eye.X + 0.036f, lidY + Eye.X * tilt));
            b.Polygon(top.ToArray(), Lid);
            // A shallow piece of a large circle whose top touches lidY in the middle. 17 degrees
            // to each side reaches about 0.94 of the eye's width radius.
            b.Arc(new Vector2(0f, lidY - 3.2f * Eye.X), 3.2f * Eye.X, Line * 0.8f, 90f - 17f, 90f + 17f, Palette.Ink);
        }
        return b.ToMesh(name);
    }

    /// <summary>A closed lid: a soft downward curve of ink.</summary>
    public Mesh EyeClosed()
        => new ShapeBuilder().Arc(new Vector2(0f, Eye.Y * 0.55f), Eye.X * 1.05f, Line, 200f, 340f, Palette.Ink).ToMesh("EyeClosed");

    /// <summary>Happy arcs, smiling eyes.</summary>
    public Mesh EyeHappy()
        => new ShapeBuilder().Arc(new Vector2(0f, -Eye.Y * 0.45f), Eye.X * 0.95f, Line, 25f, 155f, Palette.Ink).ToMesh("EyeHappy");

    public Mesh EyeSpiral()
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, Eye, WhiteStyle);
        var ink = ShapeStyle.Flat(Palette.Ink);
        for (int i = 0; i < 22; i++)
        {
            // The dots wind outwards for nearly two turns, from 0.12 to 0.876 of the eye's width
            // radius; the height is stretched by Eye.Y / Eye.X to follow the eye's oval.
            float a = i * 0.55f, r = Eye.X * (0.12f + 0.036f * i);
            b.Circle(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * Eye.Y / Eye.X), Line * 0.45f, ink);
        }
        return b.ToMesh("EyeSpiral");
    }

    public Mesh PupilMesh(float scale = 1f, float keepBelow = float.NaN)
    {
        var b = new ShapeBuilder();
        var r = Pupil * scale;
        b.Ellipse(Vector2.Zero, r, new ShapeStyle(Palette.Ink, 0f, 0.25f));
        b.Circle(new Vector2(r.X * 0.35f, r.Y * 0.42f), r.X * 0.38f, ShapeStyle.Flat(White));
        b.Circle(new Vector2(-r.X * 0.38f, -r.Y * 0.4f), r.X * 0.16f, ShapeStyle.Flat(White));
        var mesh = b.ToMesh("Pupil");
        // NaN stands for no clipping because 0 is a real lid height, the one FaceBuilder asks for.
        // At 0 the upper half goes, large highlight included, and the small lower one stays.
        if (float.IsNaN(keepBelow)) return mesh;
        // Keep only what lies under the lid line: mirror, clip, mirror back.
        var flipped = FlipBook.Transformed(mesh, Vector2.Zero, new Vector2(1f, -1f), Vector2.Zero);
        // The height changes sign with the mirrored mesh: to keep what is under 0.02, a point at
        // 0.05 becomes -0.05, falls below -0.02 and is cut.
        var clipped = FlipBook.ClippedBelow(flipped, -keepBelow);
        var result = FlipBook.Transformed(clipped, Vector2.Zero, new Vector2(1f, -1f), Vector2.Zero);
        result.Name = "PupilLidded";
        return result;
    }

    // ---- mouths, centred on the mouth's origin ----

    ShapeStyle Inside => new(Palette.Darker(Palette.Berry, 0.45f), 0.03f, 0.1f, Palette.Ink);
    ShapeStyle Tongue => new(Palette.Blush, 0f, 0.2f);

    /// <summary>
    /// Width changes the arc's radius but not its centre, so a narrower smile also sits higher: the
    /// lowest point is at -0.4 of Mouth for width 1 and at -0.1 for 0.7.
    /// </summary>
    public Mesh Smile(float width = 1f)
        => new ShapeBuilder().Arc(new Vector2(0f, Mouth * 0.6f), Mouth * width, Line, 215f, 325f, Palette.Ink).ToMesh("Smile");

    public Mesh Frown()
        => new ShapeBuilder().Arc(new Vector2(0f, -Mouth * 0.85f), Mouth * 0.9f, Line, 40f, 140f, Palette.Ink).ToMesh("Frown");

    /// <summary>An open smile: a rounded half-moon with a tongue inside.</summary>
    public Mesh Grin(float open = 1f)
    {
        var b = new ShapeBuilder();
        var pts = new List<Vector2>();
        int n = 16;
        for (int i = 0; i <= n; i++)
        {
            // Runs from 180 to 360 degrees, the lower half of an ellipse; closing the polygon
            // gives the straight upper lip. Open scales only the depth, and the tongue by the same
            // factor, so it stays above the lower edge.
            float a = MathF.PI + MathF.PI * i / n;
            pts.Add(new Vector2(MathF.Cos(a) * Mouth * 1.1f, 0.02f + MathF.Sin(a) * Mouth * 0.9f * open));
        }
        b.Polygon(pts.ToArray(), Inside);
        b.Ellipse(new Vector2(0f, -Mouth * 0.55f * open), new Vector2(Mouth * 0.55f, Mouth * 0.28f * open), Tongue);
        return b.ToMesh("Grin");
    }

    public Mesh Oh(float size)
    {
        var b = new ShapeBuilder();
        b.Ellipse(Vector2.Zero, new Vector2(Mouth * 0.42f, Mouth * 0.52f) * size, Inside);
        // The tongue appears only above 1.2, so a flip-book that passes this size gains or loses
        // it between two frames.
        if (size > 1.2f) b.Ellipse(new Vector2(0f, -Mouth * 0.28f * size), new Vector2(Mouth * 0.28f, Mouth * 0.16f) * size, Tongue);
        return b.ToMesh(size > 1.2f ? "BigO" : "SmallO");
    }

    public Mesh Wavy(float phase = 0f)
    {
        var b = new ShapeBuilder();
        var ink = ShapeStyle.Flat(Palette.Ink);
        for (int i = 0; i <= 14; i++)
        {
            float x = -Mouth + 2f * Mouth * i / 14f;
            // Gives 2.6 waves across the mouth. A phase of one full turn returns to the starting
            // shape, which the dizzy flip-book uses to loop without a jump.
            b.Circle(new Vector2(x, MathF.Sin(x / Mouth * 2.6f * MathF.PI + phase) * Mouth * 0.16f), Line * 0.5f, ink);
        }
        return b.ToMesh("Wavy");
    }

    public Mesh TongueOut(float side = 0f)
    {
        var b = new ShapeBuilder();
        b.RoundedRect(new Vector2(side * Mouth * 0.4f, -Mouth * 0.35f), new Vector2(Mouth * 0.62f, Mouth * 0.85f), Mouth * 0.3f,
            new ShapeStyle(Palette.Blush, 0.03f, 0.15f, Palette.OutlineOf(Palette.Berry)));
        // The same arc as Smile, added after the tongue so the lip line crosses over it.
        b.Arc(new Vector2(0f, Mouth * 0.6f), Mouth, Line, 215f, 325f, Palette.Ink);
        return b.ToMesh("Tongue");
    }

    public Mesh Gritted()
    {
        var b = new ShapeBuilder();
        b.RoundedRect(Vector2.Zero, new Vector2(Mouth * 2f, Mouth * 0.7f), Mouth * 0.3f, new ShapeStyle(Palette.Cream, 0.035f, 0.05f, Palette.Ink));
        var ink = ShapeStyle.Flat(Palette.Ink);
        b.RoundedRect(Vector2.Zero, new Vector2(Mouth * 1.8f, 0.025f), 0.0125f, ink);
        for (int i = -2; i <= 2; i++)
            b.RoundedRect(new Vector2(i * Mouth * 0.34f, 0f), new Vector2(0.022f, Mouth * 0.6f), 0.011f, ink);
        return b.ToMesh("Gritted");
    }
}
