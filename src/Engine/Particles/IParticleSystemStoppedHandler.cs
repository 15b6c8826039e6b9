namespace Engine;

/// <summary>
/// On a component of a particle system's object whose stop action is <see cref="ParticleStopAction.Callback"/>:
/// told once the system has stopped and its last particle has died.
/// </summary>
public interface IParticleSystemStoppedHandler
{
    void OnParticleSystemStopped();
}
