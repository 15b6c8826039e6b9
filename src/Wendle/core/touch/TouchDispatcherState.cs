/*
 * A dispatcher state; an unset field reads as Unknown, being 0.
 */
namespace WendleTouch;

public enum TouchDispatcherState
{
    Unknown = 0,
    Quit = 1,
}
