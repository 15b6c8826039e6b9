using Engine;

namespace WendleUI;

/// <summary>An ellipse inscribed in the graphic's rect, crisp at any size.</summary>
public class EllipseGraphic : ShapeGraphic
{
    protected override void AddShape(List<UiVertex> verts, Rect rect, Color color)
        => GraphicUtil.AddEllipseFill(verts, rect, color, Type, 0, 360);
}
