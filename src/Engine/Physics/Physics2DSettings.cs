using System.Numerics;

namespace Engine;

/// <summary>
/// Everything that tunes the 2D world, read, saved and restored whole: take a <see cref="Clone"/> to keep,
/// assign <see cref="Physics2D.Settings"/> (or <see cref="CopyFrom"/>) to restore. Which values reach the
/// solver and which are only kept is written in the physics README.
/// </summary>
public sealed class Physics2DSettings : IEquatable<Physics2DSettings>
{
    internal readonly LayerCollisionMatrix m_Matrix = new();

    /// <summary>Scene units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public int VelocityIterations { get; set; } = 8;
    public int PositionIterations { get; set; } = 3;

    /// <summary>Relative speed below which contacts do not bounce.</summary>
    public float VelocityThreshold { get; set; } = 1f;

    public float MaxLinearCorrection { get; set; } = 0.2f;

    /// <summary>Degrees.</summary>
    public float MaxAngularCorrection { get; set; } = 8f;

    /// <summary>Scene units per second a body may move at most.</summary>
    public float MaxTranslationSpeed { get; set; } = 100f;

    /// <summary>Degrees per second a body may turn at most.</summary>
    public float MaxRotationSpeed { get; set; } = 360f;

    public float DefaultContactOffset { get; set; } = 0.01f;
    public float BaumgarteScale { get; set; } = 0.2f;
    public float BaumgarteTimeOfImpactScale { get; set; } = 0.75f;

    /// <summary>Whether resting bodies may fall asleep at all.</summary>
    public bool AllowSleeping { get; set; } = true;

    /// <summary>Seconds a body must rest before it sleeps.</summary>
    public float TimeToSleep { get; set; } = 0.5f;

    public float LinearSleepTolerance { get; set; } = 0.01f;

    /// <summary>Degrees per second.</summary>
    public float AngularSleepTolerance { get; set; } = 2f;

    /// <summary>Whether point, circle and ray queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => m_Matrix.SetIgnore(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => m_Matrix.GetIgnore(layer1, layer2);

    /// <summary>Bits of the layers that colliders on <paramref name="layer"/> touch.</summary>
    public int GetLayerCollisionMask(int layer) => m_Matrix.CollisionMask(layer);

    public void SetLayerCollisionMask(int layer, int mask) => m_Matrix.SetCollisionMask(layer, mask);

    public Physics2DSettings Clone()
    {
        var copy = new Physics2DSettings();
        copy.CopyFrom(this);
        return copy;
    }

    public void CopyFrom(Physics2DSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        Gravity = other.Gravity;
        VelocityIterations = other.VelocityIterations;
        PositionIterations = other.PositionIterations;
        VelocityThreshold = other.VelocityThreshold;
        MaxLinearCorrection = other.MaxLinearCorrection;
        MaxAngularCorrection = other.MaxAngularCorrection;
        MaxTranslationSpeed = other.MaxTranslationSpeed;
        MaxRotationSpeed = other.MaxRotationSpeed;
        DefaultContactOffset = other.DefaultContactOffset;
        BaumgarteScale = other.BaumgarteScale;
        BaumgarteTimeOfImpactScale = other.BaumgarteTimeOfImpactScale;
        AllowSleeping = other.AllowSleeping;
        TimeToSleep = other.TimeToSleep;
        LinearSleepTolerance = other.LinearSleepTolerance;
        AngularSleepTolerance = other.AngularSleepTolerance;
        QueriesHitTriggers = other.QueriesHitTriggers;
        QueriesStartInColliders = other.QueriesStartInColliders;
        m_Matrix.CopyFrom(other.m_Matrix);
    }

    public bool Equals(Physics2DSettings? other)
    {
        if (other is null) return false;
        return Gravity == other.Gravity
            && VelocityIterations == other.VelocityIterations
            && PositionIterations == other.PositionIterations
            && VelocityThreshold == other.VelocityThreshold
            && MaxLinearCorrection == other.MaxLinearCorrection
            && MaxAngularCorrection == other.MaxAngularCorrection
            && MaxTranslationSpeed == other.MaxTranslationSpeed
            && MaxRotationSpeed == other.MaxRotationSpeed
            && DefaultContactOffset == other.DefaultContactOffset
            && BaumgarteScale == other.BaumgarteScale
            && BaumgarteTimeOfImpactScale == other.BaumgarteTimeOfImpactScale
            && AllowSleeping == other.AllowSleeping
            && TimeToSleep == other.TimeToSleep
            && LinearSleepTolerance == other.LinearSleepTolerance
            && AngularSleepTolerance == other.AngularSleepTolerance
            && QueriesHitTriggers == other.QueriesHitTriggers
            && QueriesStartInColliders == other.QueriesStartInColliders
            && m_Matrix.SameAs(other.m_Matrix);
    }

    public override bool Equals(object? obj) => obj is Physics2DSettings s && Equals(s);

    public override int GetHashCode() => HashCode.Combine(Gravity, VelocityIterations, PositionIterations, TimeToSleep, m_Matrix.Hash());
}
