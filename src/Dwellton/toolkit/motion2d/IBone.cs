using System.Numerics;

namespace Dwellton.Motion2D;

/// <summary>A joint whose angle can be read, set and limited.</summary>
public interface IBone
{
    Vector2 Position { get; }
    float GetDegrees();
    float SetDegrees(float inputDegrees, bool isKinematic);
    float ClampDegrees(float inputDegrees);
}
