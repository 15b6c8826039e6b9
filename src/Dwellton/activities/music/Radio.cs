/*
 * Turns taps into music and music into beat events. PlayNext either stops the playing track or
 * waits in a coroutine and then hands a shuffled index to PlayTrack, which starts the clip and
 * resets the beat state. From then on OnUpdate compares the clip's sample position with
 * LastSampleChecked and calls Beat when the beat number has changed. These methods share
 * IsPlaying, TimeToNextBeat and the current track index; TimeToNextBeat is infinity while stopped
 * or without a usable tempo.
 */
using System.Collections;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleUtils;

namespace Dwellton.Music;

/// <summary>
/// Plays one looping track at a time and finds its beats from the clip's playback position in samples. A tap
/// turns it on (a shuffled track after a short pause) or off.
/// </summary>
public class Radio : Behaviour
{
    [SerializedData]
    public struct TrackConfig
    {
        public AudioClip? Clip;
        public int BeatsPerMinute;
        public float BeatOffsetTime;
        public bool HasBeatOnStartup;
    }

    public const string CoKeyStart = "Start";

    [Serialized] BounceScale? m_Bounce;
    [Serialized] List<TrackConfig> m_Tracks = new();
    [Serialized] AudioSet? m_AudioSet;
    [Serialized] AudioSource? m_AudioSource;

    CoroutineHelper? m_Coroutines;
    RandomArrayIndex? m_RandomTrack;
    int m_CurrentTrackIndex = -1;
    bool m_AudioSetSearched;
    // A tempo that cannot make beats is reported once per track.
    readonly HashSet<int> m_WarnedTracks = new();

    public event Action<Radio>? OnMusicStarted;
    public event Action<Radio>? OnMusicStopped;
    public event Action<Radio>? OnBeat;

    public bool IsPlaying { get; private set; }
    public float TimeToNextBeat { get; private set; } = float.PositiveInfinity;
    public int LastSampleChecked { get; private set; }

    public BounceScale? Bounce { get => m_Bounce; set => m_Bounce = value; }
    public List<TrackConfig> Tracks { get => m_Tracks; set => m_Tracks = value ?? new(); }
    public int TrackCount => m_Tracks.Count;

    public AudioSet? AudioSet
    {
        get
        {
            // The children are searched once; afterwards a missing or destroyed set reads as null
            // until another is assigned, and PlaySoundEffect then does nothing.
            if (m_AudioSet.Exists() || m_AudioSetSearched) return m_AudioSet.Exists() ? m_AudioSet : null;
            m_AudioSetSearched = true;
            return m_AudioSet = GetComponentInChildren<AudioSet>(includeInactive: true);
        }
        set => m_AudioSet = value;
    }

    public AudioSource AudioSource
    {
        get
        {
            if (m_AudioSource.Exists()) return m_AudioSource;
            m_AudioSource = GetComponentInChildren<AudioSource>(includeInactive: true) ?? SceneObject.AddComponent<AudioSource>();
            m_AudioSource.Loop = true;
            return m_AudioSource;
        }
        set => m_AudioSource = value;
    }

    RandomArrayIndex? RandomTrack
    {
        get
        {
            if (m_Tracks.Count == 0) return null;
            // A bag fits only the count it was made with, so a list that grew or shrank gets a new
            // one; an old bag could give an index past the end.
            if (m_RandomTrack == null || m_RandomTrack.Count != m_Tracks.Count) m_RandomTrack = new RandomArrayIndex(m_Tracks.Count);
            return m_RandomTrack;
        }
    }

    public TrackConfig CurrentTrack
    {
        get
        {
            // Before the first PlayTrack the index is -1 and the bag's current entry is used. An
            // empty list gives a default config, whose tempo of 0 means no beats.
            if (m_CurrentTrackIndex >= 0 && m_CurrentTrackIndex < m_Tracks.Count) return m_Tracks[m_CurrentTrackIndex];
            var bag = RandomTrack;
            return bag != null ? m_Tracks[bag.Current] : default;
        }
    }

    public int BeatsPerMinute => CurrentTrack.BeatsPerMinute;

    /// <summary>The track's offset; one that is not a finite number reads as none.</summary>
    public float BeatOffsetTime => float.IsFinite(CurrentTrack.BeatOffsetTime) ? CurrentTrack.BeatOffsetTime : 0f;

