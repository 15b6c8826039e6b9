/*
 * Fills a rounded rectangle with four quarter circles and three upright strips that meet without
 * overlapping. RectangleOutline uses the same ClampedRadius, so fill and band share one corner
 * shape.
 */
using Engine;

namespace WendleUI;

/// <summary>A rectangle with rounded corners filling the graphic's rect; the radius is held to half the shorter side.</summary>
public class RectangleGraphic : ShapeGraphic
{
    /// <summary>
    /// Kept as set and limited at drawing time, so it can grow back with the rect. A radius of 30
    /// in a 100 by 40 rect is drawn as 20.
    /// </summary>
    [Serialized] float m_Radius;

    public float Radius
    {
        get => m_Radius;
        set
        {
            if (m_Radius == value) return;
            m_Radius = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The radius drawn in a rect.</summary>
    public float ClampedRadius(Rect rect) => MathF.Max(0f, MathF.Min(m_Radius, MathF.Min(rect.Width / 2f, rect.Height / 2f)));

    protected override void AddShape(List<UiVertex> verts, Rect rect, Color color)
    {
        float r = ClampedRadius(rect), d = 2f * r;
        float w = rect.Width, h = rect.Height;
        // With a radius of 0 the corner squares are empty and GraphicUtil skips them.
        GraphicUtil.AddEllipseFill(verts, new Rect(rect.XMin, rect.YMin, d, d), color, Type, 180, 90);
        GraphicUtil.AddEllipseFill(verts, new Rect(rect.XMin, rect.YMax - d, d, d), color, Type, 90, 90);
        GraphicUtil.AddEllipseFill(verts, new Rect(rect.XMax - d, rect.YMax - d, d, d), color, Type, 0, 90);
        GraphicUtil.AddEllipseFill(verts, new Rect(rect.XMax - d, rect.YMin, d, d), color, Type, 270, 90);
        // For 100 by 40 and radius 10, the side strips are 10 by 20 and the centre is 80 by 40.
        GraphicUtil.AddRectFill(verts, new Rect(rect.XMin, rect.YMin + r, r, h - d), color, Type);
        GraphicUtil.AddRectFill(verts, new Rect(rect.XMin + r, rect.YMin, w - d, h), color, Type);
        GraphicUtil.AddRectFill(verts, new Rect(rect.XMax - r, rect.YMin + r, r, h - d), color, Type);
    }
}
