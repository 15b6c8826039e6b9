/*
 * Keeps plain mutable values next to a layer matrix, to which the four layer methods forward.
 * Clone starts from a default instance and fills it through CopyFrom, while Equals compares the
 * same set of values. A snapshot can therefore be taken, compared with the live settings and
 * copied back. A new property has to join both CopyFrom and Equals, or clones would keep its
 * default and comparisons would miss it.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The 3D world's settings. Nothing is simulated in 3D: the object exists so content can push its values
/// and read them back, and the shell can restore them whole. Queries use the trigger and back-face flags.
/// </summary>
public sealed class Physics3DSettings : IEquatable<Physics3DSettings>
{
    /// <summary>
    /// Readonly, so each instance keeps its own matrix and CopyFrom transfers the contents instead
    /// of the reference.
    /// </summary>
    internal readonly LayerCollisionMatrix m_Matrix = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public float BounceThreshold { get; set; } = 2f;
    public float SleepThreshold { get; set; } = 0.005f;
    public float DefaultContactOffset { get; set; } = 0.01f;
    public int DefaultSolverIterations { get; set; } = 6;
    public int DefaultSolverVelocityIterations { get; set; } = 1;
    public bool QueriesHitTriggers { get; set; } = true;
    public bool QueriesHitBackfaces { get; set; }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => m_Matrix.SetIgnore(layer1, layer2, ignore);
    public bool GetIgnoreLayerCollision(int layer1, int layer2) => m_Matrix.GetIgnore(layer1, layer2);
    public int GetLayerCollisionMask(int layer) => m_Matrix.CollisionMask(layer);
    public void SetLayerCollisionMask(int layer, int mask) => m_Matrix.SetCollisionMask(layer, mask);

    public Physics3DSettings Clone()
    {
        var copy = new Physics3DSettings();
        copy.CopyFrom(this);
        return copy;
    }

    public void CopyFrom(Physics3DSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Copying onto itself changes nothing, so the matrix is never asked to copy from itself.
        if (ReferenceEquals(other, this)) return;
        Gravity = other.Gravity;
        BounceThreshold = other.BounceThreshold;
        SleepThreshold = other.SleepThreshold;
        DefaultContactOffset = other.DefaultContactOffset;
        DefaultSolverIterations = other.DefaultSolverIterations;
        DefaultSolverVelocityIterations = other.DefaultSolverVelocityIterations;
        QueriesHitTriggers = other.QueriesHitTriggers;
        QueriesHitBackfaces = other.QueriesHitBackfaces;
        m_Matrix.CopyFrom(other.m_Matrix);
    }

    public bool Equals(Physics3DSettings? other)
    {
        if (other is null) return false;
        return Gravity == other.Gravity
            && BounceThreshold == other.BounceThreshold
            && SleepThreshold == other.SleepThreshold
            && DefaultContactOffset == other.DefaultContactOffset
            && DefaultSolverIterations == other.DefaultSolverIterations
            && DefaultSolverVelocityIterations == other.DefaultSolverVelocityIterations
            && QueriesHitTriggers == other.QueriesHitTriggers
            && QueriesHitBackfaces == other.QueriesHitBackfaces
            && m_Matrix.SameAs(other.m_Matrix);
    }

    public override bool Equals(object? obj) => obj is Physics3DSettings s && Equals(s);

    /// <summary>
    /// Hashes only some of what Equals compares. Settings that differ just in DefaultContactOffset,
    /// the velocity iterations or the query flags share a hash, and Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Gravity, BounceThreshold, SleepThreshold, DefaultSolverIterations, m_Matrix.Hash());
}
