/*
 * Declares a mesh audio animator for this namespace that works entirely through its base.
 */
namespace WendleDoctor;

public sealed class MeshAudioAnimator : Standalone.MeshAudioAnimator
{
}
