using Engine;
using WendleAudio;
using WendleMesh;

namespace WendleRockets;

/// <summary>Plays one audio animation's cues for each frame its mesh animator shows while playing; a stop leaves the sounds playing.</summary>
public sealed class MeshAnimatorAudioPlayer : Behaviour, IMeshAnimatorObserver
{
    [Serialized] AudioAnimation? m_AudioAnimation;
    Transform? m_Transform;

    public AudioAnimation? AudioAnimation { get => m_AudioAnimation; set => m_AudioAnimation = value; }

    Transform OwnTransform => m_Transform ??= Transform;

    public void OnMeshAnimatorJump(MeshAnimator animator)
    {
        // The rewind before a play comes while the animator is not yet playing: it plays nothing.
        if (animator.Animation == null || !animator.IsPlaying || m_AudioAnimation == null) return;
        foreach (var element in m_AudioAnimation.ElementsAt(animator.CurrentIndex)) PlayElement(element);
    }

    public void OnMeshAnimatorPlay(MeshAnimator animator) => OnMeshAnimatorJump(animator);

    public void OnMeshAnimatorStop(MeshAnimator animator)
    {
    }

    public AudioPlayer? PlayElement(AudioAnimationElement element)
    {
        var player = AudioManager.Instance?.Play(element.AudioClip, OwnTransform);
        if (player == null) return null;
        player.Source.Loop = element.IsLoop;
        player.Source.Pitch = element.Pitch;
        player.Source.Volume = element.Volume;
        return player;
    }
}
