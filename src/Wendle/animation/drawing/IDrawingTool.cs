using WendleTouch;

namespace WendleDrawing;

/// <summary>What draws for a drawing controller: it hears the drawing touches and renders onto the surface when asked.</summary>
public interface IDrawingTool
{
    void OnRender(DrawingSurface surface);
    bool OnTouchBegan(DrawingSurface surface, Touch touch);
    void OnTouchMoved(DrawingSurface surface, Touch touch);
    void OnTouchEnded(DrawingSurface surface, Touch touch);
    void OnTouchCancelled(DrawingSurface surface, Touch touch);
}
