/*
 * Keeps a table from proximity points to players. PlayMusic adds an entry with its player muted,
 * OnUpdate passes the live entries to Mix, and StopMusic stops the player and drops the entry.
 * MasterVolume limits what Mix may set and is moved over several frames by the Fade routine.
 * IsEnabled only gates new music: entries already in the table go on being mixed while it is
 * false.
 */
using System.Collections;
using Engine;
using WendleAudio;

namespace WendlePlayset.Audio;

/// <summary>
/// Mixes the scene's looping music sources: each eases toward a volume given by its point's distance from x = 0
/// and a pitch given by its point's speed, under a master volume faded in and out with the scene.
/// </summary>
public class MusicManager : Behaviour
{
    /// <summary>The playset scene keeps this closed while it is paused.</summary>
    public static bool IsEnabled;

    static MusicManager? s_Instance;

    [Serialized] float m_StartFadeDuration;
    [Serialized] float m_VolumeResponse = 0.5f;
    [Serialized] float m_PitchResponse = 0.5f;
    public float MasterVolume;
    Dictionary<IAudioProximityPoint, AudioPlayer>? m_AudioProximityPoints;
    /// <summary>
    /// Points already reported by Mix, which would otherwise log the same warning on every update.
    /// </summary>
    HashSet<IAudioProximityPoint>? m_Warned;

    static MusicManager() => EngineHost.RegisterStaticReset(static () =>
    {
        IsEnabled = false;
        s_Instance = null;
    });

    public static MusicManager? Instance
    {
        get
        {
            // A destroyed manager fails this test, so the scene is searched again; the result can
            // still be null.
            if (s_Instance.Exists()) return s_Instance;
            s_Instance = FindFirst<MusicManager>();
            return s_Instance;
        }
    }

    public Dictionary<IAudioProximityPoint, AudioPlayer> AudioProximityPoints
        => m_AudioProximityPoints ??= new Dictionary<IAudioProximityPoint, AudioPlayer>();

    public float StartFadeDuration
    {
        get => m_StartFadeDuration;
        set => m_StartFadeDuration = value;
    }

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        // Another manager may have taken the slot in its OnCreate, and that one must stay.
        if (s_Instance == this) s_Instance = null;
    }

    public AudioPlayer? PlayMusic(SceneObject? audio, IAudioProximityPoint point)
    {
        if (!IsEnabled) return null;
        var player = AudioUtil.PlayAudio(audio);
        PlayMusic(player, point);
        return player;
    }

    public void PlayMusic(AudioPlayer? player, IAudioProximityPoint point)
    {
        if (!IsEnabled || !player.Exists()) return;
        AudioProximityPoints[point] = player!;
        // Starts silent so that Mix brings it up gradually instead of letting it jump in at the
        // source's own volume.
        player!.Volume = 0f;
    }

    public void StopMusic(IAudioProximityPoint point)
    {
        if (m_AudioProximityPoints == null || !m_AudioProximityPoints.Remove(point, out var player)) return;
        if (player.Exists()) player.Stop();
    }

    /// <summary>
    /// Forgets the point but lets its player run on, unlike StopMusic.
    /// </summary>
    public void RemoveProximityPoint(IAudioProximityPoint point) => m_AudioProximityPoints?.Remove(point);

    public void FadeIn() => StartRoutine(Fade(0f, 1f, m_StartFadeDuration));

    public void FadeOut() => StartRoutine(Fade(1f, 0f, 0.5f));

    IEnumerator Fade(float from, float to, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            t += Clock.DeltaTime;
            MasterVolume = EngineMath.Lerp(from, to, t / duration);
            yield return null;
        }
    }

    protected override void OnUpdate()
    {
        if (m_AudioProximityPoints == null || m_AudioProximityPoints.Count == 0) return;
        // Removal waits until the walk is over. Only one point is remembered, so several players
        // that go inactive together leave the table one per update.
        IAudioProximityPoint? leaving = null;
        foreach (var (point, player) in m_AudioProximityPoints)
        {
            if (player.Exists() && !player.SceneObject.ActiveInHierarchy) leaving = point;
            // A point that is a component can be destroyed while its interface reference is still
            // non-null, hence the cast; a plain data point skips that test.
            if (point is EngineObject o && !o.Exists() || !player.Exists()) continue;
            Mix(point, player);
        }
        if (leaving != null) m_AudioProximityPoints.Remove(leaving);
    }

    void Mix(IAudioProximityPoint point, AudioPlayer player)
    {
        var body = point.Moveable;
        var curve = point.RolloffCurve;
        if (!body.Exists() || curve == null)
        {
            // Nothing says where the source is: it stays silent rather than guessing.
            if ((m_Warned ??= new HashSet<IAudioProximityPoint>()).Add(point))
                Log.Warning($"[{nameof(MusicManager)}] a music point without a body or roll-off curve stays silent", this);
            player.Volume = 0f;
            return;
        }
        var x = MathF.Abs(body!.Position.X);
        var rolloff = point.AudioRolloffDistance;
        // With a roll-off of 12, x = 6 gives 0.5. A roll-off of zero or less counts x = 0 as near
        // and everything else as fully away.
        var distance = rolloff > 0f ? x / rolloff : (x > 0f ? 1f : 0f);
        var targetVolume = point.Volume * EngineMath.Clamp01(curve.Evaluate(distance));
        // Speed 0.5 gives pitch 1, speed 1 gives 1.75 and speed 1.5 gives 2.5.
        var targetPitch = EngineMath.Lerp(1f, 2.5f, body.Velocity.Length() - 0.5f);
        var volume = player.Volume + m_VolumeResponse * (targetVolume - player.Volume);
        // The master volume is a ceiling, not a factor: at 0.4 an eased volume of 0.7 becomes 0.4,
        // while 0.3 stays 0.3. The inner Max keeps a negative master from making Math.Clamp throw.
        player.Volume = Math.Clamp(volume, 0f, MathF.Max(0f, MasterVolume));
        var source = player.Source;
        source.Pitch += m_PitchResponse * (targetPitch - source.Pitch);
    }
}
