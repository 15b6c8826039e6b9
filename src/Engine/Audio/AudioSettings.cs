namespace Engine;

/// <summary>The mixer's output: a sound card on the desktop, a capture buffer in tests, or none.</summary>
public static class AudioSettings
{
    /// <summary>The output rate used while no output is attached.</summary>
    public const int DefaultSampleRate = 48000;

    /// <summary>
    /// The output the mix is written to each frame; null mixes nothing but still advances every voice.
    /// Belongs to the current world: a new host starts without one.
    /// </summary>
    public static IAudioOutput? Output
    {
        get => World.Current.System<AudioSystem>().Output;
        set => World.Current.System<AudioSystem>().Output = value;
    }

    /// <summary>Sample frames per second of the mix.</summary>
    public static int OutputSampleRate => World.Current.System<AudioSystem>().SampleRate;

    /// <summary>Sample frames the mixer has produced since the world started (silence included).</summary>
    public static long MixedSamples => World.Current.System<AudioSystem>().MixedFrames;
}
