/*
 * Keeps the states of promos, parents and content plus an animation direction; each enum's zero
 * member is what an unassigned field reads.
 */
namespace WendleBiz;

public enum PromoState
{
    Unknown = 0,
    Loading = 1,
    Complete = 2,
    Error = 3,
}

public enum ParentsState
{
    Unknown = 0,
    Loading = 1,
    Complete = 2,
    Error = 3,
}

public enum ContentState
{
    Unknown = 0,
    TurnOn = 1,
    On = 2,
    TurnOff = 3,
    Off = 4,
}

public enum ContentAnimationDirection
{
    None = 0,
    Right = 1,
    Down = 2,
    Left = 3,
    Up = 4,
}
