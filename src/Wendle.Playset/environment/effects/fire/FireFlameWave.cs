namespace WendlePlayset.Effects.Fire;

/// <summary>The ripple of a flame.</summary>
public class FireFlameWave : ShaderWave
{
}
