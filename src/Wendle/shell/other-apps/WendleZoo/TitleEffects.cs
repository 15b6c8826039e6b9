/*
 * Declares this app's mesh audio animator type; all it does comes from the base.
 */
namespace WendleZoo;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
}
