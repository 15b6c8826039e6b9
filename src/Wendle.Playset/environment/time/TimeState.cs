/*
 * Names the two times of day that listeners pick their goals by.
 */
namespace WendlePlayset.Time;

public enum TimeState
{
    Day = 0,
    Night = 1,
}
