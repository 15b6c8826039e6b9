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

    public const float DefaultMaxDecodedSeconds = 600f;
    static float s_MaxDecodedSeconds = DefaultMaxDecodedSeconds;

    static AudioSettings() => EngineHost.RegisterStaticReset(static () => s_MaxDecodedSeconds = DefaultMaxDecodedSeconds);

    /// <summary>The longest sound a compressed file may decode to (ten minutes unless set); longer ones fail to load.</summary>
    public static float MaxDecodedSeconds
    {
        get => s_MaxDecodedSeconds;
        set => s_MaxDecodedSeconds = float.IsFinite(value) && value > 0f ? value : DefaultMaxDecodedSeconds;
    }
}
