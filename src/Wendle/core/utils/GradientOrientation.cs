namespace WendleUtils;

public enum GradientOrientation
{
    /// <summary>From on the left, To on the right.</summary>
    Horizontal = 0,
    /// <summary>From at the top, To at the bottom.</summary>
    Vertical = 1,
}
