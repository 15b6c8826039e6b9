namespace WendleTouch;

/// <summary>Receives every touch of a phase at once, after the single-touch observers; nothing is swallowed.</summary>
public interface IMultiTouchObserver
{
    void OnTouchesBegan(Touch[] touches);

    /// <summary>Also called for stationary frames.</summary>
    void OnTouchesMoved(Touch[] touches);

    void OnTouchesEnded(Touch[] touches);

    void OnTouchesCancelled(Touch[] touches);
}
