/*
 * Declares this app's mesh audio animator type, which adds nothing to its base.
 */
namespace WendleBand;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
}
