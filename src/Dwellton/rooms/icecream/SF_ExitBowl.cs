using Dwellton.FSM;

namespace Dwellton;

/// <summary>True once the tub's waiting scoop is out of the tub.</summary>
public class SF_ExitBowl : StateFlag
{
    IcecreamLookup<IcecreamBall> m_Ball;

    public override bool IsActive => m_Ball.Get(this) is { } ball && !ball.IsOverBowl();
}
