namespace Engine;

/// <summary>One laid-out control: its size limits, how it stretches, its margins, and (after layout) its rect.</summary>
internal class GuiLayoutEntry
{
    public float MinWidth, MaxWidth, MinHeight, MaxHeight;
    public float StretchWidth, StretchHeight;
    public GuiStyle Style = GuiStyle.None;
    public Rect Rect;
    // A wrapping control's height depends on the width it gets; the entry keeps its own copy of the content.
    public readonly GuiContent WrapContent = new();
    public bool Wraps;
    public bool FixedHeightSet;

    public int MarginLeft => Style.Margin.Left;
    public int MarginRight => Style.Margin.Right;
    public int MarginTop => Style.Margin.Top;
    public int MarginBottom => Style.Margin.Bottom;

    public void Reset(GuiStyle style)
    {
        Style = style;
        MinWidth = MaxWidth = MinHeight = MaxHeight = 0f;
        StretchWidth = StretchHeight = 0f;
        Rect = default;
        Wraps = false;
        WrapContent.Text = "";
        WrapContent.Image = null;
        FixedHeightSet = false;
    }

    /// <summary>Applies width and/or height options: a fixed or maximum size stops stretching on that axis.</summary>
    public void ApplyOptions(ReadOnlySpan<GuiLayoutOption> options, bool widths = true, bool heights = true)
    {
        foreach (var o in options)
        {
            if (o == null) continue;
            bool isWidth = o.What is GuiLayoutOption.Kind.FixedWidth or GuiLayoutOption.Kind.MinWidth or GuiLayoutOption.Kind.MaxWidth or GuiLayoutOption.Kind.StretchWidth;
            if (isWidth ? !widths : !heights) continue;
            switch (o.What)
            {
                case GuiLayoutOption.Kind.FixedWidth:
                    MinWidth = MaxWidth = o.Value;
                    StretchWidth = 0f;
                    break;
                case GuiLayoutOption.Kind.FixedHeight:
                    MinHeight = MaxHeight = o.Value;
                    StretchHeight = 0f;
                    FixedHeightSet = true;
                    break;
                case GuiLayoutOption.Kind.MinWidth:
                    MinWidth = o.Value;
                    if (MaxWidth < MinWidth) MaxWidth = MinWidth;
                    break;
                case GuiLayoutOption.Kind.MaxWidth:
                    MaxWidth = o.Value;
                    if (MinWidth > MaxWidth) MinWidth = MaxWidth;
                    StretchWidth = 0f;
                    break;
                case GuiLayoutOption.Kind.MinHeight:
                    MinHeight = o.Value;
                    if (MaxHeight < MinHeight) MaxHeight = MinHeight;
                    break;
                case GuiLayoutOption.Kind.MaxHeight:
                    MaxHeight = o.Value;
                    if (MinHeight > MaxHeight) MinHeight = MaxHeight;
                    StretchHeight = 0f;
                    break;
                case GuiLayoutOption.Kind.StretchWidth:
                    StretchWidth = o.Value;
                    break;
                case GuiLayoutOption.Kind.StretchHeight:
                    StretchHeight = o.Value;
                    break;
            }
        }
    }

    /// <summary>Works out the width limits (a group from its children).</summary>
    public virtual void CalcWidth() { }

    /// <summary>Works out the height limits once the width is known.</summary>
    public virtual void CalcHeight()
    {
        if (Wraps && !FixedHeightSet)
            MinHeight = MaxHeight = Style.CalcHeight(WrapContent, Rect.Width);
    }

    public virtual void SetHorizontal(float x, float width)
    {
        Rect.X = x;
        Rect.Width = width;
    }

    public virtual void SetVertical(float y, float height)
    {
        Rect.Y = y;
        Rect.Height = height;
    }
}
