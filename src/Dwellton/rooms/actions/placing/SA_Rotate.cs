using Dwellton.Utils;

namespace Dwellton.FSM;

/// <summary>Sets the spin speed a spinner eases toward.</summary>
public class SA_Rotate : StateAction
{
    public TransformRotate? TransformRotate;
    public float RotationSpeed;

    public override void Run()
    {
        if (Lookup.Alive(TransformRotate) is { } spinner) spinner.GoToRotationSpeed = RotationSpeed;
    }
}
