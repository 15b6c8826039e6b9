namespace Engine;

/// <summary>How <see cref="TextGenerator"/> lays out a text.</summary>
public sealed class TextSettings
{
    /// <summary>Null means <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Pixel size of the characters; 0 means <see cref="Engine.Font.DefaultSize"/>.</summary>
    public int FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    /// <summary>Output units per font pixel (1 for pixel-sized text).</summary>
    public float Scale { get; set; } = 1f;

    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The colour of text outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Read &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt; and &lt;size=...&gt; tags; when off they show as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Width of a tab in spaces.</summary>
    public float TabSize { get; set; } = 4f;

    /// <summary>The z of every vertex.</summary>
    public float OffsetZ { get; set; }
}
