using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Takes a body out of the physics for good.</summary>
public class SA_RemoveRigidbody2D : StateAction
{
    public Rigidbody2D? Rigidbody2D;

    public override void Run()
    {
        if (Rigidbody2D.Exists()) EngineObject.Destroy(Rigidbody2D);
    }
}
