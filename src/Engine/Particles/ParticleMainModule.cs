namespace Engine;

/// <summary>A particle system's main settings: timing, start values, space, limits and stop action.</summary>
public sealed class ParticleMainModule
{
    readonly ParticleSystem m_System;
    float m_Duration = 5f;
    float m_StartDelay;
    float m_SimulationSpeed = 1f;
    int m_MaxParticles = 1000;

    internal ParticleMainModule(ParticleSystem system) => m_System = system;

    /// <summary>Seconds of one emission cycle (at least 0.001); may be changed at any time, also while playing.</summary>
    public float Duration
    {
        get => m_Duration;
        set => m_Duration = float.IsNaN(value) ? 5f : Math.Max(0.001f, value);
    }

    /// <summary>Start the cycle again after <see cref="Duration"/>; otherwise emission ends there.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds between <see cref="ParticleSystem.Play"/> and the start of emission.</summary>
    public float StartDelay
    {
        get => m_StartDelay;
        set => m_StartDelay = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;

    public MinMaxGradient StartColor { get; set; } = Color.White;

    /// <summary>Times <see cref="ParticleSystem.Gravity"/>; 0 means no gravity.</summary>
    public MinMaxCurve GravityModifier { get; set; } = 0f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>The frame particles live in when <see cref="SimulationSpace"/> is Custom; none means the scene.</summary>
    public Transform? CustomSimulationSpace { get; set; }

    /// <summary>Multiplies the time step (at least 0).</summary>
    public float SimulationSpeed
    {
        get => m_SimulationSpeed;
        set => m_SimulationSpeed = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    /// <summary>Step with unscaled time, so a time scale of 0 does not freeze the system.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Play whenever the system becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Emission stops adding particles at this many live ones.</summary>
    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            m_MaxParticles = Math.Max(0, value);
            m_System.LimitCount(m_MaxParticles);
        }
    }

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Draw a new seed from the shared random source at every play; otherwise replay <see cref="RandomSeed"/>.</summary>
    public bool AutoRandomSeed { get; set; } = true;

    public uint RandomSeed { get; set; }
}
