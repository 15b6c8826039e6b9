/*
 * Names the rectangle edge along which GraphicUtil.AddRectOutline lays its band.
 */
namespace WendleUI;

public enum EdgeType
{
    Top = 0,
    Left = 1,
    Bottom = 2,
    Right = 3,
}
