using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>Pushes its rotation spring against every jerk of the body it hangs on.</summary>
public class RotatingMotionReactor : MotionReactor<RotationSpring> { }
