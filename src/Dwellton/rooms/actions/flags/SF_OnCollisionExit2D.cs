using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Holds from a contact's end until a contact begins or stays.</summary>
public class SF_OnCollisionExit2D : StateFlag, ICollision2DController
{
    public bool IsExit { get; private set; }

    public override bool IsActive => IsExit;

    public void OnCollision2DEnter(Collision2D collision) => IsExit = false;
    public void OnCollision2DStay(Collision2D collision) => IsExit = false;
    public void OnCollision2DExit(Collision2D collision) => IsExit = true;
    public void Terminate() => IsExit = false;
}
