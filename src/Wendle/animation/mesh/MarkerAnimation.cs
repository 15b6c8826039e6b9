using System.Globalization;
using Engine;
using WendleMesh.Internal;

namespace WendleMesh;

/// <summary>A per-frame track of a marker's 2D placement that goes with a mesh animation.</summary>
public class MarkerAnimation : OptionAsset
{
    [Serialized] MarkerAnimationFlip m_Flip;
    [Serialized] MarkerAnimationFrame[]? m_Frames;
    [Serialized] int m_FramesPerSecond;
    [Serialized] int m_PixelsPerMeter;
    [Serialized] string? m_Version;

    public MarkerAnimationFlip Flip
    {
        get => m_Flip;
        set => m_Flip = value;
    }

    /// <summary>Stores only an array that differs frame by frame.</summary>
    public MarkerAnimationFrame[]? Frames
    {
        get => m_Frames;
        set { if (!ArrayUtil.Equal(m_Frames, value)) m_Frames = value; }
    }

    public int FramesPerSecond
    {
        get => m_FramesPerSecond;
        set => m_FramesPerSecond = value;
    }

    public int PixelsPerMeter
    {
        get => m_PixelsPerMeter;
        set => m_PixelsPerMeter = value;
    }

    public float MetersPerPixel => 1f / m_PixelsPerMeter;

    public float Duration => m_FramesPerSecond >= 1 ? (m_Frames?.Length ?? 0) / (float)m_FramesPerSecond : 0f;

    public string? Version
    {
        get => m_Version;
        protected set => m_Version = value;
    }

    /// <summary>The frame, or an empty inactive one outside the track.</summary>
    public MarkerAnimationFrame FrameAt(int index)
        => m_Frames != null && (uint)index < (uint)m_Frames.Length ? m_Frames[index] : default;

    public void ResetVersion()
        => m_Version = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", Name, m_Frames?.Length ?? 0, DateTime.Now.Ticks / 10000);
}
