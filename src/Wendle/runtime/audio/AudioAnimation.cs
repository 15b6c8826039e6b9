using Engine;

namespace WendleAudio;

/// <summary>
/// Sound cues tied to the frames of a flip-book mesh animation. The player of the animation asks, for
/// every frame it moves to, which cues start there. Kept as content; a copy rebuilds its frame index.
/// </summary>
public class AudioAnimation : OptionAsset, ISerializationHooks
{
    [Serialized] AudioAnimationElement[]? m_Elements;
    List<AudioAnimationElement>[]? m_ElementsAt;
    [Serialized] int m_FrameCount = 1;
    [Serialized] int m_FramesPerSecond = 30;

    /// <summary>All cues. Setting them drops the frame index, which is rebuilt at the next lookup.</summary>
    public AudioAnimationElement[]? Elements
    {
        get => m_Elements;
        set
        {
            m_Elements = value;
            m_ElementsAt = null;
        }
    }

    /// <summary>Frames of the animation the cues belong to; at least 1.</summary>
    public int FrameCount
    {
        get => m_FrameCount;
        set
        {
            int count = Math.Max(value, 1);
            if (count == m_FrameCount) return;
            m_FrameCount = count;
            m_ElementsAt = null; // the index covers exactly the frames there were
        }
    }

    /// <summary>1 to 60.</summary>
    public int FramesPerSecond
    {
        get => m_FramesPerSecond;
        set => m_FramesPerSecond = Math.Clamp(value, 1, 60);
    }

    /// <summary>A new array of the cues that start at the frame, in the order of <see cref="Elements"/>; empty when there are none.</summary>
    public AudioAnimationElement[] ElementsAt(int frameIndex)
    {
        if (m_Elements == null) return Array.Empty<AudioAnimationElement>();
        var index = m_ElementsAt ??= BuildIndex(m_Elements, m_FrameCount);
        return (uint)frameIndex < (uint)index.Length ? index[frameIndex].ToArray() : Array.Empty<AudioAnimationElement>();
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // Stored values get the setters' limits: a document may have been edited by hand.
    void ISerializationHooks.OnAfterDeserialize()
    {
        m_FrameCount = Math.Max(m_FrameCount, 1);
        FramesPerSecond = m_FramesPerSecond;
        m_ElementsAt = null;
    }

    static List<AudioAnimationElement>[] BuildIndex(AudioAnimationElement[] elements, int frameCount)
    {
        var index = new List<AudioAnimationElement>[frameCount];
        for (int i = 0; i < frameCount; i++) index[i] = new List<AudioAnimationElement>();
        foreach (var e in elements)
            if (e != null && (uint)e.FrameIndex < (uint)frameCount) index[e.FrameIndex].Add(e);
        return index;
    }

    /// <summary>
    /// Starts the cues of the frame through the audio manager under <paramref name="parent"/>, each with its
    /// looping, pitch and volume; gives the players (none without a manager).
    /// </summary>
    public AudioPlayer[] PlayElementsAt(int frameIndex, Transform? parent)
    {
        var cues = ElementsAt(frameIndex);
        var manager = AudioManager.Instance;
        if (cues.Length == 0 || manager == null) return Array.Empty<AudioPlayer>();
        var players = new List<AudioPlayer>(cues.Length);
        foreach (var cue in cues)
        {
            var player = manager.Play(cue.AudioClip, parent);
            if (player == null) continue;
            var source = player.Source;
            source.Loop = cue.IsLoop;
            source.Pitch = cue.Pitch;
            source.Volume = cue.Volume;
            players.Add(player);
        }
        return players.ToArray();
    }
}