    CoroutineHelper Coroutines => m_Coroutines ??= new CoroutineHelper(this);

    protected override void OnEnable() => Stop();

    protected override void OnDisable() => Stop();

    public void PlayNext()
    {
        // Cancels a start that is still in its pause. IsPlaying is false until the pause ends, so
        // a second tap within 0.3 seconds begins the wait again instead of turning the music off.
        Coroutines.StopAllCoroutines();
        if (IsPlaying)
        {
            Stop();
            PlaySoundEffect("Off");
            return;
        }
        PlaySoundEffect("On");
        Coroutines.StartCoroutine(CoKeyStart, StartAfterPause());
    }

    IEnumerator StartAfterPause()
    {
        yield return Wait.Seconds(0.3f);
        var bag = RandomTrack;
        if (bag == null)
        {
            Log.Warning($"[{nameof(Radio)}] {Name} has no tracks to play", this);
            yield break;
        }
        PlayTrack(bag.Advance);
    }

    public void PlayTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= m_Tracks.Count) return;
        var track = m_Tracks[trackIndex];
        var source = AudioSource;
        source.Clip = track.Clip;
        source.Loop = true;
        source.Play();
        IsPlaying = true;
        LastSampleChecked = 0;
        // Must be set before the tempo and offset are read below, because both go through
        // CurrentTrack and would still describe the previous track.
        m_CurrentTrackIndex = trackIndex;
        TimeToNextBeat = BeatsPerMinute > 0 ? BeatOffsetTime + 60f / BeatsPerMinute : float.PositiveInfinity;
        OnMusicStarted?.Invoke(this);
        // Sample 0 crosses no boundary in OnUpdate, so a beat on the very first sample has to be
        // raised here.
        if (track.HasBeatOnStartup) Beat();
    }

    public void Stop()
    {
        // Reads the field, since the property would search for a source, or add one, just to stop
        // it.
        if (m_AudioSource.Exists()) m_AudioSource.Stop();
        TimeToNextBeat = float.PositiveInfinity;
        IsPlaying = false;
        OnMusicStopped?.Invoke(this);
    }

    public void PlaySoundEffect(string audioElementName)
    {
        if (AudioSet is { } set) set.Play(audioElementName);
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        var source = AudioSource;
        var clip = source.Clip;
        int bpm = BeatsPerMinute;
        int f = clip != null ? clip.Frequency : 0;
        // Samples per beat, rounded down: 44100 samples per second at 120 beats per minute give
        // 44100 * 60 / 120 = 22050. A missing clip gives 0.
        int spb = bpm > 0 ? f * 60 / bpm : 0;
        if (spb < 1)
        {
            // Under one sample per beat there is no grid to find beats on.
            if (m_WarnedTracks.Add(m_CurrentTrackIndex))
                Log.Warning($"[{nameof(Radio)}] track '{clip?.Name}' has a tempo of {bpm} beats per minute, too slow to find beats in", this);
            TimeToNextBeat = float.PositiveInfinity;
            return;
        }
        int off = (int)MathF.Floor(BeatOffsetTime * (f * 60) / 60f);
        int s = source.TimeSamples;
        // Beat numbers at the previous and the present position. With 22050 samples per beat and
        // no offset, going from sample 22000 to 22100 changes 0 to 1, which is a beat. A number
        // that falls back when the clip loops differs too and also counts.
        int p = (LastSampleChecked + off) / spb;
        int c = (s + off) / spb;
        // At sample 11025 of a 22050-sample beat half a beat is left, so at 120 beats per minute
        // this gives 0.5 * 60 / 120 = 0.25 seconds.
        if (p == c) TimeToNextBeat = (p + 1 - (s + off) / (float)spb) * 60f / bpm;
        else Beat();
        LastSampleChecked = s;
    }

    void Beat()
    {
        // OnBeat handlers see 0 here; the full beat length is set after they return.
        TimeToNextBeat = 0f;
        if (m_Bounce.Exists()) m_Bounce.Bounce(0.1f);
        OnBeat?.Invoke(this);
        int bpm = BeatsPerMinute;
        TimeToNextBeat = bpm > 0 ? 60f / bpm : float.PositiveInfinity;
    }
}
