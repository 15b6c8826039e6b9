using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>Pushes its scale spring against every jerk of the body it hangs on.</summary>
public class ScalingMotionReactor : MotionReactor<ScaleSpring>
{
    // A scaling reactor takes a new source at once, on or off.
    private protected override bool SubscribesWhenInactive => true;
}
