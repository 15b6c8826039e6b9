using Engine;

namespace WendleUI;

/// <summary>A ring round (or inside) an ellipse graphic.</summary>
public class EllipseOutline : ShapeOutline<EllipseGraphic>
{
    protected override void AddOutline(List<UiVertex> verts, EllipseGraphic graphic, Rect rect)
        => GraphicUtil.AddEllipseOutline(verts, rect, Color, Size, Type, 0, 360);
}
