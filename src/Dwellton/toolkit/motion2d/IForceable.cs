using System.Numerics;

namespace Dwellton.Motion2D;

/// <summary>Anything the game can push: forces, scalar nudges along its own direction.</summary>
public interface IForceable
{
    void ApplyForce(Vector2 force);
    void ApplyNudge(float scalarNudge);
    Vector2 CenterOfMass { get; }
    float Mass { get; }
}
