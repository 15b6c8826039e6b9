namespace Dwellton.Utils;

/// <summary>The phase a mover steps in.</summary>
public enum MoverUpdateMode
{
    EveryFrame = 0,
    LateInFrame = 1,
    FixedStep = 2,
}
