using System.Collections;
using Engine;

namespace WendleAudio;

/// <summary>
/// One player of the audio manager: an engine source with its own fade, and a per-frame check that reports
/// the end of playback and hands the player back to the pool.
/// </summary>
public class AudioPlayer : Behaviour
{
    public delegate void Delegate(AudioPlayer? player);

    AudioSource? m_Source;
    Transform? m_Transform;
    bool m_Silenced;

    /// <summary>Never returned to the pool (the player belongs to its object for good).</summary>
    public bool DontPool { get; set; }

    /// <summary>Called with the player when its playback has ended.</summary>
    public Delegate? PlaybackCompleteDelegate { get; set; }

    /// <summary>Mirrors the app's pause; while set, a silent source does not count as finished.</summary>
    public bool ApplicationIsPaused { get; set; }

    /// <summary>Armed by <see cref="Play"/>; the end-of-playback check runs only while it is set.</summary>
    public bool PlaybackCompleteEnabled { get; set; }

    /// <summary>The engine source on the player's object; one is added (not playing on start) when there is none.</summary>
    public AudioSource Source
    {
        get
        {
            if (m_Source.Exists()) return m_Source!;
            m_Source = SceneObject.GetComponent<AudioSource>();
            if (!m_Source.Exists())
            {
                m_Source = SceneObject.AddComponent<AudioSource>();
                m_Source.PlayOnAwake = false;
            }
            return m_Source!;
        }
    }

    /// <summary>Plays through this source from now on (an object may carry more than one).</summary>
    internal void BindSource(AudioSource source) => m_Source = source;

    internal Transform CachedTransform => m_Transform ??= Transform;

    public float Volume
    {
        get => Source.Volume;
        set => Source.Volume = value;
    }

    public bool IsPlaying => Source.IsPlaying;

    /// <summary>
    /// True while this player's sound was merged into another start of the same clip on the same frame: it plays on
    /// muted (so its end and completion come as usual) until it stops, ends or plays again.
    /// </summary>
    public bool IsSilenced => m_Silenced;

    internal void RunSilent()
    {
        m_Silenced = true;
        Source.Mute = true;
    }

    void Unsilence()
    {
        if (!m_Silenced) return;
        m_Silenced = false;
        if (m_Source.Exists()) m_Source!.Mute = false;
    }

    /// <summary>Stops a running fade, starts the source and arms the end-of-playback check.</summary>
    public void Play()
    {
        StopRoutine(VolumeFade.RoutineName);
        Unsilence();
        Source.Play();
        PlaybackCompleteEnabled = true;
        AudioManager.NoteStart(this);
    }

    /// <summary>Stops a playing source and disarms the check; a source that has already gone quiet is left alone.</summary>
    public void Stop()
    {
        Unsilence();
        var source = Source;
        if (!source.IsPlaying) return;
        source.Stop();
        PlaybackCompleteEnabled = false;
    }

    /// <summary>
    /// Fades the player's volume; a <paramref name="from"/> below 0 starts from the current volume. Ignored,
    /// and the completion never called, while the object is not active in the hierarchy.
    /// </summary>
    public void FadeVolume(float from, float to, float duration, Delegate? completion)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        var parameters = VolumeFade.Parameters(from, to, duration, completion, Volume);
        StopRoutine(VolumeFade.RoutineName);
        StartRoutine(VolumeFade.RoutineName, parameters);
    }

    IEnumerator RunFadeVolume(VolumeFadeParameters parameters) => VolumeFade.Run(parameters, v => Volume = v, this);

    /// <summary>Stops and puts every source setting a caller may have changed back to its default.</summary>
    public void ResetAudioSource()
    {
        Stop();
        var source = Source;
        source.Clip = null;
        source.PlayOnAwake = false;
        source.Loop = false;
        source.PanStereo = 0f;
        source.Pitch = 1f;
        source.SpatialBlend = 0f;
        source.Volume = 1f;
    }

    public virtual void OnPlaybackComplete()
    {
        Unsilence();
        PlaybackCompleteDelegate?.Invoke(this);
        Cleanup();
    }

    /// <summary>Stops the player's routines and returns it to the pool, or destroys it when there is no manager.</summary>
    public void Cleanup()
    {
        StopAllRoutines();
        if (DontPool) return;
        var manager = AudioManager.Instance;
        if (manager != null) manager.PoolAudioPlayer(this);
        else Destroy(SceneObject);
    }

    protected override void OnEnable() => ApplicationIsPaused = Application.IsPaused;

    protected override void OnUpdate()
    {
        if (ApplicationIsPaused || !PlaybackCompleteEnabled || Source.IsPlaying) return;
        PlaybackCompleteEnabled = false;
        OnPlaybackComplete();
    }

    protected override void OnPause(bool paused) => ApplicationIsPaused = paused;
}
