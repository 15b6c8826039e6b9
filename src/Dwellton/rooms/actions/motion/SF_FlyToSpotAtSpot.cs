using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Holds once the watched flight has arrived.</summary>
public class SF_FlyToSpotAtSpot : StateFlag
{
    public SA_FlyToSpot? SA_FlyToSpot;

    public override bool IsActive => SA_FlyToSpot.Exists() && SA_FlyToSpot.AtSpot;
}
