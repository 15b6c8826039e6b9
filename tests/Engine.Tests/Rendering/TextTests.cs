/*
 * Tests text from glyph lookup to the drawn mesh: layout, rich text tags, the growing glyph atlas,
 * fallback faces, font lookup and the text component. The layout tests call the generator directly
 * through Run with the built-in font, whose fixed measures turn expected positions into simple
 * sums. Each visible glyph is a quad of four vertices, starting at its bottom left, and six
 * indices; Layout and the index arithmetic rely on that. Tests that name DejaVu or need a CJK face
 * depend on the fonts installed on the machine.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class TextTests : WorldTest
{
    // The built-in font at size 20: 2 px grid units, 12 px advance, ascent 16, descent -4, lines 20 apart.
    static TextSettings BuiltIn(TextAnchor anchor = TextAnchor.UpperLeft, TextAlignment alignment = TextAlignment.Left)
        => new() { Font = Font.CreateBuiltIn(), FontSize = 20, Anchor = anchor, Alignment = alignment };

    /// <summary>
    /// Receives what the generator appends. Left and Bottom read the first vertex of a quad, its
    /// bottom left corner, so quads are addressed by their order among the visible characters.
    /// </summary>
    sealed class Layout
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Color32> Colors = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();
        public Rect Rect;
        public int Quads => Vertices.Count / 4;
        public float Left(int quad) => Vertices[quad * 4].X;
        public float Bottom(int quad) => Vertices[quad * 4].Y;
    }

    /// <summary>
    /// Hands the generator new, empty lists on each call, so quad 0 is the first visible character
    /// of this text.
    /// </summary>
    static Layout Run(string text, TextSettings settings)
    {
        var l = new Layout();
        l.Rect = TextGenerator.Populate(text, settings, l.Vertices, l.Colors, l.Uvs, l.Triangles);
        return l;
    }

    /// <summary>
    /// The expected x and y are the block's bottom left corner with Y pointing up. For a block of
    /// 24 x 40, UpperLeft puts it at (0, -40) and MiddleCenter at (-12, -20).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -40f)]
    [InlineData(TextAnchor.MiddleCenter, -12f, -20f)]
    [InlineData(TextAnchor.LowerRight, -24f, 0f)]
    [InlineData(TextAnchor.UpperCenter, -12f, -40f)]
    public void The_anchor_puts_that_point_of_the_block_on_the_origin(TextAnchor anchor, float x, float y)
    {
        // Two lines: 24 px and 12 px wide; 20 + 16 + 4 = 40 px high.
        var l = Run("AB\nC", BuiltIn(anchor));
        Assert.Equal(new Rect(x, y, 24f, 40f), l.Rect);
        // The line break makes no quad, so 'C' is quad 2.
        Assert.Equal(3, l.Quads);
        Assert.Equal(x, l.Left(0));
        Assert.Equal(x + 12f, l.Left(1));
        // 'A' stands on the first baseline, 16 below the block's top; 'C' on the second, 20 lower.
        Assert.Equal(y + 40f - 16f, l.Bottom(0));
        Assert.Equal(y + 40f - 36f, l.Bottom(2));
        // Measure returns the size alone, which has to be the same for each anchor.
        Assert.Equal(new Vector2(24f, 40f), TextGenerator.Measure("AB\nC", BuiltIn(anchor)));
    }

    /// <summary>
    /// The second line is 12 px wide in a block of 24, so 12 px are left over: centring shifts it
    /// by half of that, right alignment by all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 6f)]
    [InlineData(TextAlignment.Right, 12f)]
    public void Shorter_lines_line_up_inside_the_block(TextAlignment alignment, float secondLineLeft)
    {
        var l = Run("AB\nC", BuiltIn(alignment: alignment));
        Assert.Equal(0f, l.Left(0));
        Assert.Equal(secondLineLeft, l.Left(2));
    }

    [Fact]
    public void Rich_text_tags_colour_thicken_and_slant_and_broken_tags_show_as_written()
    {
        var settings = BuiltIn();
        settings.Color = new Color32(10, 20, 30, 255);
        // Tags take up no quads, so the five letters are quads 0 to 4. The last pair covers a tag
        // written in capitals and a colour given by name.
        var l = Run("A<b>A</b><i>A</i><color=#00FF0080>A</color><COLOR=red>A</color>", settings);
        Assert.Equal(5, l.Quads);
        Assert.Equal(new Color32(10, 20, 30, 255), l.Colors[0]);
        // Colours are stored per vertex: index 12 is the first corner of quad 3 and index 16 that
        // of quad 4. The hex alpha 80 is 128.
        Assert.Equal(new Color32(0, 255, 0, 128), l.Colors[12]);
        Assert.Equal(new Color32(255, 0, 0, 255), l.Colors[16]);
        float Width(int q) => l.Vertices[q * 4 + 1].X - l.Vertices[q * 4].X;
        Assert.True(Width(1) > Width(0), "bold is wider when there is no bold face");
        // Italic without an italic face: the top edge leans right of the bottom edge.
        Assert.True(l.Vertices[2 * 4 + 3].X > l.Vertices[2 * 4].X);
        // For comparison, the plain letter is upright: its bottom left and top left corners share
        // one X.
        Assert.Equal(l.Vertices[0].X, l.Vertices[3].X);

        // An unknown colour and an unknown tag both stay in the text, one quad for each character,
        // brackets included. The string has no spaces, which would draw no quad and upset the
        // count.
        var literal = Run("<color=nope>x<q>", settings);
        Assert.Equal("<color=nope>x<q>".Length, literal.Quads);
        settings.RichText = false;
        Assert.Equal("<b>x".Length, Run("<b>x", settings).Quads);
    }

    [Fact]
    public void Glyph_uv_point_at_their_pixels_in_the_atlas_and_survive_the_atlas_growing()
    {
        var font = Font.CreateBuiltIn();
        Assert.True(font.GetGlyph('I', 20, FontStyle.Normal, out var g));
        var atlas = font.Texture;
        // The top row of 'I' (".###.") is set in its middle and clear at its edge.
        int top = (int)(g.UvMax.Y * atlas.Height) - 1, left = (int)(g.UvMin.X * atlas.Width);
        Assert.Equal(0, atlas.GetPixel32(left, top).A);
        // At 2 px a grid unit the clear first column covers offsets 0 and 1, and offset 4 lies in
        // the third column, which is set.
        Assert.Equal(255, atlas.GetPixel32(left + 4, top).A);

        int version = font.AtlasVersion;
        int before = atlas.Height;
        // Ten sizes of 26 large letters are more than the atlas has room for at first, which
        // forces it to grow.
        for (int size = 100; size < 200; size += 10) font.RequestCharacters("ABCDEFGHIJKLMNOPQRSTUVWXYZ", size);
        Assert.True(font.AtlasVersion > version);
        Assert.True(atlas.Height > before);
        // UVs are fractions of the atlas size, so those in g no longer fit once the height has
        // changed and the glyph must be fetched again. The texture object is still the same one,
        // only taller.
        Assert.True(font.GetGlyph('I', 20, FontStyle.Normal, out var moved));
        top = (int)MathF.Round(moved.UvMax.Y * atlas.Height) - 1;
        left = (int)MathF.Round(moved.UvMin.X * atlas.Width);
        Assert.Equal(255, atlas.GetPixel32(left + 4, top).A);
    }

    /// <summary>The glyph's coverage as it sits in the atlas, so two glyphs can be told apart.</summary>
    static byte[] Coverage(Font font, in GlyphInfo g)
    {
        var atlas = font.Texture;
        // Multiplying a UV by the atlas size can land a hair below the whole pixel, so the bounds
        // are rounded and not cut off. The upper bounds are exclusive.
        int x0 = (int)MathF.Round(g.UvMin.X * atlas.Width), y0 = (int)MathF.Round(g.UvMin.Y * atlas.Height);
        int x1 = (int)MathF.Round(g.UvMax.X * atlas.Width), y1 = (int)MathF.Round(g.UvMax.Y * atlas.Height);
        var result = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) result.Add(atlas.GetPixel32(x, y).A);
        return result.ToArray();
    }

    [Theory]
    [InlineData("ja", '猫', 'ね')]       // kanji and kana
    [InlineData("zh-Hans", '你', '们')]
    [InlineData("zh-Hant", '們', '體')]
    public void Characters_the_font_lacks_are_drawn_from_a_face_found_for_the_language(string language, char a, char b)
    {
        Font.FallbackLanguage = language;
        var font = Font.CreateFromFile(Font.FindSystemFont("DejaVuSans.ttf")!)!;
        // HasCharacter answers for the font's own face, while CanDraw also counts fallback faces.
        // False from the first and true from the second shows that a fallback is needed and was
        // found.
        Assert.False(font.HasCharacter(a));
        Assert.True(font.CanDraw(a) && font.CanDraw(b), "a CJK face is installed (fonts-wqy-microhei)");
        font.GetGlyph(a, 40, FontStyle.Normal, out var ga);
        font.GetGlyph(b, 40, FontStyle.Normal, out var gb);
        font.GetGlyph(0xE000, 40, FontStyle.Normal, out var missing); // private use: no face has it
        Assert.True(ga.Width > 20 && ga.Height > 20, $"{a} is {ga.Width} x {ga.Height}");
        // Real glyphs differ from each other; the missing-glyph box would be the same for both.
        Assert.NotEqual(Coverage(font, ga), Coverage(font, gb));
        Assert.NotEqual(Coverage(font, ga), Coverage(font, missing));
        Assert.False(font.CanDraw(0xE000));
    }

    [Fact]
    public void Fonts_are_found_by_family_name_and_an_unknown_family_is_none()
    {
        var font = Font.CreateFromFamily("DejaVu Sans");
        Assert.NotNull(font);
        Assert.True(font!.HasCharacter('A'));
        // A missing family is reported by null and a warning that names it, not by an exception.
        Assert.Null(Font.CreateFromFamily("No Such Family At All"));
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("No Such Family At All"));
    }

    [Fact]
    public void The_default_font_comes_from_the_machine_when_it_has_one_with_real_bold_and_italic_faces()
    {
        // The machine decides which branch applies: with neither of these files the default must
        // be the built-in font, and the test ends there.
        var path = Font.FindSystemFont("DejaVuSans.ttf") ?? Font.FindSystemFont("NotoSans-Regular.ttf");
        var font = Font.Default;
        Assert.Same(font, Font.Default);
        if (path == null)
        {
            Assert.True(font.IsBuiltIn);
            return;
        }
        Assert.False(font.IsBuiltIn);
        font.GetGlyph('m', 40, FontStyle.Normal, out var regular);
        font.GetGlyph('m', 40, FontStyle.Bold, out var bold);
        font.GetGlyph('m', 40, FontStyle.Italic, out var italic);
        // A different advance shows that the bold glyph was measured from a face of its own.
        Assert.True(bold.Advance > regular.Advance);
        // A real italic face brings its own lean, so the flag must be off.
        Assert.False(italic.Slanted);
        Assert.True(font.GetLineHeight(40) > 40f);
        Assert.Null(Font.CreateFromFile("/no/such/font.ttf"));
        Assert.Contains(Errors, e => e.Text.StartsWith("Font file '/no/such/font.ttf' cannot be read"));
    }

    [Fact]
    public void A_text_mesh_brings_its_renderer_draws_with_the_font_atlas_and_rebuilds_only_on_change()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("label");
        // Only the text component is added here; the filter and the renderer found below must have
        // come with it.
        var text = obj.AddComponent<TextMesh>();
        var font = Font.CreateBuiltIn();
        text.Font = font;
        text.FontSize = 20;
        text.CharacterSize = 0.5f;
        text.Text = "Hi <color=#0000FFFF>there</color>";
        Host.Step();

        var renderer = obj.GetComponent<MeshRenderer>()!;
        Assert.NotNull(obj.GetComponent<MeshFilter>());
        Assert.Same(font.Material, renderer.SharedMaterial);
        var item = Graphics.LastFrame![0][0];
        Assert.Same(font.Texture, item.Texture);
        // "Hi there" has eight characters, but the space draws nothing, which leaves 7 quads of 6
        // indices. The space still counts towards the width checked next.
        Assert.Equal(7 * 6, item.IndexCount);
        // 8 characters of 12 px at 0.05 units per pixel.
        Assert.Equal(8 * 12 * 0.05f, text.TextRect.Width, 4);

        // The mesh version reveals a rebuild: three idle steps must leave it alone, while the new
        // text must be drawn after a single step.
        int version = text.Mesh.Version;
        Host.Step(3);
        Assert.Equal(version, text.Mesh.Version);
        text.Text = "Hi";
        Host.Step();
        Assert.Equal(2 * 6, Graphics.LastFrame![0][0].IndexCount);
    }
}
