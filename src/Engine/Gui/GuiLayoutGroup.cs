namespace Engine;

/// <summary>
/// A horizontal or vertical run of laid-out entries. Along its axis every entry gets at least its minimum; space up
/// to the entries' maximums is shared in proportion, and space beyond goes to entries that stretch. Across its axis
/// an entry that stretches fills the group, the others get their maximum as far as it fits. Neighbours are kept apart
/// by the larger of their facing margins; the group's style adds padding.
/// </summary>
internal sealed class GuiLayoutGroup : GuiLayoutEntry
{
    public readonly List<GuiLayoutEntry> Entries = new();
    public bool Vertical = true;
    public float Spacing;
    public int Cursor;
    /// <summary>A root (the screen, an area, a window's inside): placed by its owner, not by a parent group.</summary>
    public bool IsRoot;
    /// <summary>For a scroll view: the group of its content, laid out on its own once the view's rect is known.</summary>
    public GuiLayoutGroup? Content;
    public bool IsScrollView;
    /// <summary>The group's own size options, applied over what its entries need.</summary>
    public readonly List<GuiLayoutOption> Options = new();

    public RectOffset Padding => Style.Padding;

    public void ResetGroup(GuiStyle style, bool vertical)
    {
        Reset(style);
        Entries.Clear();
        Vertical = vertical;
        Spacing = 0f;
        Cursor = 0;
        IsRoot = false;
        Content = null;
        IsScrollView = false;
        Options.Clear();
    }

