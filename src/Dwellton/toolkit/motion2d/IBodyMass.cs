using System.Numerics;

namespace Dwellton.Motion2D;

/// <summary>A part's share of a body's mass.</summary>
public interface IBodyMass
{
    Vector2 CenterOfMass { get; }
    float Mass { get; }
}
