using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>One leaf of the car door: its mover and the two places it goes to.</summary>
[SerializedData]
public struct Door
{
    public Mover? Mover;
    public Transform? ClosedPosition;
    public Transform? OpenPosition;

    public readonly bool AtPosition => !Mover.Exists() || Mover.AtPosition;
}
