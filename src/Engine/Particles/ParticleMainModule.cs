namespace Engine;

/// <summary>A particle system's main settings: timing, start values, space, limits and stop action.</summary>
[SerializedData]
public sealed class ParticleMainModule : ISerializationHooks
{
    ParticleSystem? m_System;
    [Serialized] float m_Duration = 5f;
    [Serialized] bool m_Loop = true;
    [Serialized] float m_StartDelay;
    [Serialized] MinMaxCurve m_StartLifetime = 5f;
    [Serialized] MinMaxCurve m_StartSpeed = 5f;
    [Serialized] MinMaxCurve m_StartSize = 1f;
    [Serialized] MinMaxCurve m_StartRotation = 0f;
    [Serialized] MinMaxGradient m_StartColor = Color.White;
    [Serialized] MinMaxCurve m_GravityModifier = 0f;
    [Serialized] ParticleSimulationSpace m_SimulationSpace = ParticleSimulationSpace.Local;
    [Serialized] Transform? m_CustomSimulationSpace;
    [Serialized] float m_SimulationSpeed = 1f;
    [Serialized] bool m_UseUnscaledTime;
    [Serialized] bool m_PlayOnAwake = true;
    [Serialized] int m_MaxParticles = 1000;
    [Serialized] ParticleStopAction m_StopAction = ParticleStopAction.None;
    [Serialized] bool m_AutoRandomSeed = true;
    [Serialized] uint m_RandomSeed;

    // For the serializer; the system attaches itself after reading.
    internal ParticleMainModule() { }

    internal ParticleMainModule(ParticleSystem system) => m_System = system;

    internal void Attach(ParticleSystem system) => m_System = system;

    /// <summary>Seconds of one emission cycle (at least 0.001); may be changed at any time, also while playing.</summary>
    public float Duration
    {
        get => m_Duration;
        set => m_Duration = float.IsNaN(value) ? 5f : Math.Max(0.001f, value);
    }

    /// <summary>Start the cycle again after <see cref="Duration"/>; otherwise emission ends there.</summary>
    public bool Loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Seconds between <see cref="ParticleSystem.Play"/> and the start of emission.</summary>
    public float StartDelay
    {
        get => m_StartDelay;
        set => m_StartDelay = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public MinMaxCurve StartLifetime
    {
        get => m_StartLifetime;
        set => m_StartLifetime = value;
    }

    public MinMaxCurve StartSpeed
    {
        get => m_StartSpeed;
        set => m_StartSpeed = value;
    }

    public MinMaxCurve StartSize
    {
        get => m_StartSize;
        set => m_StartSize = value;
    }

    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation
    {
        get => m_StartRotation;
        set => m_StartRotation = value;
    }

    public MinMaxGradient StartColor
    {
        get => m_StartColor;
        set => m_StartColor = value;
    }

    /// <summary>Times <see cref="ParticleSystem.Gravity"/>; 0 means no gravity.</summary>
    public MinMaxCurve GravityModifier
    {
        get => m_GravityModifier;
        set => m_GravityModifier = value;
    }

    public ParticleSimulationSpace SimulationSpace
    {
        get => m_SimulationSpace;
        set => m_SimulationSpace = value;
    }

    /// <summary>The frame particles live in when <see cref="SimulationSpace"/> is Custom; none means the scene.</summary>
    public Transform? CustomSimulationSpace
    {
        get => m_CustomSimulationSpace;
        set => m_CustomSimulationSpace = value;
    }

    /// <summary>Multiplies the time step (at least 0).</summary>
    public float SimulationSpeed
    {
        get => m_SimulationSpeed;
        set => m_SimulationSpeed = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Step with unscaled time, so a time scale of 0 does not freeze the system.</summary>
    public bool UseUnscaledTime
    {
        get => m_UseUnscaledTime;
        set => m_UseUnscaledTime = value;
    }

    /// <summary>Play whenever the system becomes enabled on an active object.</summary>
    public bool PlayOnAwake
    {
        get => m_PlayOnAwake;
        set => m_PlayOnAwake = value;
    }

    /// <summary>Emission stops adding particles at this many live ones.</summary>
    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            m_MaxParticles = Math.Max(0, value);
            m_System?.LimitCount(m_MaxParticles);
        }
    }

    public ParticleStopAction StopAction
    {
        get => m_StopAction;
        set => m_StopAction = value;
    }

    /// <summary>Draw a new seed from the shared random source at every play; otherwise replay <see cref="RandomSeed"/>.</summary>
    public bool AutoRandomSeed
    {
        get => m_AutoRandomSeed;
        set => m_AutoRandomSeed = value;
    }

    public uint RandomSeed
    {
        get => m_RandomSeed;
        set => m_RandomSeed = value;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Stored values skip the setters: clamp them the same way.
    void ISerializationHooks.OnAfterDeserialize()
    {
        Duration = m_Duration;
        StartDelay = m_StartDelay;
        SimulationSpeed = m_SimulationSpeed;
        m_MaxParticles = Math.Max(0, m_MaxParticles);
    }
}
