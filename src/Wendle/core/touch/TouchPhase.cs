namespace WendleTouch;

/// <summary>Where a touch is in its life; numbered like the engine's phases.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}
