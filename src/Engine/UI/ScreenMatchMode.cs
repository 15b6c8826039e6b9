namespace Engine;

/// <summary>How a canvas scaled with the screen size matches a screen of another aspect than its reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width and the height by <see cref="CanvasScaler.MatchWidthOrHeight"/> (in log space).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The canvas grows so the whole reference area stays visible.</summary>
    Expand = 1,

    /// <summary>The canvas shrinks so the reference area covers the screen.</summary>
    Shrink = 2,
}
