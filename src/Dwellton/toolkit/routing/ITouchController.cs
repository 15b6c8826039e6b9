using WendleTouch;

namespace Dwellton.Utils;

/// <summary>A listener below a <see cref="TouchController"/>; the area is none when the controller cancels on its own.</summary>
public interface ITouchController
{
    void OnTouchCancelled(TouchArea? touchArea, Touch touch);
    void OnTouchDown(TouchArea? touchArea, Touch touch);
    void OnTouchEnter(TouchArea? touchArea, Touch touch);
    void OnTouchExit(TouchArea? touchArea, Touch touch);
    void OnTouchUp(TouchArea? touchArea, Touch touch);
}
