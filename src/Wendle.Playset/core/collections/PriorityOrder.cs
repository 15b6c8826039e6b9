namespace WendlePlayset.Utils.Collections;

/// <summary>The order of every playset registry: higher priorities first.</summary>
public static class PriorityOrder
{
    /// <summary>0 for equal priorities, +1 when y is higher, −1 when x is.</summary>
    public static int Compare(int x, int y)
    {
        int d = y - x;
        float sign = d >= 0 ? 1f : -1f;
        return (int)(sign * MathF.Ceiling(Math.Clamp(MathF.Abs(d), 0f, 1f)));
    }
}
