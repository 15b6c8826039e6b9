using Dwellton.Depth;
using Engine;

namespace Dwellton;

/// <summary>One cone place and the cone standing there.</summary>
[SerializedData]
public class IcecreamConeSpawn
{
    public Layer? SpawnLayer;
    public IcecreamCone? IcecreamCone;
}
