/*
 * Names a finger's state in a frame; TouchTracker removes Ended and Cancelled fingers at the next
 * BeginFrame.
 */
namespace Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}
