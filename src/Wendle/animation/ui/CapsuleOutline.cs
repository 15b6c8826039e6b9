/*
 * Outlines a capsule with two half rings and two straight bands, split the same way as
 * CapsuleGraphic splits its fill. ShapeOutline calls AddOutline with the graphic's own rect, so
 * the pieces follow its edge.
 */
using Engine;

namespace WendleUI;

/// <summary>A band round (or inside) a capsule graphic: half rings at the ends, straight bands along the sides.</summary>
public class CapsuleOutline : ShapeOutline<CapsuleGraphic>
{
    /// <summary>
    /// Asks for the capsule itself, so it is found even where another kind of graphic on the object
    /// would be returned first.
    /// </summary>
    private protected override Graphic? FindGraphic() => GetComponent<CapsuleGraphic>();

    protected override void AddOutline(List<UiVertex> verts, CapsuleGraphic graphic, Rect rect)
    {
        float w = rect.Width, h = rect.Height;
        if (h > w)
        {
            // The middle leaves out half a width at each end, where the rings take over. For 20 by
            // 50 it is 30 high, and the bands meet the rings at its corners.
            var middle = new Rect(rect.X, rect.Y + w / 2f, w, h - w);
            GraphicUtil.AddEllipseOutline(verts, new Rect(rect.X, rect.YMax - w, w, w), Color, Size, Type, 0, 180);
            GraphicUtil.AddRectOutline(verts, middle, Color, Size, Type, EdgeType.Left);
            GraphicUtil.AddEllipseOutline(verts, new Rect(rect.X, rect.YMin, w, w), Color, Size, Type, 180, 180);
            GraphicUtil.AddRectOutline(verts, middle, Color, Size, Type, EdgeType.Right);
        }
        else
        {
            var middle = new Rect(rect.XMin + h / 2f, rect.Y, w - h, h);
            GraphicUtil.AddRectOutline(verts, middle, Color, Size, Type, EdgeType.Top);
            GraphicUtil.AddEllipseOutline(verts, new Rect(rect.XMin, rect.Y, h, h), Color, Size, Type, 90, 180);
            GraphicUtil.AddRectOutline(verts, middle, Color, Size, Type, EdgeType.Bottom);
            GraphicUtil.AddEllipseOutline(verts, new Rect(rect.XMax - h, rect.Y, h, h), Color, Size, Type, 270, 180);
        }
    }
}
