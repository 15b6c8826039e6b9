using Engine;
using WendleAudio;
using WendleMesh;

namespace Dwellton;

/// <summary>A mesh animation with the audio animation that goes with it.</summary>
[SerializedData]
public class MeshAnimationAndAudioCombo
{
    public MeshAnimation? MeshAnimation;
    public AudioAnimation? AudioAnimation;
}
