/*
 * Run copies the flag to the shaker, and does nothing when it is unset or gone.
 */
namespace Dwellton.FSM;

/// <summary>Starts or stops a shaker.</summary>
public class SA_ToggleShake : StateAction
{
    public TransformShake? TransformShake;
    public bool ToggleOn;

    public override void Run()
    {
        if (Lookup.Alive(TransformShake) is { } shaker) shaker.Shake = ToggleOn;
    }
}
