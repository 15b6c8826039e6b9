/*
 * Builds two skins in code, so the console and the statistics windows have a look without any
 * image assets. Both start from the engine's default skin and replace selected styles. Backgrounds
 * come from Rounded, which computes each pixel from its distance to a rounded edge, and State
 * wraps that for buttons. DevUI uses Create when it finds no skin of its own and looks up the log
 * styles by name, so those names tie the two classes together.
 */
using Engine;

namespace WendleDebug;

/// <summary>
/// The console's look: a dark translucent box, soft rounded buttons drawn from small textures made here, and one
/// plain-text style per log type ("ConsoleError" .. "ConsoleException").
/// </summary>
public static class DevUISkin
{
    static readonly Color s_Text = new(0.93f, 0.94f, 0.96f, 1f);

    public static GuiSkin Create()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = DevUI.SkinResourceName;
        skin.DefaultFontSize = 14;

        // Top and bottom colours are equal, so the box is flat. The border of 8 below matches the
        // corner radius of 8: in the 24-pixel texture the corners stay unstretched and the middle
        // 8 pixels fill the rest.
        skin.Box.Normal = new GuiStyleState { Background = Rounded("DevUI Box", 24, 8, new Color(0.05f, 0.06f, 0.08f, 0.84f), new Color(0.05f, 0.06f, 0.08f, 0.84f), new Color(1f, 1f, 1f, 0.10f)), TextColor = s_Text };
        skin.Box.Border = new RectOffset(8, 8, 8, 8);
        skin.Box.Padding = new RectOffset(6, 6, 6, 6);

        var b = skin.Button;
        // Equals the radius of 7 that State uses; a smaller border would stretch part of the round
        // corners.
        b.Border = new RectOffset(7, 7, 7, 7);
        b.Padding = new RectOffset(10, 10, 4, 4);
        b.FixedHeight = 32f;
        b.Normal = State("DevUI Button", new Color(0.30f, 0.33f, 0.40f, 0.96f), new Color(0.22f, 0.24f, 0.30f, 0.96f), s_Text);
        b.Hover = State("DevUI Button Hover", new Color(0.38f, 0.42f, 0.50f, 0.98f), new Color(0.28f, 0.31f, 0.38f, 0.98f), Color.White);
        // The gradient is turned round when pressed, darker at the top than at the bottom, which
        // makes the button look pushed in. The selected pressed state does the same.
        b.Active = State("DevUI Button Down", new Color(0.17f, 0.19f, 0.24f, 0.98f), new Color(0.22f, 0.25f, 0.31f, 0.98f), Color.White);
        b.OnNormal = State("DevUI Button On", new Color(0.25f, 0.47f, 0.72f, 0.98f), new Color(0.18f, 0.35f, 0.56f, 0.98f), Color.White);
        b.OnHover = State("DevUI Button On Hover", new Color(0.31f, 0.55f, 0.82f, 0.98f), new Color(0.22f, 0.41f, 0.64f, 0.98f), Color.White);
        b.OnActive = State("DevUI Button On Down", new Color(0.16f, 0.32f, 0.52f, 0.98f), new Color(0.2f, 0.38f, 0.6f, 0.98f), Color.White);

        skin.Label.Normal = new GuiStyleState { TextColor = s_Text };

        // Makes one line style from the label; the name must stay "Console" plus the type, or
        // MakeStyles in DevUI will not find it and will use the plain label.
        GuiStyle Console(LogType type, Color text)
        {
            var style = new GuiStyle(skin.Label)
            {
                Name = "Console" + type,
                RichText = false,
                WordWrap = false,
                Alignment = TextAnchor.MiddleLeft,
                FontSize = 14,
                Padding = new RectOffset(6, 6, 2, 2),
                Margin = new RectOffset(2, 2, 1, 1),
            };
            var on = new Color(0.25f, 0.47f, 0.72f, 0.45f);
            style.Normal = new GuiStyleState { TextColor = text };
            style.Hover = new GuiStyleState { TextColor = text, BackgroundColor = new Color(1f, 1f, 1f, 0.06f) };
            style.Active = style.Hover;
            style.OnNormal = new GuiStyleState { TextColor = text, BackgroundColor = on };
            // A selected line keeps its blue tint when hovered or pressed, so the selection stays
            // visible under the pointer.
            style.OnHover = style.OnNormal;
            style.OnActive = style.OnNormal;
            return style;
        }

