namespace Engine;

/// <summary>One size rule for a laid-out GUI control or group, made by <see cref="GuiLayout.Width"/> and its siblings.</summary>
public sealed class GuiLayoutOption
{
    internal enum Kind { FixedWidth, FixedHeight, MinWidth, MaxWidth, MinHeight, MaxHeight, StretchWidth, StretchHeight }

    internal GuiLayoutOption(Kind kind, float value)
    {
        What = kind;
        Value = value;
    }

    internal Kind What { get; }
    internal float Value { get; }
}
