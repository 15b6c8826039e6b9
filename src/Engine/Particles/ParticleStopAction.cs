namespace Engine;

/// <summary>What happens once a stopped system's last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>The system's object is deactivated.</summary>
    Disable,

    /// <summary>The system's object is destroyed.</summary>
    Destroy,

    /// <summary>Every <see cref="IParticleSystemStoppedHandler"/> on the system's object is told.</summary>
    Callback,
}
