using WendlePlayset.Effects;

namespace WendlePlayset.Spots.Water;

/// <summary>The ripple of a pond surface.</summary>
public class PondWave : ShaderWave
{
}
