using System.Numerics;

namespace Engine;

/// <summary>One live particle, in its system's simulation space (see <see cref="ParticleSystem.SimulationToWorld"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Degrees about the axis the camera looks along.</summary>
    public float Rotation;

    /// <summary>Degrees per second, added to by the rotation-over-lifetime setting.</summary>
    public float AngularVelocity;

    public float StartSize;
    public Color StartColor;
    public float StartLifetime;

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    public float RemainingLifetime;

    /// <summary>Fixes this particle's random picks in the over-lifetime settings.</summary>
    public uint RandomSeed;

    /// <summary>The size now: start size times size over lifetime. Kept up to date by the system.</summary>
    public float Size { readonly get; internal set; }

    /// <summary>The colour now: start colour times colour over lifetime. Kept up to date by the system.</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge
        => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
