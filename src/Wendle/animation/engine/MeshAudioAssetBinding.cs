using Engine;

namespace WendleEngine;

/// <summary>The clips bound to one frame of a single-mesh animation.</summary>
[SerializedData]
public class MeshAudioAssetBinding
{
    [Serialized] int m_Frame;
    [Serialized] List<AudioClip>? m_AudioClips = new();

    public int Frame
    {
        get => m_Frame;
        set => m_Frame = value;
    }

    public List<AudioClip> AudioClips
    {
        get => m_AudioClips ??= new List<AudioClip>();
        set => m_AudioClips = value;
    }
}
