/*
 * Names the render modes of a mesh animator, Auto being the zero default.
 */
namespace WendleMesh;

public enum MeshAnimatorRenderMode
{
    Auto = 0,
    Default = 1,
    Canvas = 2,
}
