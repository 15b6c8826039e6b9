using Engine;

namespace WendleAudio;

/// <summary>
/// One playable sound of an audio set: a clip, or a copy of an authored source. It keeps up to
/// <see cref="MaxChannels"/> players of its own under its object; with more requests than channels the
/// oldest sound is cut off and restarted.
/// </summary>
public class AudioSetElement : Behaviour, ISerializationHooks
{
    [Serialized] int m_MaxChannels = 1;
    [Serialized] float m_Volume = 1f;
    readonly List<AudioPlayer> m_AudioPlayers = new();
    Transform? m_Transform;

    /// <summary>The clip of a clip-type element.</summary>
    [field: Serialized] public AudioClip? AudioClip { get; set; }

    /// <summary>The authored source a source-type element copies.</summary>
    [field: Serialized] public AudioSource? AudioSource { get; set; }

    /// <summary>Loop, when looping is not taken from the source.</summary>
    [field: Serialized] public bool Loop { get; set; }

    /// <summary>Players this element keeps for itself, 1 to 32.</summary>
    public int MaxChannels
    {
        get => m_MaxChannels;
        set => m_MaxChannels = Math.Clamp(value, 1, 32);
    }

    [field: Serialized] public AudioSetElementType Type { get; set; } = AudioSetElementType.AudioClip;

    [field: Serialized] public bool UseSourceClip { get; set; }

    [field: Serialized] public bool UseSourceLoop { get; set; }

    [field: Serialized] public bool UseSourceVolume { get; set; }

    /// <summary>Volume 0 to 1, when it is not taken from the source.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsSourceType => Type == AudioSetElementType.AudioSource;

    public AudioClip? PlaybackClip
    {
        get => IsSourceType && UseSourceClip ? AudioSource?.Clip : AudioClip;
        set => AudioClip = value;
    }

    public AudioSetElementPlaybackMode PlaybackMode
    {
        get
        {
            bool loop = IsSourceType && UseSourceLoop ? AudioSource?.Loop ?? false : Loop;
            return loop ? AudioSetElementPlaybackMode.Loop : AudioSetElementPlaybackMode.PlayOnce;
        }
        set => Loop = value == AudioSetElementPlaybackMode.Loop;
    }

    public float PlaybackVolume
    {
        get => IsSourceType && UseSourceVolume ? AudioSource?.Volume ?? 1f : Volume;
        set => Volume = value;
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var p in m_AudioPlayers)
                if (p.Exists() && p.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The element's players, oldest first; one player may be listed twice.</summary>
    public IReadOnlyList<AudioPlayer> AudioPlayers => m_AudioPlayers;

    Transform CachedTransform => m_Transform ??= Transform;

    /// <summary>Plays on one of the element's players, making one when it has none free; null without a manager or a clip.</summary>
    public AudioPlayer? Play()
    {
        var clip = PlaybackClip;
        if (AudioManager.Instance == null || clip == null) return null;
        bool loop = PlaybackMode == AudioSetElementPlaybackMode.Loop;
        float volume = PlaybackVolume;
        m_AudioPlayers.RemoveAll(static p => !p.Exists());

        var player = TakePlayer();
        if (player != null)
        {
            var source = player.Source;
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            player.Play();
        }
        else
        {
            var source = AudioSource != null ? CopyTemplate(AudioSource) : NewSource();
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            player = AudioManager.Instance!.Play(source, CachedTransform);
            if (player == null) return null;
        }
        player.DontPool = true;
        // A reused player is appended again, so the list may hold it twice.
        m_AudioPlayers.Add(player);
        return player;
    }

    AudioPlayer? TakePlayer()
    {
        int channels = Math.Max(1, MaxChannels);
        if (m_AudioPlayers.Count >= channels)
        {
            var oldest = m_AudioPlayers[0];
            m_AudioPlayers.RemoveAt(0);
            return oldest;
        }
        foreach (var p in m_AudioPlayers)
            if (!p.IsPlaying) return p;
        return null;
    }

    AudioSource NewSource()
    {
        var source = new SceneObject(Name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip;
        source.Loop = Loop;
        source.Volume = Volume;
        return source;
    }

    /// <summary>A copy of the template's whole object (named like it); it waits to be played.</summary>
    static AudioSource CopyTemplate(AudioSource template)
    {
        var copy = Instantiate(template);
        copy.SceneObject.Name = template.SceneObject.Name;
        copy.Stop();
        return copy;
    }

    /// <summary><see cref="Play"/>, then a fade of the new sound from 0 up to <see cref="Volume"/>.</summary>
    public AudioPlayer? FadeIn(float duration)
    {
        var player = Play();
        player?.FadeVolume(0f, Volume, duration, null);
        return player;
    }

    /// <summary>Fades every playing player to silence and stops each when its fade ends.</summary>
    public void FadeOut(float duration)
    {
        var players = TakeSnapshot(out int count);
        for (int i = 0; i < count; i++)
            if (players[i].Exists() && players[i].IsPlaying) players[i].FadeVolume(-1f, 0f, duration, static faded => faded?.Stop());
        ReturnSnapshot(players, count);
    }

    public void Stop()
    {
        var players = TakeSnapshot(out int count);
        for (int i = 0; i < count; i++)
            if (players[i].Exists()) players[i].Stop();
        ReturnSnapshot(players, count);
    }

    // A pooled copy of the players, as stopping one may change the list; a fresh array per call allocated.
    AudioPlayer[] TakeSnapshot(out int count)
    {
        count = m_AudioPlayers.Count;
        var players = System.Buffers.ArrayPool<AudioPlayer>.Shared.Rent(Math.Max(count, 1));
        m_AudioPlayers.CopyTo(players);
        return players;
    }

    static void ReturnSnapshot(AudioPlayer[] players, int count)
    {
        Array.Clear(players, 0, count);
        System.Buffers.ArrayPool<AudioPlayer>.Shared.Return(players);
    }

    public static void ReplaceSourceAudioClip(AudioSource source, AudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Clip = clip;
    }

    public static void ReplaceSourceLoop(AudioSource source, AudioSetElementPlaybackMode playbackMode)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Loop = playbackMode == AudioSetElementPlaybackMode.Loop;
    }

    public static void ReplaceSourceVolume(AudioSource source, float value)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Volume = value;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Stored values get the setters' limits: a document may have been edited by hand.
    void ISerializationHooks.OnAfterDeserialize()
    {
        MaxChannels = m_MaxChannels;
        Volume = m_Volume;
    }

    protected override void OnCreate()
    {
        var collection = SceneObject.GetComponent<AudioSetElementCollection>();
        if (collection != null) collection.ElementJoined();
        else if (SceneObject.GetComponents<AudioSetElement>().Length > 1) SceneObject.AddComponent<AudioSetElementCollection>();
    }
}
