namespace Engine;

/// <summary>Multiplies each particle's start colour by a colour read at its normalized age.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    internal ParticleColorOverLifetimeModule() { }

    public bool Enabled { get; set; }

    public MinMaxGradient Color { get; set; } = Engine.Color.White;
}
