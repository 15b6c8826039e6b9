namespace Engine;

/// <summary>Spins particles: degrees per second read at each particle's normalized age.</summary>
public sealed class ParticleRotationOverLifetimeModule
{
    internal ParticleRotationOverLifetimeModule() { }

    public bool Enabled { get; set; }

    public MinMaxCurve AngularVelocity { get; set; } = 45f;
}
