/*
 * Declares the mesh audio animator type of this namespace; its base does the work.
 */
namespace WendleGarden;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
}
