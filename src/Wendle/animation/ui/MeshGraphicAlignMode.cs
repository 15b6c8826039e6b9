/*
 * Says which edges of the rect the scaled mesh meets; MeshGraphic.Offset applies it.
 */
namespace WendleUI;

public enum MeshGraphicAlignMode
{
    None = 0,
    UpperLeft = 1,
    UpperCenter = 2,
    UpperRight = 3,
    MiddleLeft = 4,
    MiddleCenter = 5,
    MiddleRight = 6,
    LowerLeft = 7,
    LowerCenter = 8,
    LowerRight = 9,
}
