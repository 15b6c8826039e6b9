namespace WendleTouch;

/// <summary>Receives single touches from the dispatcher.</summary>
public interface ISingleTouchObserver
{
    /// <summary>True takes the touch: its moves and its end or cancel come here afterwards.</summary>
    bool OnTouchBegan(Touch touch);

    /// <summary>Also called for stationary frames.</summary>
    void OnTouchMoved(Touch touch);

    void OnTouchEnded(Touch touch);

    void OnTouchCancelled(Touch touch);
}
