namespace Dwellton.FSM;

/// <summary>Which edges of the view count for a point that has left it.</summary>
public enum OutOfViewDirection
{
    Horizontal = 0,
    Vertical = 1,
    Any = 2,
    Down = 3,
}
