namespace Engine;

/// <summary>Multiplies each particle's start size by a value read at its normalized age.</summary>
[SerializedData]
public sealed class ParticleSizeOverLifetimeModule
{
    [Serialized] bool m_Enabled;
    [Serialized] MinMaxCurve m_Size = 1f;

    internal ParticleSizeOverLifetimeModule() { }

    public bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    public MinMaxCurve Size
    {
        get => m_Size;
        set => m_Size = value;
    }
}
