/*
 * Gives a drawing controller's three render timings fixed numeric values.
 */
namespace WendleDrawing;

public enum DrawingControllerRenderMode
{
    AfterCameraRender = 0,
    LateInFrame = 1,
    Manual = 2,
}
