/*
 * Stores the mesh or mesh animation an expression shows on each kind of face part, along with its
 * voice-overs and flags. Both per-part arrays are indexed by FacePartKey and read through At,
 * which turns an unusable slot into null. Duration is worked out on first read and cached in
 * m_Duration, where a negative value means not yet known; loading the asset or setting an
 * animation makes it negative again.
 */
using Engine;
using WendleMesh;

namespace Dwellton.Puppet;

/// <summary>The kinds of face part; their values index an expression's per-part arrays.</summary>
public enum FacePartKey
{
    /// <summary>
    /// The values must run from 0 without gaps, because the arrays are sized by the number of
    /// members. They are also positions in serialized arrays, so renumbering would shift stored
    /// content to other parts.
    /// </summary>
    Eye = 0,
    Pupil = 1,
    Mouth = 2,
}

/// <summary>A sound with its playback volume.</summary>
[SerializedData]
public class AudioClipWithVolume : ISerializationHooks
{
    [Serialized] AudioClip? m_Audio;
    [Serialized] float m_Volume = 1f;
    /// <summary>
    /// Set just before each save, so after loading it is false only if the data lacks it. That
    /// tells a stored volume of 0 from an absent one.
    /// </summary>
    [Serialized] bool m_HasEverBeenSerialized;

    public AudioClipWithVolume() { }

    public AudioClipWithVolume(AudioClip? audio, float volume)
    {
        m_Audio = audio;
        Volume = volume;
    }

    public AudioClip? AudioClip { get => m_Audio; set => m_Audio = value; }

    public float Volume { get => m_Volume; set => m_Volume = Math.Clamp(value, 0f, 1f); }

    public void OnBeforeSerialize() => m_HasEverBeenSerialized = true;

    // A value written before volumes existed plays at full volume.
    public void OnAfterDeserialize()
    {
        if (!m_HasEverBeenSerialized) m_Volume = 1f;
    }
}

/// <summary>What each kind of face part shows, and the voice-overs of which one plays per application.</summary>
public class FaceExpression : OptionAsset
{
    static readonly int s_PartCount = Enum.GetValues<FacePartKey>().Length;

    [Serialized] bool m_SkipTransition;
    [Serialized] bool m_IsLookExpression;
    [Serialized] bool m_IsBlinkSuppressed;
    [Serialized] AudioClipWithVolume?[] m_Voiceovers = Array.Empty<AudioClipWithVolume?>();
    [Serialized] Mesh?[] m_Meshes = new Mesh?[s_PartCount];
    [Serialized] MeshAnimation?[] m_MeshAnimations = new MeshAnimation?[s_PartCount];
    float m_Duration = -1f;

    /// <summary>
    /// One instance shared by all expressions, so callers must not write to it. It has no clip, so
    /// Face plays nothing for it.
    /// </summary>
    static readonly AudioClipWithVolume s_Silence = new(null, 0f);

    public bool SkipTransition { get => m_SkipTransition; set => m_SkipTransition = value; }
    public bool IsLookExpression { get => m_IsLookExpression; set => m_IsLookExpression = value; }
    public bool IsBlinkSuppressed { get => m_IsBlinkSuppressed; set => m_IsBlinkSuppressed = value; }

    public AudioClipWithVolume?[] Voiceovers { get => m_Voiceovers; set => m_Voiceovers = value ?? Array.Empty<AudioClipWithVolume?>(); }

    protected override void OnLoaded() => m_Duration = -1f;

    public Mesh? GetMesh(FacePartKey key) => At(m_Meshes, key);

    public MeshAnimation? GetMeshAnimation(FacePartKey key) => At(m_MeshAnimations, key);

    public void SetMesh(FacePartKey key, Mesh? mesh)
    {
        // An array shorter than the enum is grown before the write; the entries already in it are
        // kept.
        if (m_Meshes.Length < s_PartCount) Array.Resize(ref m_Meshes, s_PartCount);
        m_Meshes[(int)key] = mesh;
    }

    public void SetMeshAnimation(FacePartKey key, MeshAnimation? animation)
    {
        if (m_MeshAnimations.Length < s_PartCount) Array.Resize(ref m_MeshAnimations, s_PartCount);
        m_MeshAnimations[(int)key] = animation;
        m_Duration = -1f;
    }

    static T? At<T>(T?[]? items, FacePartKey key) where T : EngineObject
    {
        int i = (int)key;
        // Assets that no longer exist also become null, so callers can use a plain null pattern.
        return items != null && i >= 0 && i < items.Length && items[i].Exists() ? items[i] : null;
    }

    /// <summary>
    /// Each read draws again, so two reads can give different entries.
    /// </summary>
    public AudioClipWithVolume Audio => GetRandomVoiceover();

    public AudioClipWithVolume GetRandomVoiceover()
    {
        if (m_Voiceovers.Length == 0) return s_Silence;
        // Empty slots take part in the draw and come out as silence.
        return m_Voiceovers[RandomSource.Range(0, m_Voiceovers.Length)] ?? s_Silence;
    }

    /// <summary>The longest mesh animation of the expression; 0 when it shows only static meshes.</summary>
    public float Duration
    {
        get
        {
            if (m_Duration < 0f)
            {
                // Zero marks the value as known and remains the answer if no part animates.
                // Animations of 0.4 and 0.9 give 0.9.
                m_Duration = 0f;
                for (int k = 0; k < s_PartCount; k++)
                    if (GetMeshAnimation((FacePartKey)k) is { } animation)
                        m_Duration = Math.Max(m_Duration, animation.Duration);
            }
            return m_Duration;
        }
    }
}
