using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleMesh;

/// <summary>
/// A flip-book kept as content: per frame one mesh per layer and the sounds of that frame. <see cref="Version"/>
/// is the content key; an animator rebuilds its layer objects only when it changes.
/// </summary>
public class MeshAnimation : OptionAsset
{
    [Serialized] Vector2 m_AnchorPoint;
    string? m_AssetBundlePath;
    bool m_AssetBundlePathLocked;
    [Serialized] Vector2 m_ContentSize;
    [Serialized] MeshAnimationFrame?[]? m_Frames;
    [Serialized] int m_FramesPerSecond;
    [Serialized] MeshAnimationLayer?[]? m_Layers;
    [Serialized] int m_PixelsPerMeter;
    [Serialized] string? m_Version;
    // Hosted content may carry a rate the animators cannot step by; they say so once per asset.
    internal bool m_WarnedRate;

    public Vector2 AnchorPoint
    {
        get => m_AnchorPoint;
        set { if (m_AnchorPoint != value) m_AnchorPoint = value; }
    }

    public Vector2 ContentSize
    {
        get => m_ContentSize;
        set { if (m_ContentSize != value) m_ContentSize = value; }
    }

    /// <summary>Setting another array clears <see cref="Version"/>, so animators built for the old content rebuild.</summary>
    public MeshAnimationFrame?[]? Frames
    {
        get => m_Frames;
        set
        {
            if (ReferenceEquals(m_Frames, value)) return;
            m_Frames = value;
            m_Version = null;
        }
    }

    /// <summary>Setting another array clears <see cref="Version"/>, so animators built for the old content rebuild.</summary>
    public MeshAnimationLayer?[]? Layers
    {
        get => m_Layers;
        set
        {
            if (ReferenceEquals(m_Layers, value)) return;
            m_Layers = value;
            m_Version = null;
        }
    }

    public int FramesPerSecond
    {
        get => m_FramesPerSecond;
        set { if (m_FramesPerSecond != value) m_FramesPerSecond = value; }
    }

    public int PixelsPerMeter
    {
        get => m_PixelsPerMeter;
        set { if (m_PixelsPerMeter != value) m_PixelsPerMeter = value; }
    }

    public float MetersPerPixel => 1f / m_PixelsPerMeter;

    public string? Version
    {
        get => m_Version;
        protected internal set { if (m_Version != value) m_Version = value; }
    }

    public int FrameCount => m_Frames?.Length ?? 0;

    public int LayerCount => m_Layers?.Length ?? 0;

    /// <summary>Seconds for one pass; 0 when the rate cannot be stepped by (below 1).</summary>
    public float Duration => m_FramesPerSecond >= 1 ? FrameCount / (float)m_FramesPerSecond : 0f;

    /// <summary>Written once, and only before anybody read it.</summary>
    public string? AssetBundlePath
    {
        get
        {
            m_AssetBundlePathLocked = true;
            return m_AssetBundlePath;
        }
        set
        {
            if (m_AssetBundlePathLocked) throw new InvalidOperationException("AssetBundlePath is locked.");
            m_AssetBundlePath = value;
            m_AssetBundlePathLocked = true;
        }
    }

    public static Mesh? GetMesh(MeshAnimation? animation, int frameIndex, int layerIndex)
        => animation?.GetMesh(frameIndex, layerIndex);

    public Mesh? GetMesh(int frameIndex, int layerIndex) => GetFrame(frameIndex)?.GetMesh(layerIndex);

    public MeshAnimationFrame? GetFrame(int frameIndex)
        => m_Frames != null && (uint)frameIndex < (uint)m_Frames.Length ? m_Frames[frameIndex] : null;

    public MeshAnimationLayer? GetLayer(int layerIndex)
        => m_Layers != null && (uint)layerIndex < (uint)m_Layers.Length ? m_Layers[layerIndex] : null;

    /// <summary>A fresh version from the name, the counts and the local time in milliseconds since the year 1.</summary>
    public void ResetVersion()
        => Version = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", Name, LayerCount, FrameCount, DateTime.Now.Ticks / 10000);

    /// <summary>True the first time this asset is found with a rate below 1.</summary>
    internal bool ShouldWarnAboutRate()
    {
        if (m_WarnedRate) return false;
        m_WarnedRate = true;
        return true;
    }
}
