/*
 * Selects how MeshGraphic.Scale fits mesh units to the rect.
 */
namespace WendleUI;

public enum MeshGraphicScaleMode
{
    None = 0,
    AspectFill = 1,
    AspectFit = 2,
    Fill = 3,
    FillHorizontal = 4,
    FillVertical = 5,
}
