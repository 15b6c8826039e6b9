using System.Numerics;

namespace Engine;

/// <summary>
/// A simulated shake for a device without an accelerometer: after <see cref="Start"/>, the acceleration swings
/// along x by ±<see cref="Strength"/> g around the resting value, flipping every <see cref="SwingSeconds"/>,
/// for <see cref="Duration"/> seconds. Outside a shake it reads the resting value.
/// </summary>
public sealed class ShakeSimulator
{
    float m_Elapsed = float.PositiveInfinity;

    /// <summary>The reading of a device lying flat, face up.</summary>
    public Vector3 Rest { get; set; } = new(0f, 0f, -1f);

    public float Strength { get; set; } = 3f;
    public float Duration { get; set; } = 0.4f;
    public float SwingSeconds { get; set; } = 0.05f;

    public bool IsShaking => m_Elapsed < Duration;

    public void Start() => m_Elapsed = 0f;

    /// <summary>The acceleration for this frame; then time moves on by <paramref name="deltaTime"/>.</summary>
    public Vector3 Update(float deltaTime)
    {
        if (!IsShaking) return Rest;
        int swing = SwingSeconds > 0f ? (int)(m_Elapsed / SwingSeconds) : 0;
        float sign = (swing & 1) == 0 ? 1f : -1f;
        m_Elapsed += MathF.Max(0f, deltaTime);
        return Rest + new Vector3(sign * Strength, 0f, 0f);
    }
}
