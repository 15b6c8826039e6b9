namespace Engine;

/// <summary>Multiplies each particle's start colour by a colour read at its normalized age.</summary>
[SerializedData]
public sealed class ParticleColorOverLifetimeModule
{
    [Serialized] bool m_Enabled;
    [Serialized] MinMaxGradient m_Color = Engine.Color.White;

    internal ParticleColorOverLifetimeModule() { }

    public bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    public MinMaxGradient Color
    {
        get => m_Color;
        set => m_Color = value;
    }
}
