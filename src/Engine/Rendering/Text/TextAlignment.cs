namespace Engine;

/// <summary>How lines of different widths line up inside a block of text.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
