namespace Engine;

/// <summary>Spins particles: degrees per second read at each particle's normalized age.</summary>
[SerializedData]
public sealed class ParticleRotationOverLifetimeModule
{
    [Serialized] bool m_Enabled;
    [Serialized] MinMaxCurve m_AngularVelocity = 45f;

    internal ParticleRotationOverLifetimeModule() { }

    public bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    public MinMaxCurve AngularVelocity
    {
        get => m_AngularVelocity;
        set => m_AngularVelocity = value;
    }
}
