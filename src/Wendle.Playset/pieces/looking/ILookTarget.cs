using WendlePlayset.Proximity;

namespace WendlePlayset.Looking;

/// <summary>Something a creature may look at.</summary>
public interface ILookTarget : IProximityPoint
{
    bool IsActive { get; }
}
