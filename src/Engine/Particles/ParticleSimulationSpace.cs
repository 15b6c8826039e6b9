namespace Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted in the scene.</summary>
    World,

    /// <summary>Particles move with <see cref="ParticleMainModule.CustomSimulationSpace"/>.</summary>
    Custom,
}
