/*
 * Gives this app a distinct mesh audio animator type without changing the inherited behaviour.
 */
namespace WendleFarm;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
}