        skin.CustomStyles = new[]
        {
            Console(LogType.Error, new Color(1f, 0.45f, 0.42f, 1f)),
            Console(LogType.Assert, new Color(1f, 0.58f, 0.86f, 1f)),
            Console(LogType.Warning, new Color(1f, 0.84f, 0.38f, 1f)),
            Console(LogType.Log, new Color(0.88f, 0.91f, 0.95f, 1f)),
            Console(LogType.Exception, new Color(1f, 0.33f, 0.33f, 1f)),
        };
        return skin;
    }

    /// <summary>The statistics windows' look: a compact translucent window with small text.</summary>
    public static GuiSkin CreateStatsWindowSkin()
    {
        var skin = GuiSkin.CreateDefault();
        skin.Name = "FrameRateStatsWindow";
        skin.DefaultFontSize = 12;
        skin.Window.Normal = new GuiStyleState { Background = Rounded("Stats Window", 24, 8, new Color(0.05f, 0.06f, 0.08f, 0.72f), new Color(0.05f, 0.06f, 0.08f, 0.72f), new Color(1f, 1f, 1f, 0.12f)), TextColor = s_Text };
        // The second state differs by a lighter, more opaque fill and a stronger outline, with the
        // same size and radius so that one border fits both.
        skin.Window.OnNormal = new GuiStyleState { Background = Rounded("Stats Window On", 24, 8, new Color(0.07f, 0.08f, 0.11f, 0.8f), new Color(0.07f, 0.08f, 0.11f, 0.8f), new Color(1f, 1f, 1f, 0.16f)), TextColor = Color.White };
        skin.Window.Border = new RectOffset(8, 8, 8, 8);
        skin.Window.Padding = new RectOffset(6, 6, 20, 6);
        skin.Window.FontSize = 12;
        skin.Label.FontSize = 12;
        skin.Label.Padding = new RectOffset(2, 2, 1, 1);
        skin.Button.FontSize = 12;
        skin.Button.Normal = State("Stats Button", new Color(0.30f, 0.33f, 0.40f, 0.9f), new Color(0.22f, 0.24f, 0.30f, 0.9f), s_Text);
        skin.Button.Hover = State("Stats Button Hover", new Color(0.38f, 0.42f, 0.50f, 0.95f), new Color(0.28f, 0.31f, 0.38f, 0.95f), Color.White);
        skin.Button.Border = new RectOffset(7, 7, 7, 7);
        return skin;
    }

    /// <summary>
    /// The outline is black at 0.35 strength, which darkens the rim of any fill colour.
    /// </summary>
    static GuiStyleState State(string name, Color top, Color bottom, Color text)
        => new() { Background = Rounded(name, 20, 7, top, bottom, new Color(0f, 0f, 0f, 0.35f)), TextColor = text };

    /// <summary>A rounded square with a soft edge, a top-to-bottom gradient and a thin outline; drawn in nine slices.</summary>
    public static Texture2D Rounded(string name, int size, int radius, Color top, Color bottom, Color outline)
    {
        var tex = new Texture2D(size, size) { Name = name, FilterMode = FilterMode.Bilinear };
        var pixels = new Color[size * size];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance to the rounded square's edge (negative inside).
                float px = MathF.Abs(x + 0.5f - half) - (half - radius);
                // Both values measure from the square joining the corner centres. With size 20 and
                // radius 7 that square reaches 3 from the middle, so column 0 gives 9.5 - 3 = 6.5
                // and the centre gives a negative value.
                float py = MathF.Abs(y + 0.5f - half) - (half - radius);
                float outside = MathF.Sqrt(MathF.Max(px, 0f) * MathF.Max(px, 0f) + MathF.Max(py, 0f) * MathF.Max(py, 0f));
                // The second term counts only where both values are negative, deep inside. For
                // size 20 and radius 7, the pixel at column 0, row 10 gets 6.5 - 7 = -0.5, while
                // the corner pixel gets about 9.19 - 7 = 2.19 and ends up transparent.
                float d = outside + MathF.Min(MathF.Max(px, py), 0f) - radius;
                // Fades from 1 to 0 as the distance goes from -0.5 to 0.5, a ramp one pixel wide
                // that smooths the curve.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                // Texture rows run bottom to top.
                float t = (float)y / (size - 1);
                // Row 0 takes the bottom colour and the last row the top colour. The size must be
                // at least 2, or the divisor is zero.
                var fill = Lerp(bottom, top, t);
                // Peaks one pixel inside the edge. Along a straight side the distances -0.5 and
                // -1.5 both give full strength and -2.5 gives 0, so the outline is two pixels
                // wide; its alpha sets how strongly it tints.
                float ring = Math.Clamp(1.5f - MathF.Abs(d + 1f), 0f, 1f) * outline.A;
                // The outline borrows the fill's alpha, so it changes the colour of the rim but
                // not its opacity.
                var c = Lerp(fill, new Color(outline.R, outline.G, outline.B, fill.A), ring);
                // Coverage scales only the alpha. Transparent corner pixels keep their colour, so
                // bilinear filtering does not draw a dark fringe around the shape.
                pixels[y * size + x] = new Color(c.R, c.G, c.B, c.A * coverage);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Blends alpha along with the colour and does not clamp: going from 0.2 to 0.6 at 0.25 gives
    /// 0.3. Callers here keep the fraction between 0 and 1.
    /// </summary>
    static Color Lerp(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
