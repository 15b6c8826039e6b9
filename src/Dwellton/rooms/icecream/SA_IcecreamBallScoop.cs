using Dwellton.FSM;

namespace Dwellton;

/// <summary>The scoop has left its tub: the tub offers the next one.</summary>
public class SA_IcecreamBallScoop : StateAction
{
    IcecreamLookup<IcecreamBall> m_Ball;

    public override void Run() => m_Ball.Get(this)?.PickUpBallNotifyBowl();
}
