using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>An ingredient let go in the air comes down onto the counter where it is, rather than hanging there.</summary>
public class SA_DropToCounter : StateAction
{
    /// <summary>The scene height an ingredient rests at on the counter.</summary>
    public float CounterY;

    public override void Run()
    {
        if (GetComponentInParent<Mover>(includeInactive: true) is not { } mover) return;
        var goal = mover.GoToPosition;
        goal.Y = CounterY;
        mover.GoToPosition = goal;
    }
}
