/*
 * Each reported frame is looked up by the animator's current index in its animation's audio, and
 * the clips found are played through the audio manager with this object's transform; a missing
 * link in that chain means silence.
 */
using Engine;
using WendleAudio;

namespace WendleEngine;

/// <summary>Plays the sounds bound to each frame the animator shows, under this object.</summary>
public class MeshAnimatorDelegate : Behaviour, IMeshAnimatorDelegate
{
    public virtual void OnMeshAnimatorFrame(MeshAnimator animator)
    {
        var audio = animator?.Animation?.Audio;
        if (audio == null) return;
        var clips = audio.GetAudioClips(animator!.CurrentIndex);
        if (clips == null) return;
        var manager = AudioManager.Instance;
        if (manager == null) return;
        foreach (var clip in clips) manager.Play(clip, Transform);
    }

    public virtual void OnMeshAnimatorPlay(MeshAnimator animator) { }

    public virtual void OnMeshAnimatorStop(MeshAnimator animator) { }
}
