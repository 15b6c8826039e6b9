using System.Numerics;

namespace Dwellton;

/// <summary>Pulled by a vacuum's suction in every fixed step it lies in the suction area.</summary>
public interface IVacuumable
{
    void ApplySuctionForce(Vector2 sourcePosition, Vector2 force);
}
