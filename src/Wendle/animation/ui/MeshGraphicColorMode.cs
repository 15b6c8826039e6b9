/*
 * Chooses between the graphic's tint and the mesh's vertex colours.
 */
namespace WendleUI;

public enum MeshGraphicColorMode
{
    Color = 0,
    VertexColor = 1,
}
