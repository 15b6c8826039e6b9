using Dwellton.Utils;

namespace Dwellton.FSM;

/// <summary>Switches the mover between scene and local coordinates.</summary>
public class SA_SetMoverSpace : StateAction
{
    public Mover? Mover;
    public MoverSpace Space;

    public override void Run()
    {
        if (Lookup.Alive(Mover) is { } mover) mover.MoveSpace = Space;
    }
}
