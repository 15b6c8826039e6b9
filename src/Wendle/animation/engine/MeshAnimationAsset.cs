using System.Numerics;
using Engine;

namespace WendleEngine;

/// <summary>A single-mesh flip-book: one mesh asset per frame over a duration, with optional sounds per frame.</summary>
public class MeshAnimationAsset : OptionAsset
{
    [Serialized] Vector2 m_AnchorPoint;
    [Serialized] MeshAudioAsset? m_Audio;
    [Serialized] Bounds m_Bounds;
    [Serialized] Vector2 m_ContentSize;
    [Serialized] Bounds m_Crop;
    [Serialized] float m_Duration;
    [Serialized] MeshAsset?[]? m_Meshes;
    // Stored content may carry a duration the animators cannot step by; they say so once per asset.
    internal bool m_WarnedDuration;

    public Vector2 AnchorPoint
    {
        get => m_AnchorPoint;
        set => m_AnchorPoint = value;
    }

    public MeshAudioAsset? Audio
    {
        get => m_Audio;
        set => m_Audio = value;
    }

    public Vector2 ContentSize
    {
        get => m_ContentSize;
        set => m_ContentSize = value;
    }

    /// <summary>Seconds for one pass through all frames.</summary>
    public float Duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }

    public MeshAsset?[]? Meshes
    {
        get => m_Meshes;
        set => m_Meshes = value;
    }

    /// <summary>Not stored: the animator sets it from its own asset path.</summary>
    public string? Path { get; set; }

    public Bounds Bounds => m_Bounds;

    public Bounds Crop => m_Crop;

    public float Interval => m_Meshes == null || m_Meshes.Length == 0 ? 0f : m_Duration / m_Meshes.Length;

    public void RecalculateBounds() => m_Bounds = Union(static m => m.Bounds);

    public void RecalculateCrop() => m_Crop = Union(static m => m.Crop);

    // Starts from a zero box at the origin, so the result always holds the origin.
    Bounds Union(Func<MeshAsset, Bounds> of)
    {
        var box = new Bounds();
        if (m_Meshes == null) return box;
        foreach (var m in m_Meshes)
            if (m.Exists()) box.Encapsulate(of(m!));
        return box;
    }
}
