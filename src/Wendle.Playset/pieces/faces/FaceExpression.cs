using Engine;

namespace WendlePlayset.Rigs;

/// <summary>One mesh per kind of face part and the voice-overs to choose from when the expression is shown.</summary>
public class FaceExpression : OptionAsset
{
    [Serialized] bool m_IsLoop;
    [Serialized] AudioClipWithVolume[]? m_Voiceovers;
    [Serialized] Mesh?[] m_Meshes = new Mesh?[3];

    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }

    public AudioClipWithVolume[]? Voiceovers { get => m_Voiceovers; set => m_Voiceovers = value; }

    public Mesh?[] Meshes { get => m_Meshes; set => m_Meshes = value; }

    /// <summary>A fresh draw on every read.</summary>
    public AudioClipWithVolume Audio => GetRandomVoiceover();

    public Mesh? GetMesh(FacePartKey key) => HasMesh(key) ? m_Meshes[(int)key] : null;

    /// <summary>Whether the mesh array reaches that key; a short one cannot say what the part shows.</summary>
    public bool HasMesh(FacePartKey key) => m_Meshes != null && (int)key >= 0 && (int)key < m_Meshes.Length;

    public AudioClipWithVolume GetRandomVoiceover()
    {
        if (m_Voiceovers == null || m_Voiceovers.Length == 0) return new AudioClipWithVolume();
        return m_Voiceovers[RandomSource.Range(0, m_Voiceovers.Length)] ?? new AudioClipWithVolume();
    }
}
