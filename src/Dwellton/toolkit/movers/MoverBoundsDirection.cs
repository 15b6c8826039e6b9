namespace Dwellton;

/// <summary>The side of a line a bounded mover's body is kept on; Down and Up are the vertical ones.</summary>
public enum MoverBoundsDirection
{
    Down = 0,
    Up = 1,
    Left = 2,
    Right = 3,
}
