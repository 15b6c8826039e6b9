using WendleTouch;

namespace Dwellton.Utils;

/// <summary>A listener below a <see cref="TouchForwarderController"/>: raw touches replayed frame by frame.</summary>
public interface ITouchForwarderController
{
    void OnTouchBegan(Touch touch);
    void OnTouchMoved(Touch touch);
    void OnTouchEnded(Touch touch);
    void OnTouchCancelled(Touch touch);
}