    public override void CalcWidth()
    {
        if (IsScrollView)
        {
            // A scroll view shows any amount of content; its own size comes from its options and stretching.
            Content?.CalcWidth();
            MinWidth = MaxWidth = 0f;
            StretchWidth = StretchHeight = 1f;
            ApplyOptions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Options), heights: false);
            return;
        }
        float min = 0f, max = 0f, stretch = 0f;
        int prevMargin = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            e.CalcWidth();
            if (Vertical)
            {
                min = MathF.Max(min, e.MinWidth + e.MarginLeft + e.MarginRight);
                max = MathF.Max(max, e.MaxWidth + e.MarginLeft + e.MarginRight);
                stretch = MathF.Max(stretch, e.StretchWidth);
            }
            else
            {
                float gap = i == 0 ? e.MarginLeft : MathF.Max(prevMargin, e.MarginLeft) + Spacing;
                min += e.MinWidth + gap;
                max += e.MaxWidth + gap;
                stretch += e.StretchWidth;
                prevMargin = e.MarginRight;
            }
        }
        if (!Vertical && Entries.Count > 0)
        {
            min += prevMargin;
            max += prevMargin;
        }
        float pad = Padding.Horizontal;
        MinWidth = min + pad;
        MaxWidth = max + pad;
        StretchWidth = stretch > 0f ? 1f : 0f;
        ApplyOptions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Options), heights: false);
        if (MaxWidth < MinWidth) MaxWidth = MinWidth;
    }

    /// <summary>Width of the scroll bar a scroll view adds when its content is taller than it.</summary>
    public float ScrollBarWidth;

    public override void SetHorizontal(float x, float width)
    {
        base.SetHorizontal(x, width);
        if (IsScrollView) return;
        float inner = width - Padding.Horizontal;
        float left = x + Padding.Left;
        if (Vertical)
        {
            foreach (var e in Entries)
            {
                float room = inner - e.MarginLeft - e.MarginRight;
                float w = e.StretchWidth > 0f ? room : Math.Clamp(room, e.MinWidth, e.MaxWidth);
                if (w < e.MinWidth) w = e.MinWidth;
                e.SetHorizontal(left + e.MarginLeft, w);
            }
            return;
        }
        Distribute(inner, true, left);
    }

    public override void CalcHeight()
    {
        if (IsScrollView)
        {
            MinHeight = MaxHeight = 0f;
            ApplyOptions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Options), widths: false);
            return;
        }
        float min = 0f, max = 0f, stretch = 0f;
        int prevMargin = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            e.CalcHeight();
            if (!Vertical)
            {
                min = MathF.Max(min, e.MinHeight + e.MarginTop + e.MarginBottom);
                max = MathF.Max(max, e.MaxHeight + e.MarginTop + e.MarginBottom);
                stretch = MathF.Max(stretch, e.StretchHeight);
            }
            else
            {
                float gap = i == 0 ? e.MarginTop : MathF.Max(prevMargin, e.MarginTop) + Spacing;
                min += e.MinHeight + gap;
                max += e.MaxHeight + gap;
                stretch += e.StretchHeight;
                prevMargin = e.MarginBottom;
            }
        }
        if (Vertical && Entries.Count > 0)
        {
            min += prevMargin;
            max += prevMargin;
        }
        float pad = Padding.Vertical;
        MinHeight = min + pad;
        MaxHeight = max + pad;
        StretchHeight = stretch > 0f ? 1f : 0f;
        ApplyOptions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Options), widths: false);
        if (MaxHeight < MinHeight) MaxHeight = MinHeight;
    }

    public override void SetVertical(float y, float height)
    {
        base.SetVertical(y, height);
        if (IsScrollView)
        {
            LayOutContent();
            return;
        }
        float inner = height - Padding.Vertical;
        float top = y + Padding.Top;
        if (!Vertical)
        {
            foreach (var e in Entries)
            {
                float room = inner - e.MarginTop - e.MarginBottom;
                float h = e.StretchHeight > 0f ? room : Math.Clamp(room, e.MinHeight, e.MaxHeight);
                if (h < e.MinHeight) h = e.MinHeight;
                e.SetVertical(top + e.MarginTop, h);
            }
            return;
        }
        Distribute(inner, false, top);
    }

    /// <summary>
    /// Lays the content of a scroll view out on its own, from (0, 0): as wide as the view (less the scroll bar if the
    /// content turns out taller than the view), never narrower than it needs, and as tall as it wants.
    /// </summary>
    void LayOutContent()
    {
        var c = Content;
        if (c == null) return;
        float width = MathF.Max(c.MinWidth, Rect.Width);
        c.SetHorizontal(0f, width);
        c.CalcHeight();
        if (c.MaxHeight > Rect.Height && ScrollBarWidth > 0f)
        {
            width = MathF.Max(c.MinWidth, Rect.Width - ScrollBarWidth);
            c.SetHorizontal(0f, width);
            c.CalcHeight();
        }
        c.SetVertical(0f, c.MaxHeight);
    }

    /// <summary>Shares <paramref name="available"/> along the group's axis and places the entries from <paramref name="start"/>.</summary>
    void Distribute(float available, bool horizontal, float start)
    {
        int n = Entries.Count;
        if (n == 0) return;
        float gaps = 0f, sumMin = 0f, sumMax = 0f, sumStretch = 0f;
        int prevMargin = 0;
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            int lead = horizontal ? e.MarginLeft : e.MarginTop;
            gaps += i == 0 ? lead : MathF.Max(prevMargin, lead) + Spacing;
            prevMargin = horizontal ? e.MarginRight : e.MarginBottom;
            sumMin += horizontal ? e.MinWidth : e.MinHeight;
            sumMax += horizontal ? e.MaxWidth : e.MaxHeight;
            sumStretch += horizontal ? e.StretchWidth : e.StretchHeight;
        }
        gaps += prevMargin;
        float room = available - gaps;
        float t = sumMax > sumMin ? Math.Clamp((room - sumMin) / (sumMax - sumMin), 0f, 1f) : 1f;
        float extra = room > sumMax && sumStretch > 0f ? (room - sumMax) / sumStretch : 0f;

        float pos = start;
        prevMargin = 0;
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            int lead = horizontal ? e.MarginLeft : e.MarginTop;
            pos += i == 0 ? lead : MathF.Max(prevMargin, lead) + Spacing;
            float min = horizontal ? e.MinWidth : e.MinHeight;
            float max = horizontal ? e.MaxWidth : e.MaxHeight;
            float stretch = horizontal ? e.StretchWidth : e.StretchHeight;
            float size = room <= sumMin ? min : min + (max - min) * t + stretch * extra;
            if (horizontal) e.SetHorizontal(pos, size);
            else e.SetVertical(pos, size);
            pos += size;
            prevMargin = horizontal ? e.MarginRight : e.MarginBottom;
        }
    }
}
