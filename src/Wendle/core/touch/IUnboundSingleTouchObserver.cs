namespace WendleTouch;

/// <summary>
/// Also asked about touches that no binding ever took. True from the began or moved call takes the touch;
/// true from the ended or cancelled call only claims it.
/// </summary>
public interface IUnboundSingleTouchObserver
{
    bool OnUnboundTouchBegan(Touch touch);
    bool OnUnboundTouchMoved(Touch touch);
    bool OnUnboundTouchEnded(Touch touch);
    bool OnUnboundTouchCancelled(Touch touch);
}
