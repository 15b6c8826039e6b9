using WendleNavigation;

namespace Dwellton.FSM;

/// <summary>Holds while no scene change is under way.</summary>
public class SF_SceneIsLoaded : StateFlag
{
    public override bool IsActive => SceneNavigator.Instance is { IsBusy: false };
}
