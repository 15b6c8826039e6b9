/*
 * Gives this namespace its own mesh audio animator type, with all behaviour inherited.
 */
namespace WendleBakery;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
}
