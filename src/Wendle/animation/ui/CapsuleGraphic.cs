/*
 * Builds a capsule from one rectangle and two half circles. AddShape compares the sides to pick a
 * tall or wide layout, and GraphicUtil appends the triangles to the list that ShapeGraphic
 * supplies.
 */
using Engine;

namespace WendleUI;

/// <summary>A rect with half-circle ends on its shorter sides; a square one takes the wide form.</summary>
public class CapsuleGraphic : ShapeGraphic
{
    protected override void AddShape(List<UiVertex> verts, Rect rect, Color color)
    {
        float w = rect.Width, h = rect.Height;
        if (h > w)
        {
            // Angles start at the right and go up, so 0 to 180 is the upper half. A 20 by 50 rect
            // gets two caps of diameter 20 and a middle 30 high.
            GraphicUtil.AddEllipseFill(verts, new Rect(rect.X, rect.YMax - w, w, w), color, Type, 0, 180);
            GraphicUtil.AddRectFill(verts, new Rect(rect.X, rect.Y + w / 2f, w, h - w), color, Type);
            GraphicUtil.AddEllipseFill(verts, new Rect(rect.X, rect.YMin, w, w), color, Type, 180, 180);
        }
        else
        {
            GraphicUtil.AddEllipseFill(verts, new Rect(rect.XMin, rect.Y, h, h), color, Type, 90, 180);
            GraphicUtil.AddRectFill(verts, new Rect(rect.X + h / 2f, rect.Y, w - h, h), color, Type);
            GraphicUtil.AddEllipseFill(verts, new Rect(rect.XMax - h, rect.Y, h, h), color, Type, 270, 180);
        }
    }
}
