using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>Pushes its stretch spring against every jerk of the body it hangs on.</summary>
public class StretchingMotionReactor : MotionReactor<StretchSpring> { }
