namespace Engine;

/// <summary>Reserves rects in the current layout group for controls drawn with the plain GUI calls.</summary>
public static class GuiLayoutUtility
{
    static GuiLayoutCache? Layout
    {
        get
        {
            var s = GuiSystem.Active;
            if (s == null)
            {
                Log.Error("GUI layout can only be used inside OnGui.");
                return null;
            }
            return s.CurrentLayout;
        }
    }

    /// <summary>A rect for this content in this style (its size from <see cref="GuiStyle.CalcSize"/>); in the layout event a placeholder.</summary>
    public static Rect GetRect(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(style);
        var layout = Layout;
        if (layout == null) return default;
        if (!layout.Recording) return layout.Control(style, 0f, 0f, 0f, 0f, null, options);
        var size = style.CalcSize(content);
        style.CalcMinMaxWidth(content, out float min, out float max);
        bool wraps = style.WordWrap && style.FixedHeight <= 0f;
        return layout.Control(style, min, max, size.Y, size.Y, wraps ? content : null, options);
    }

    public static Rect GetRect(float width, float height, params ReadOnlySpan<GuiLayoutOption> options)
        => GetRect(width, width, height, height, GuiStyle.None, options);

    public static Rect GetRect(float width, float height, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
        => GetRect(width, width, height, height, style, options);

    public static Rect GetRect(float minWidth, float maxWidth, float minHeight, float maxHeight, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var layout = Layout;
        if (layout == null) return default;
        return layout.Control(style ?? GuiStyle.None, minWidth, maxWidth, minHeight, maxHeight, null, options);
    }

    /// <summary>The rect of the last laid-out control or group (a placeholder during the layout event).</summary>
    public static Rect GetLastRect() => Layout?.LastRect ?? default;
}
