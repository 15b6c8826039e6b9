using Engine;
using WendleAudio;
using WendleMesh;
using WendleUtils;

namespace Dwellton.Utils;

/// <summary>
/// Plays an audio animation's cues as its mesh animator's frames pass: each play picks one of its audio
/// animations (shuffled, no immediate repeat), then acts as a jump so the start frame's cues sound.
/// </summary>
public class MeshAudioAnimator : Behaviour, IMeshAnimatorObserver
{
    [Serialized] List<AudioAnimation?>? m_AudioAnimations;
    [Serialized] bool m_StopAudioWithAnimation;
    AudioAnimation? m_Animation;
    RandomArrayIndex? m_RandomIndex;
    int m_RandomCount;
    readonly List<AudioPlayer> m_Players = new();

    public List<AudioAnimation?> AudioAnimations { get => m_AudioAnimations ??= new(); set => m_AudioAnimations = value; }

    public AudioAnimation? Animation { get => m_Animation; set => m_Animation = value; }

    public bool StopAudioWithAnimation => m_StopAudioWithAnimation;

    /// <summary>For content builders.</summary>
    public void SetStopAudioWithAnimation(bool stop) => m_StopAudioWithAnimation = stop;

    public virtual void OnMeshAnimatorJump(MeshAnimator animator)
    {
        if (!animator.IsPlaying || m_Animation == null) return;
        var manager = AudioManager.Instance;
        if (manager == null) return;
        foreach (var cue in m_Animation.ElementsAt(animator.CurrentIndex))
        {
            if (cue.AudioClip == null) continue;
            var player = manager.Play(cue.AudioClip, Transform);
            if (player == null) continue;
            var source = player.Source;
            source.Loop = cue.IsLoop;
            source.Pitch = cue.Pitch;
            source.Volume = cue.Volume;
        }
    }

    public virtual void OnMeshAnimatorPlay(MeshAnimator animator)
    {
        var list = AudioAnimations;
        if (list.Count == 0) m_Animation = null;
        else
        {
            // A bag sized once would index past the end of a shorter list: make a new one when the length changes.
            if (m_RandomIndex == null || m_RandomCount != list.Count)
            {
                m_RandomIndex = new RandomArrayIndex(list.Count);
                m_RandomCount = list.Count;
            }
            m_Animation = list[m_RandomIndex.Advance];
        }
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
