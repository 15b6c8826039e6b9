using Engine;
using WendleAudio;
using WendleMesh;
using WendleUtils;

namespace Standalone;

/// <summary>
/// Plays sound cues in step with the mesh animator on its object: each play picks one of its cue sets from a
/// shuffle bag, then every frame shown plays that set's cues for the frame.
/// </summary>
public class MeshAudioAnimator : Behaviour, IMeshAnimatorObserver
{
    [Serialized] List<AudioAnimation?>? m_AudioAnimations;
    [Serialized] bool m_StopAudioWithAnimation;
    [Serialized] AudioAnimation? m_Animation;
    RandomArrayIndex? m_RandomIndex;
    readonly List<AudioPlayer> m_Players = new();

    public List<AudioAnimation?> AudioAnimations { get => m_AudioAnimations ??= new(); set => m_AudioAnimations = value; }
    public bool StopAudioWithAnimation { get => m_StopAudioWithAnimation; set => m_StopAudioWithAnimation = value; }
    public AudioAnimation? Animation { get => m_Animation; set => m_Animation = value; }
    public RandomArrayIndex? RandomIndex => m_RandomIndex;

    /// <summary>The next cue set from the bag, or none for an empty list.</summary>
    public AudioAnimation? GetNextAudioAnimation()
    {
        var list = AudioAnimations;
        if (list.Count == 0) return null;
        // A bag sized for a longer list would point past this one's end.
        if (m_RandomIndex == null || m_RandomIndex.Count != list.Count) m_RandomIndex = new RandomArrayIndex(list.Count);
        var chosen = list[m_RandomIndex.Current];
        m_RandomIndex.Increment();
        return chosen;
    }

    public AudioPlayer? PlayElement(AudioAnimationElement element)
    {
        var player = AudioManager.Instance?.Play(element.AudioClip, Transform);
        if (player == null) return null;
        player.Source.Loop = element.IsLoop;
        player.Source.Pitch = element.Pitch;
        player.Source.Volume = element.Volume;
        return player;
    }

    public virtual void OnMeshAnimatorJump(MeshAnimator animator)
    {
        if (!animator.IsPlaying || m_Animation == null) return;
        foreach (var element in m_Animation.ElementsAt(animator.CurrentIndex)) PlayElement(element);
    }

    public virtual void OnMeshAnimatorPlay(MeshAnimator animator)
    {
        m_Animation = GetNextAudioAnimation();
        OnMeshAnimatorJump(animator);
    }

    public virtual void OnMeshAnimatorStop(MeshAnimator animator)
    {
        if (!m_StopAudioWithAnimation) return;
        m_Players.Clear();
        SceneObject.GetComponentsInChildren(false, m_Players);
        foreach (var player in m_Players) player.Source.Stop();
        m_Players.Clear();
    }
}
