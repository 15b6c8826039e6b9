/*
 * Keeps a single flag, not a count of contacts: begin and stay reports set it, while an end report
 * or Terminate clears it until the next report.
 */
using Dwellton.Utils;
using Engine;

namespace Dwellton.FSM;

/// <summary>Holds while a contact lasts.</summary>
public class SF_OnCollisionStay : StateFlag, ICollision2DController
{
    public bool IsStay { get; private set; }

    public override bool IsActive => IsStay;

    public void OnCollision2DEnter(Collision2D collision) => IsStay = true;
    public void OnCollision2DStay(Collision2D collision) => IsStay = true;
    public void OnCollision2DExit(Collision2D collision) => IsStay = false;
    public void Terminate() => IsStay = false;
}
