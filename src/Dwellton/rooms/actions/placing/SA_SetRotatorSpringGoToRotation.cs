/*
 * Run writes the goal angle to the spring, and does nothing when the spring is unset or gone.
 */
using Dwellton.Utils;

namespace Dwellton.FSM;

/// <summary>Sets a rotation spring's goal angle.</summary>
public class SA_SetRotatorSpringGoToRotation : StateAction
{
    public RotatorSpring? Rotator;
    public float GoToRotation;

    public override void Run()
    {
        if (Lookup.Alive(Rotator) is { } spring) spring.GoToRotation = GoToRotation;
    }
}
