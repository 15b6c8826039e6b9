using Engine;
using WendleAudio;

namespace WendleMesh.Audio;

/// <summary>Starts the sounds of each frame playback reaches, under this object so they follow it.</summary>
public class MeshAnimatorAudioObserver : Behaviour, IMeshAnimatorObserver
{
    public void OnMeshAnimatorJump(MeshAnimator animator)
    {
        if (animator == null || !animator.IsPlaying) return;
        var clips = animator.Animation?.GetFrame(animator.CurrentIndex)?.AudioClips;
        if (clips == null) return;
        var manager = AudioManager.Instance;
        if (manager == null) return;
        foreach (var clip in clips)
            if (clip != null) manager.Play(clip, Transform);
    }

    // The restart jump of Play happens before playing is set, so the start frame sounds here, once.
    public void OnMeshAnimatorPlay(MeshAnimator animator) => OnMeshAnimatorJump(animator);

    public void OnMeshAnimatorStop(MeshAnimator animator) { }
}
