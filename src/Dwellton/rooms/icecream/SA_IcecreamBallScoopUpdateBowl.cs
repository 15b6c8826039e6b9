using Dwellton.FSM;

namespace Dwellton;

/// <summary>The scoop may take syrup now; its tub shows one scoop fewer and calls its waiting scoop home.</summary>
public class SA_IcecreamBallScoopUpdateBowl : StateAction
{
    IcecreamLookup<IcecreamBall> m_Ball;

    public override void Run()
    {
        if (m_Ball.Get(this) is not { } ball) return;
        ball.CanStackSyrupOnThisObject = true;
        ball.IcecreamBowl?.UpdateBowl();
    }
}
