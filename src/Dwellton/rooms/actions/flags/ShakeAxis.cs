namespace Dwellton.FSM;

/// <summary>The axis a shake is read on.</summary>
public enum ShakeAxis
{
    Vertical = 0,
    Horizontal = 1,
}
