/*
 * Declares this app's mesh audio animator, whose animation list forwards to the base's.
 */
namespace WendleCampsite;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
    public new List<WendleAudio.AudioAnimation?> AudioAnimations => base.AudioAnimations;
}
