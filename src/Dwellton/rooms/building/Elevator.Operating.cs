/*
 * The car runs as a state machine in one routine, started by StartOperating and restarted by
 * Door_Close. Each pass runs the step for State, and that step usually sets the next one; IdleStep
 * chooses where to go from the lit buttons. Button presses and door calls may change State or
 * ToFloor while a step is waiting, so the waits on the door recheck State.
 */
using System.Collections;
using Engine;

namespace Dwellton;

/// <summary>The operating routine: one pass per state read, each step ending with its wait and one more frame.</summary>
public partial class Elevator
{
    // One routine for the car's whole life, its steps written inline: a nested routine per step allocated on every ride.
    IEnumerator Operate()
    {
        while (true)
        {
            switch (State)
            {
                case ElevatorState.Idle:
                    IdleStep();
                    yield return null;
                    break;

                case ElevatorState.Moving:
                {
                    var mover = Mover;
                    if (mover != null && ToFloor != null) mover.GoToPosition = ToFloor.CachedTransform.Position;
                    while (mover != null && !mover.AtPosition) yield return null;
                    // Read after the ride, since GoToFloor may have redirected the car to a floor
                    // on the way.
                    ClearButton(CurrentFloorIndex);
                    if (Audio_ArrivedAtFloor.Exists()) Audio_ArrivedAtFloor.Play();
                    State = ElevatorState.OpenDoor;
                    yield return null;
                    break;
                }

                case ElevatorState.OpenDoor:
                {
                    var door = Door;
                    door?.Open();
                    while (door != null && !door.IsOpen && State == ElevatorState.OpenDoor) yield return null;
                    // Something else, such as Door_Open with force, took over while the door was
                    // opening; its state is left in place for the next pass.
                    if (State != ElevatorState.OpenDoor)
                    {
                        yield return Wait.Seconds(PauseSeconds);
                        break;
                    }
                    ToFloor?.ActivateFloor();
                    WaitTimer = 0f;
                    while (WaitTimer < WaitBetweenFloorsTime)
                    {
                        WaitTimer += Clock.DeltaTime;
                        if (State != ElevatorState.OpenDoor) break;
                        yield return null;
                    }
                    // GetNextFloor puts a lit current floor first, so a button left on would make
                    // the next idle pass close the door for the floor already served.
                    ClearButton(CurrentFloorIndex);
                    PuppetWave();
                    State = ElevatorState.Idle;
                    AutoEnterFloorTimer = 0f;
                    yield return Wait.Seconds(PauseSeconds);
                    break;
                }

                case ElevatorState.CloseDoor:
                {
                    var door = Door;
                    door?.Close();
                    ToFloor?.DeactivateFloor();
                    while (door != null && door.IsOpen && State == ElevatorState.CloseDoor) yield return null;
                    // A press for this floor while the door closes sets OpenDoor, and that must
                    // not be overwritten with Idle.
                    if (State == ElevatorState.CloseDoor)
                    {
                        ClearButton(CurrentFloorIndex);
                        State = ElevatorState.Idle;
                    }
                    ExitedDwellton = false;
                    yield return null;
                    break;
                }

                case ElevatorState.ForceOpenDoor:
                    Door?.ForceOpen();
                    yield return null;
                    ToFloor?.ActivateFloor();
                    if (Floors.Count > 0 && ToFloor != Floors[0]) PuppetWave();
                    yield return Wait.Seconds(ForceOpenSeconds);
                    State = ElevatorState.CloseDoor;
                    yield return null;
                    break;

                default:
                    // States without a step here, such as EnterFloor, must still yield, or the
                    // loop would spin without end inside one frame.
                    yield return null;
                    continue;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Leaving takes two idle passes: with the door open at floor 0 and button 2 lit, the first
    /// sets CloseDoor, and once the door is shut the next sets Moving.
    /// </summary>
    void IdleStep()
    {
        int next = GetNextFloor();
        var door = Door;
        if (next == -1)
        {
            if (AutoEnterFloorActive && AtFloor != 0 && door != null && door.IsOpen)
            {
                // Idle passes come every second frame and each adds one frame's time, so at a
                // steady rate 1.43 is reached after about 2.86 seconds.
                AutoEnterFloorTimer += Clock.DeltaTime;
                if (AutoEnterFloorTimer >= AutoEnterSeconds) EnterFloor(ToFloor);
            }
        }
        else if (door != null && door.IsOpen && !door.Operating) State = ElevatorState.CloseDoor;
        else if (next == CurrentFloorIndex)
        {
            ClearButton(next);
            State = ElevatorState.OpenDoor;
        }
        else
        {
            // Saved before ToFloor changes, because CurrentFloorIndex is derived from it.
            // GetNextFloor reads the direction from the pair: after 1 to 3 it looks upward first.
            PreviousFloorIndex = CurrentFloorIndex;
            ToFloor = Floors[next];
            State = ElevatorState.Moving;
        }
    }
}
