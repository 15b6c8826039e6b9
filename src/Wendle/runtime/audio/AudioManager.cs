using System.Collections;
using System.Numerics;
using Engine;
using WendleUtils;

namespace WendleAudio;

/// <summary>
/// Every sound of the app plays through here: players come from a first-in first-out pool, are parented
/// under the object the sound belongs to, and go back when they finish. The listener sits on the manager's
/// object, and the manager owns and fades the master volume. One clip started on many players in the same frame
/// (a room's props each popping as they appear) sounds once, a little louder, instead of stacking into a burst.
/// </summary>
public class AudioManager : Behaviour
{
    const string PoolName = "AudioPlayerPool";
    const string PlayerName = "AudioPlayer";

    static AudioManagerState s_State;
    static AudioManager? s_Instance;

    Transform? m_AudioPlayerPool;
    Transform? m_Transform;
    readonly List<AudioPlayer?> m_Started = new();

    static AudioManager() => EngineHost.RegisterStaticReset(static () =>
    {
        s_State = AudioManagerState.Unknown;
        s_Instance = null;
    });

    /// <summary><see cref="AudioManagerState.Quit"/> once the app quits; from then on <see cref="Instance"/> is null.</summary>
    public static AudioManagerState State => s_State;

    /// <summary>The manager, found among the active objects or made on first use; null once the app quits.</summary>
    public static AudioManager? Instance
    {
        get
        {
            if (Application.IsQuitting) s_State = AudioManagerState.Quit;
            return s_State == AudioManagerState.Quit ? null : PersistentSingleton.Get(ref s_Instance);
        }
    }

    /// <summary>The master volume (the listener's), 0 to 1.</summary>
    public float Volume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    /// <summary>The inactive object holding the free players, made on first use.</summary>
    public Transform AudioPlayerPool
    {
        get
        {
            if (m_AudioPlayerPool.Exists()) return m_AudioPlayerPool!;
            var pool = new SceneObject(PoolName);
            pool.SetActive(false);
            m_AudioPlayerPool = pool.Transform;
            Place(m_AudioPlayerPool, CachedTransform);
            return m_AudioPlayerPool;
        }
    }

    Transform CachedTransform => m_Transform ??= Transform;

    [RunOnLoad]
    static void InitializeOnLoad() => _ = Instance;

    public AudioPlayer? Play(AudioClip? clip) => Play(clip, null);

    /// <summary>Plays the clip from its start on a pooled player under <paramref name="parent"/> (the manager when null).</summary>
    public AudioPlayer? Play(AudioClip? clip, Transform? parent)
    {
        if (clip == null) return null;
        var pool = AudioPlayerPool;
        var player = pool.ChildCount > 0 ? pool.GetChild(0).SceneObject.GetComponent<AudioPlayer>() : null;
        player ??= CreateAudioPlayer();
        ParentAudioPlayer(player, parent);
        var source = player.Source;
        source.Clip = clip;
        source.TimeSamples = 0;
        player.Play();
        return player;
    }

    /// <summary>
    /// Plays an existing source through a player on the source's own object, which moves under
    /// <paramref name="parent"/> (the manager when null). Such a player is never pooled.
    /// </summary>
    public AudioPlayer? Play(AudioSource? source, Transform? parent)
    {
        if (source == null || source.Clip == null) return null;
        var obj = source.SceneObject;
        var player = obj.GetComponent<AudioPlayer>() ?? obj.AddComponent<AudioPlayer>();
        player.BindSource(source);
        ParentAudioPlayer(player, parent);
        player.DontPool = true;
        player.Play();
        return player;
    }

    /// <summary>Resets the player's source and puts the player back into the pool; its own settings stay.</summary>
    public void PoolAudioPlayer(AudioPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.ResetAudioSource();
        Place(player.CachedTransform, AudioPlayerPool);
    }

    /// <summary>Fades the master volume; a <paramref name="from"/> below 0 starts from the current volume. The last fade asked for wins.</summary>
    public void FadeVolume(float from, float to, float duration, AudioPlayer.Delegate? completion)
    {
        var parameters = VolumeFade.Parameters(from, to, duration, completion, Volume);
        StopRoutine(VolumeFade.RoutineName);
        StartRoutine(VolumeFade.RoutineName, parameters);
    }

    /// <summary>How much louder a clip started <paramref name="starts"/> times on one frame plays: a decibel per start past the first, three at most.</summary>
    public static float RepeatGain(int starts) => MathF.Pow(10f, Math.Clamp(starts - 1, 0, 3) / 20f);

    /// <summary>Notes a player that has just started, for the merge of repeated starts before the mix.</summary>
    internal static void NoteStart(AudioPlayer player)
    {
        var manager = s_Instance;
        if (manager.Exists() && manager!.m_Started.Count < MaxNotedStarts) manager.m_Started.Add(player);
    }

    const int MaxNotedStarts = 256;

    // Late, so the volumes callers set just after starting are in; the mix comes after every late update.
    protected override void OnLateUpdate()
    {
        if (m_Started.Count == 0) return;
        MergeRepeatedStarts(m_Started);
        m_Started.Clear();
    }

    /// <summary>
    /// Of the starts not yet heard, the first player of each clip keeps sounding, at the loudest volume asked for times
    /// <see cref="RepeatGain"/>; the others run on silent. A start made after the last late update was mixed already and is left alone.
    /// </summary>
    static void MergeRepeatedStarts(List<AudioPlayer?> started)
    {
        for (int i = 0; i < started.Count; i++)
        {
            var first = started[i];
            if (!Sounding(first)) continue;
            var clip = first!.Source.Clip;
            int starts = 1;
            float loudest = first.Volume;
            for (int j = i + 1; j < started.Count; j++)
            {
                var other = started[j];
                if (other == first)
                {
                    started[j] = null; // the same player started again is still one start
                    continue;
                }
                if (!Sounding(other) || other!.Source.Clip != clip) continue;
                starts++;
                loudest = MathF.Max(loudest, other.Volume);
                other.RunSilent();
                started[j] = null;
            }
            if (starts > 1) first.Volume = MathF.Min(1f, loudest * RepeatGain(starts));
        }
    }

    static bool Sounding(AudioPlayer? player) => player.Exists() && !player!.IsSilenced && player.IsPlaying && player.Source.TimeSamples == 0;

    public void FadeOut() => FadeVolume(-1f, 0f, 0.5f, null);

    public void FadeIn() => FadeVolume(0f, 1f, 1f, null);

    IEnumerator RunFadeVolume(VolumeFadeParameters parameters) => VolumeFade.Run(parameters, v => Volume = v, null);

    AudioPlayer CreateAudioPlayer()
    {
        var player = new SceneObject(PlayerName).AddComponent<AudioPlayer>();
        Place(player.CachedTransform, AudioPlayerPool);
        return player;
    }

    void ParentAudioPlayer(AudioPlayer player, Transform? parent) => Place(player.CachedTransform, parent ?? CachedTransform);

    static void Place(Transform t, Transform parent)
    {
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    protected override void OnCreate()
    {
        if (s_Instance.Exists() && s_Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        s_Instance = this;
        if (SceneObject.GetComponent<AudioListener>() == null) SceneObject.AddComponent<AudioListener>();
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this) s_Instance = null;
    }

    protected override void OnQuit() => s_State = AudioManagerState.Quit;
}
