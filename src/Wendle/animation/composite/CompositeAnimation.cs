/*
 * Keeps a mesh animation and an audio animation together in one asset, either of which may be
 * null; it holds the references and plays nothing itself.
 */
using Engine;
using WendleAudio;
using WendleMesh;

namespace WendleAnimation;

/// <summary>A mesh animation paired with its sound cues.</summary>
public class CompositeAnimation : OptionAsset
{
    [Serialized] AudioAnimation? m_AudioAnimation;
    [Serialized] MeshAnimation? m_MeshAnimation;

    public AudioAnimation? AudioAnimation
    {
        get => m_AudioAnimation;
        set { if (!ReferenceEquals(m_AudioAnimation, value)) m_AudioAnimation = value; }
    }

    public MeshAnimation? MeshAnimation
    {
        get => m_MeshAnimation;
        set { if (!ReferenceEquals(m_MeshAnimation, value)) m_MeshAnimation = value; }
    }
}
