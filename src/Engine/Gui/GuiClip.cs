namespace Engine;

/// <summary>One level of GUI clipping: the visible part in absolute GUI coordinates and where local coordinates start.</summary>
internal readonly struct GuiClip
{
    public GuiClip(Rect visible, System.Numerics.Vector2 offset)
    {
        Visible = visible;
        Offset = offset;
    }

    public Rect Visible { get; }
    public System.Numerics.Vector2 Offset { get; }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
