/*
 * Outlines a rounded rectangle with four quarter rings and four straight bands. The corner radius
 * comes from the graphic, limited for the same rect, so the band follows the drawn corners.
 */
using Engine;

namespace WendleUI;

/// <summary>A band round (or inside) a rounded rectangle graphic: quarter rings at the corners, straight bands between.</summary>
public class RectangleOutline : ShapeOutline<RectangleGraphic>
{
    protected override void AddOutline(List<UiVertex> verts, RectangleGraphic graphic, Rect rect)
    {
        float r = graphic.ClampedRadius(rect), d = 2f * r;
        float w = rect.Width, h = rect.Height;
        GraphicUtil.AddEllipseOutline(verts, new Rect(rect.XMin, rect.YMin, d, d), Color, Size, Type, 180, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(rect.XMin, rect.YMax - d, d, d), Color, Size, Type, 90, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(rect.XMax - d, rect.YMax - d, d, d), Color, Size, Type, 0, 90);
        GraphicUtil.AddEllipseOutline(verts, new Rect(rect.XMax - d, rect.YMin, d, d), Color, Size, Type, 270, 90);
        // Full width but shortened by a radius at top and bottom, so the left and right bands lie
        // on the outer edges and stop where the rings begin.
        var sides = new Rect(rect.XMin, rect.YMin + r, w, h - d);
        GraphicUtil.AddRectOutline(verts, sides, Color, Size, Type, EdgeType.Left);
        GraphicUtil.AddRectOutline(verts, sides, Color, Size, Type, EdgeType.Right);
        // Shortened at left and right instead, which does the same for the top and bottom bands.
        var ends = new Rect(rect.XMin + r, rect.YMin, w - d, h);
        GraphicUtil.AddRectOutline(verts, ends, Color, Size, Type, EdgeType.Top);
        GraphicUtil.AddRectOutline(verts, ends, Color, Size, Type, EdgeType.Bottom);
    }
}
