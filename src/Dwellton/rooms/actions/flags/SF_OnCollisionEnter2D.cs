using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Holds from a contact's beginning until the next stay report of any contact.</summary>
public class SF_OnCollisionEnter2D : StateFlag, ICollision2DController
{
    public bool IsEnter { get; private set; }

    public override bool IsActive => IsEnter;

    public void OnCollision2DEnter(Collision2D collision) => IsEnter = true;
    public void OnCollision2DStay(Collision2D collision) => IsEnter = false;
    public void OnCollision2DExit(Collision2D collision) => IsEnter = false;
    public void Terminate() => IsEnter = false;
}
