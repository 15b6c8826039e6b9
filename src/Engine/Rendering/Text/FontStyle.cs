namespace Engine;

/// <summary>The face of a font: plain, bold, italic or both.</summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}
