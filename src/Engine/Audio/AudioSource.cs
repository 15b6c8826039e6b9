namespace Engine;

/// <summary>
/// Plays a clip through the mixer. Only sources that are enabled on active objects sound; disabling one
/// (or its object) stops it. Positions advance by whole output sample frames per frame, so they are the
/// same on every run.
/// </summary>
public sealed class AudioSource : Behaviour, ISerializationHooks
{
    readonly AudioVoice m_Main = new();
    AudioSystem? m_System;
    [Serialized] AudioClip? m_Clip;
    [Serialized] float m_Volume = 1f;
    [Serialized] float m_Pitch = 1f;
    [Serialized] float m_Pan;
    [Serialized] float m_SpatialBlend;
    [Serialized] bool m_Loop;
    [Serialized] bool m_Mute;
    [Serialized] bool m_PlayOnAwake = true;
    long m_StartPosition;
    int m_OneShots;
    bool m_Paused;

    public AudioSource() => m_Main.Source = this;

    AudioSystem System => m_System ??= World.Current.System<AudioSystem>();

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip now playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value)) return;
            StopMain();
            m_Clip = value;
            m_StartPosition = 0;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and so pitch): 1 is normal, 2 an octave up in half the time; clamped to 0..3.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Balance from -1 (left only) through 0 (both at full) to 1 (right only).</summary>
    public float PanStereo
    {
        get => m_Pan;
        set => m_Pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>0 (2D) to 1 (3D). Stored only: every source is mixed as 2D.</summary>
    public float SpatialBlend
    {
        get => m_SpatialBlend;
        set => m_SpatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Silences the source; it keeps advancing.</summary>
    public bool Mute
    {
        get => m_Mute;
        set => m_Mute = value;
    }

    /// <summary>Play the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake
    {
        get => m_PlayOnAwake;
        set => m_PlayOnAwake = value;
    }

    /// <summary>
    /// True from <see cref="Play"/> (or a one-shot) until the sound ends or is stopped. Pausing the
    /// source, the listener or the app does not end it.
    /// </summary>
    public bool IsPlaying => m_Main.Active || m_OneShots > 0;

    /// <summary>Paused with <see cref="Pause"/> and not yet resumed.</summary>
    public bool IsPaused => m_Paused && IsPlaying;

    /// <summary>Play position of the clip in its sample frames; can be set, also while playing.</summary>
    public int TimeSamples
    {
        get => (int)((m_Main.Active ? m_Main.Position : m_StartPosition) >> AudioVoice.FractionBits);
        set => Seek((long)value << AudioVoice.FractionBits);
    }

    /// <summary>Play position in seconds; can be set, also while playing.</summary>
    public float Time
    {
        get
        {
            if (m_Clip == null) return 0f;
            long pos = m_Main.Active ? m_Main.Position : m_StartPosition;
            return (float)(pos / AudioVoice.One / m_Clip.Frequency);
        }
        set
        {
            if (m_Clip == null || float.IsNaN(value)) return;
            Seek((long)Math.Round(Math.Max(0.0, value) * m_Clip.Frequency * AudioVoice.One));
        }
    }

    void Seek(long position)
    {
        if (m_Clip == null) return;
        long last = (long)(m_Clip.Samples - 1) << AudioVoice.FractionBits;
        position = Math.Clamp(position, 0, last);
        if (m_Main.Active) m_Main.Position = position;
        else m_StartPosition = position;
    }

    /// <summary>
    /// Plays the clip from the start (or from a position set while stopped). A disabled source or one on
    /// an inactive object logs a warning and stays silent.
    /// </summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (m_Clip == null || !m_Clip.HasData)
        {
            StopMain();
            return;
        }
        m_Main.Clip = m_Clip;
        m_Main.Position = m_Main.Active ? 0 : m_StartPosition;
        m_StartPosition = 0;
        m_Main.Paused = false;
        m_Paused = false;
        System.Start(m_Main);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (clip == null || !clip.HasData)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.", this);
            return;
        }
        var v = System.RentOneShot();
        v.Source = this;
        v.Clip = clip;
        v.Position = 0;
        v.Paused = false;
        v.VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        m_OneShots++;
        System.Start(v);
    }

    bool CanPlay()
    {
        if (m_IsDestroyed) return false;
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Cannot play a disabled audio source on '{Name}'.", this);
        return false;
    }

    /// <summary>Holds the position (of the clip and the one-shots) until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        m_Paused = true;
        m_Main.Paused = true;
        System.ForOneShots(this, true);
    }

    public void UnPause()
    {
        if (!m_Paused) return;
        m_Paused = false;
        m_Main.Paused = false;
        System.ForOneShots(this, false);
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        StopMain();
        m_StartPosition = 0;
        m_Paused = false;
        if (m_OneShots > 0) System.ForOneShots(this, null);
    }

    void StopMain()
    {
        if (!m_Main.Active) return;
        m_Main.Active = false;
        m_Main.Paused = false;
        m_Main.Position = 0;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (v == m_Main) m_Main.Position = 0;
        else m_OneShots--;
        if (!IsPlaying) m_Paused = false;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize()
    {
        // Stored values skip the setters: clamp them the same way.
        Volume = m_Volume;
        Pitch = m_Pitch;
        PanStereo = m_Pan;
        SpatialBlend = m_SpatialBlend;
        // Read over a live source: a new clip ends the old one, as setting Clip does.
        if (m_Main.Active && !ReferenceEquals(m_Main.Clip, m_Clip)) StopMain();
    }

    internal override void EngineEnable()
    {
        if (PlayOnAwake && m_Clip != null) Play();
    }

    internal override void EngineDisable() => Stop();
}
