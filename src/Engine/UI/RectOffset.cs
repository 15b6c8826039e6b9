using System.Globalization;

namespace Engine;

/// <summary>Insets on the four sides of a rectangle: paddings, margins and borders of layouts and GUI styles.</summary>
[SerializedData]
public sealed class RectOffset
{
    [Serialized] int m_Left, m_Right, m_Top, m_Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left
    {
        get => m_Left;
        set => m_Left = value;
    }

    public int Right
    {
        get => m_Right;
        set => m_Right = value;
    }

    public int Top
    {
        get => m_Top;
        set => m_Top = value;
    }

    public int Bottom
    {
        get => m_Bottom;
        set => m_Bottom = value;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public RectOffset Copy() => new(Left, Right, Top, Bottom);

    /// <summary>Grows a GUI rectangle (y down) by the insets.</summary>
    public Rect Add(Rect rect) => new(rect.X - Left, rect.Y - Top, rect.Width + Horizontal, rect.Height + Vertical);

    /// <summary>Shrinks a GUI rectangle (y down) by the insets.</summary>
    public Rect Remove(Rect rect) => new(rect.X + Left, rect.Y + Top, rect.Width - Horizontal, rect.Height - Vertical);

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RectOffset (l:{Left} r:{Right} t:{Top} b:{Bottom})");
}
