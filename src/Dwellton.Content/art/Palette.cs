using Engine;

namespace Dwellton.Content.Art;

/// <summary>The game's colours: saturated but soft, so every room looks like one game.</summary>
public static class Palette
{
    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    public static readonly Color SkyTop = Hex(0x6EC3F2);
    public static readonly Color SkyBottom = Hex(0xCFEFFF);
    public static readonly Color Sun = Hex(0xFFD23F);
    public static readonly Color Cloud = Hex(0xFFFFFF);
    public static readonly Color HillFar = Hex(0x9CD98A);
    public static readonly Color Grass = Hex(0x6CC751);
    public static readonly Color Leaf = Hex(0x4DB361);
    public static readonly Color Bark = Hex(0xA8734B);
    public static readonly Color Coral = Hex(0xFF8A70);
    public static readonly Color Peach = Hex(0xFFC59E);
    public static readonly Color Berry = Hex(0xE85A7A);
    public static readonly Color Lilac = Hex(0xB69CF0);
    public static readonly Color Teal = Hex(0x3CC2B8);
    public static readonly Color Mint = Hex(0x9FEBD9);
    public static readonly Color Butter = Hex(0xFFE680);
    public static readonly Color Tangerine = Hex(0xFFA438);
    public static readonly Color Blush = Hex(0xFF8FB0);
    public static readonly Color Cream = Hex(0xFFF8EC);

    /// <summary>Dark blue-violet used for pupils, mouths and the deepest outlines; softer than black.</summary>
    public static readonly Color Ink = Hex(0x2E2A4F);

    /// <summary>The outline colour of a fill: darker and pulled a little towards <see cref="Ink"/>.</summary>
    public static Color OutlineOf(Color fill) => Color.Lerp(Darker(fill, 0.42f), Ink, 0.25f).WithAlpha(fill.A);

    public static Color Darker(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    public static Color Lighter(Color c, float amount) => Color.Lerp(c, new Color(1f, 1f, 1f, c.A), amount);
}
