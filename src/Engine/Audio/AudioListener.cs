namespace Engine;

/// <summary>
/// The ears of the world, with the master volume and pause. There should be one; sound is mixed in 2D,
/// so where it sits does not matter, and the mix sounds even without one.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static AudioSystem Mixer => World.Current.System<AudioSystem>();

    /// <summary>Master volume of the mix, 0 to 1 (clamped).</summary>
    public static float Volume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>Holds every source where it is and silences the mix until cleared.</summary>
    public static bool Pause
    {
        get => Mixer.ListenerPaused;
        set => Mixer.ListenerPaused = value;
    }

    internal override void EngineEnable() => Mixer.ListenerEnabled(true);

    internal override void EngineDisable() => Mixer.ListenerEnabled(false);
}
