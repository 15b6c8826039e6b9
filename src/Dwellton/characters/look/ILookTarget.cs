using Dwellton.Puppet.Behaviours;
using Dwellton.Utils.Proximity;

namespace Dwellton.Puppet.Look;

/// <summary>Something a character may look at.</summary>
public interface ILookTarget : IProximityPoint
{
    /// <summary>The target wants to be looked at now.</summary>
    bool IsActive { get; }

    /// <summary><see cref="IProximityPoint.Position"/> can be read.</summary>
    bool IsPositionValid { get; }
}

/// <summary>A behaviour with a settable look target.</summary>
public interface ILookBehaviour : IRigBehaviour
{
    ILookTarget? Target { get; set; }
}
