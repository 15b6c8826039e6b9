using System.Numerics;
using Engine;

namespace WendleLayout;

/// <summary>
/// Pins a corner or the middle of the top or bottom edge of its object's box to the same point of the artboard's
/// visible box, a margin in points inside it (per device class when <see cref="IsDeviceSpecific"/>).
/// </summary>
public class Anchor : ArtboardElement
{
    public enum Alignments
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomCenter = 4,
        BottomRight = 5,
    }

    public Alignments Alignment = Alignments.TopLeft;

    /// <summary>Use the margin of the device class instead of <see cref="MarginInPointsPhone"/> everywhere.</summary>
    public bool IsDeviceSpecific;

    public Vector2 MarginInPointsKindle;
    public Vector2 MarginInPointsPad;
    public Vector2 MarginInPointsPhone;

    public Vector2 TopLeft => AnchorPoint(Alignments.TopLeft);
    public Vector2 TopCenter => AnchorPoint(Alignments.TopCenter);
    public Vector2 TopRight => AnchorPoint(Alignments.TopRight);
    public Vector2 BottomLeft => AnchorPoint(Alignments.BottomLeft);
    public Vector2 BottomCenter => AnchorPoint(Alignments.BottomCenter);
    public Vector2 BottomRight => AnchorPoint(Alignments.BottomRight);

    /// <summary>The margin in points for this device: the phone's unless device specific on a non-phone.</summary>
    public Vector2 MarginInPoints
    {
        get
        {
            if (!IsDeviceSpecific || ScreenUtility.IsPhone) return MarginInPointsPhone;
            return ScreenUtility.IsKindle ? MarginInPointsKindle : MarginInPointsPad;
        }
    }

    /// <summary>The margin in artboard units.</summary>
    public Vector2 Margin => MarginInPoints * (ArtboardHeight / ScreenUtility.CalculateHeightInPoints());

    public override void Apply()
    {
        if (!Enum.IsDefined(Alignment)) return;
        var target = AnchorPoint(Alignment);
        var own = OwnPoint(Bounds, Alignment);
        var t = OwnTransform;
        var p = t.Position;
        t.Position = new Vector3(p.X + target.X - own.X, p.Y + target.Y - own.Y, p.Z);
    }

    Vector2 AnchorPoint(Alignments alignment)
    {
        var a = Artboard.CalculateBounds(true);
        var m = Margin;
        return Point(a, alignment, m.X, m.Y);
    }

    static Vector2 OwnPoint(Bounds e, Alignments alignment) => Point(e, alignment, 0f, 0f);

    // The point of a box named by the alignment, moved inward by the margin.
    static Vector2 Point(Bounds box, Alignments alignment, float mx, float my)
    {
        var min = box.Min;
        var max = box.Max;
        float cx = box.Center.X;
        return alignment switch
        {
            Alignments.TopLeft => new Vector2(min.X + mx, max.Y - my),
            Alignments.TopCenter => new Vector2(cx, max.Y - my),
            Alignments.TopRight => new Vector2(max.X - mx, max.Y - my),
            Alignments.BottomLeft => new Vector2(min.X + mx, min.Y + my),
            Alignments.BottomCenter => new Vector2(cx, min.Y + my),
            _ => new Vector2(max.X - mx, min.Y + my),
        };
    }
}
