using System.Numerics;

namespace Dwellton.Utils.Proximity;

/// <summary>Anything kept in a <see cref="ProximityPointMap{T}"/>.</summary>
public interface IProximityPoint
{
    Vector2 Position { get; }
}
