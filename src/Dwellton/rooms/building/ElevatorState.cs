namespace Dwellton;

/// <summary>What the car's operating routine does on its next pass.</summary>
public enum ElevatorState
{
    Idle = 0,
    Moving = 1,
    OpenDoor = 2,
    CloseDoor = 3,
    EnterFloor = 4,
    ForceOpenDoor = 5,
}
