namespace Engine;

/// <summary>Multiplies each particle's start size by a value read at its normalized age.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    internal ParticleSizeOverLifetimeModule() { }

    public bool Enabled { get; set; }

    public MinMaxCurve Size { get; set; } = 1f;
}
