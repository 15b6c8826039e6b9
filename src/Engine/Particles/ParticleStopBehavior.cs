namespace Engine;

public enum ParticleStopBehavior
{
    /// <summary>Emission ends; live particles finish their lives.</summary>
    StopEmitting,

    /// <summary>Emission ends and every live particle is removed.</summary>
    StopEmittingAndClear,
}
