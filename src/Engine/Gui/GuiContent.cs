namespace Engine;

/// <summary>What a GUI control shows: text, an image, or both (the image left of the text), and a tooltip.</summary>
public sealed class GuiContent
{
    public GuiContent() { }

    public GuiContent(string? text) => Text = text ?? "";

    public GuiContent(string? text, Texture? image)
    {
        Text = text ?? "";
        Image = image;
    }

    public GuiContent(string? text, Texture? image, string? tooltip) : this(text, image) => Tooltip = tooltip ?? "";

    public GuiContent(GuiContent source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Text = source.Text;
        Image = source.Image;
        Tooltip = source.Tooltip;
    }

    public string Text { get; set; } = "";
    public Texture? Image { get; set; }
    public string Tooltip { get; set; } = "";

    /// <summary>Shows nothing (do not change it).</summary>
    public static GuiContent None { get; } = new();

    // Controls given a string reuse one content object per call site kind; no allocation per call.
    [ThreadStatic] static GuiContent? s_Temp;
    [ThreadStatic] static GuiContent? s_TempImage;

    internal static GuiContent Temp(string? text)
    {
        var c = s_Temp ??= new GuiContent();
        c.Text = text ?? "";
        c.Image = null;
        c.Tooltip = "";
        return c;
    }

    internal static GuiContent Temp(Texture? image)
    {
        var c = s_TempImage ??= new GuiContent();
        c.Text = "";
        c.Image = image;
        c.Tooltip = "";
        return c;
    }
}
