/*
 * Mirrors the engine's 2D physics settings in a serialized asset, so that a set of values can be
 * taken from the engine and written back later. Pull copies Physics2D.Settings into the fields and
 * Push copies the fields out again; the two must list the same members, or a value would travel
 * one way only. The layer collision matrix goes through LayerCollisionBits, one pair of layers at
 * a time. At load a default snapshot is created, pulled and kept in a static field, which a
 * registered engine reset clears.
 */
using System.Numerics;
using Engine;

namespace WendleApp.Content;

/// <summary>A content's 2D physics settings, pushed into the engine when the content is entered.</summary>
public sealed class Physics2DSettings : OptionAsset
{
    static Physics2DSettings? s_Default;

    /// <summary>
    /// The reset drops the snapshot because CreateDefaultPhysics2DSettings keeps one it finds; with
    /// the field null, its next run pulls the engine's values afresh.
    /// </summary>
    static Physics2DSettings() => EngineHost.RegisterStaticReset(static () => s_Default = null);

    [Serialized] ContentInfo? m_ContentInfo;
    [Serialized] Vector2 m_Gravity = new(0f, -9.81f);
    /// <summary>
    /// Held by the asset only: neither Pull nor Push carries it, so setting it here does not reach
    /// the engine through them.
    /// </summary>
    [Serialized] PhysicsMaterial2D? m_DefaultMaterial;
    [Serialized] int m_VelocityIterations = 8;
    [Serialized] int m_PositionIterations = 3;
    [Serialized] float m_VelocityThreshold = 1f;
    [Serialized] float m_MaxLinearCorrection = 0.2f;
    [Serialized] float m_MaxAngularCorrection = 8f;
    [Serialized] float m_MaxTranslationSpeed = 100f;
    [Serialized] float m_MaxRotationSpeed = 360f;
    // Carries the engine's default contact offset both ways.
    [Serialized] float m_MinPenetrationForPenalty = 0.01f;
    [Serialized] float m_BaumgarteScale = 0.2f;
    [Serialized] float m_BaumgarteTimeOfImpactScale = 0.75f;
    [Serialized] float m_TimeToSleep = 0.5f;
    [Serialized] float m_LinearSleepTolerance = 0.01f;
    [Serialized] float m_AngularSleepTolerance = 2f;
    [Serialized] bool m_QueriesHitTriggers = true;
    [Serialized] bool m_QueriesStartInColliders = true;
    /// <summary>
    /// Like the default material, this flag is left out of Pull and Push.
    /// </summary>
    [Serialized] bool m_ChangeStopsCallbacks;
    /// <summary>
    /// One int per layer, in which a set bit means that the pair collides: layers 7 and 3 meet in
    /// row 3, bit 7. All zeros therefore means that every pair is ignored, not that every pair
    /// collides.
    /// </summary>
    [Serialized] int[] m_LayerCollisionMatrix = LayerCollisionBits.Zeros();

    public static Physics2DSettings? DefaultPhysics2DSettings
    {
        get => s_Default;
        set => s_Default = value;
    }

    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }
    public Vector2 Gravity { get => m_Gravity; set => m_Gravity = value; }
    public PhysicsMaterial2D? DefaultMaterial { get => m_DefaultMaterial; set => m_DefaultMaterial = value; }
    public int VelocityIterations { get => m_VelocityIterations; set => m_VelocityIterations = value; }
    public int PositionIterations { get => m_PositionIterations; set => m_PositionIterations = value; }
    public float VelocityThreshold { get => m_VelocityThreshold; set => m_VelocityThreshold = value; }
    public float MaxLinearCorrection { get => m_MaxLinearCorrection; set => m_MaxLinearCorrection = value; }
    public float MaxAngularCorrection { get => m_MaxAngularCorrection; set => m_MaxAngularCorrection = value; }
    public float MaxTranslationSpeed { get => m_MaxTranslationSpeed; set => m_MaxTranslationSpeed = value; }
    public float MaxRotationSpeed { get => m_MaxRotationSpeed; set => m_MaxRotationSpeed = value; }
    public float MinPenetrationForPenalty { get => m_MinPenetrationForPenalty; set => m_MinPenetrationForPenalty = value; }
    public float BaumgarteScale { get => m_BaumgarteScale; set => m_BaumgarteScale = value; }
    public float BaumgarteTimeOfImpactScale { get => m_BaumgarteTimeOfImpactScale; set => m_BaumgarteTimeOfImpactScale = value; }
    public float TimeToSleep { get => m_TimeToSleep; set => m_TimeToSleep = value; }
    public float LinearSleepTolerance { get => m_LinearSleepTolerance; set => m_LinearSleepTolerance = value; }
    public float AngularSleepTolerance { get => m_AngularSleepTolerance; set => m_AngularSleepTolerance = value; }
    public bool QueriesHitTriggers { get => m_QueriesHitTriggers; set => m_QueriesHitTriggers = value; }
    public bool QueriesStartInColliders { get => m_QueriesStartInColliders; set => m_QueriesStartInColliders = value; }
    public bool ChangeStopsCallbacks { get => m_ChangeStopsCallbacks; set => m_ChangeStopsCallbacks = value; }

    /// <summary>
    /// Keeps a snapshot that is already there, whether it came from an earlier call or from the
    /// DefaultPhysics2DSettings setter. The static field is assigned last, so if Pull throws it
    /// stays null and a later call can try again.
    /// </summary>
    [RunOnLoad]
    public static void CreateDefaultPhysics2DSettings()
    {
        if (s_Default != null) return;
        var snapshot = new Physics2DSettings { Name = "DefaultPhysics2DSettings" };
        snapshot.Reset();
        snapshot.Pull();
        s_Default = snapshot;
    }

    /// <summary>
    /// Clears the matrix alone, to the state in which every pair is ignored; the scalar fields keep
    /// their values.
    /// </summary>
    public void Reset() => m_LayerCollisionMatrix = LayerCollisionBits.Zeros();

    public void Pull()
    {
        var s = Physics2D.Settings;
        m_Gravity = s.Gravity;
        m_VelocityIterations = s.VelocityIterations;
        m_PositionIterations = s.PositionIterations;
        m_VelocityThreshold = s.VelocityThreshold;
        m_MaxLinearCorrection = s.MaxLinearCorrection;
        m_MaxAngularCorrection = s.MaxAngularCorrection;
        m_MaxTranslationSpeed = s.MaxTranslationSpeed;
        m_MaxRotationSpeed = s.MaxRotationSpeed;
        m_MinPenetrationForPenalty = s.DefaultContactOffset;
        m_BaumgarteScale = s.BaumgarteScale;
        m_BaumgarteTimeOfImpactScale = s.BaumgarteTimeOfImpactScale;
        m_TimeToSleep = s.TimeToSleep;
        m_LinearSleepTolerance = s.LinearSleepTolerance;
        m_AngularSleepTolerance = s.AngularSleepTolerance;
        m_QueriesHitTriggers = s.QueriesHitTriggers;
        m_QueriesStartInColliders = s.QueriesStartInColliders;
        // Visits all 32 × 32 = 1024 ordered pairs although (3, 7) and (7, 3) share one bit. That
        // bit is written at a = 3 and again at a = 7, and the later write stands, so the result
        // relies on the engine giving the same answer for both orders.
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
                IgnoreLayerCollision(a, b, s.GetIgnoreLayerCollision(a, b));
    }

    /// <summary>
    /// Overwrites the engine's shared settings with the fields as they stand. The values the engine
    /// had before are not kept here; a caller that wants them back must first pull them into
    /// another instance.
    /// </summary>
    public void Push()
    {
        var s = Physics2D.Settings;
        s.Gravity = m_Gravity;
        s.VelocityIterations = m_VelocityIterations;
        s.PositionIterations = m_PositionIterations;
        s.VelocityThreshold = m_VelocityThreshold;
        s.MaxLinearCorrection = m_MaxLinearCorrection;
        s.MaxAngularCorrection = m_MaxAngularCorrection;
        s.MaxTranslationSpeed = m_MaxTranslationSpeed;
        s.MaxRotationSpeed = m_MaxRotationSpeed;
        s.DefaultContactOffset = m_MinPenetrationForPenalty;
        s.BaumgarteScale = m_BaumgarteScale;
        s.BaumgarteTimeOfImpactScale = m_BaumgarteTimeOfImpactScale;
        s.TimeToSleep = m_TimeToSleep;
        s.LinearSleepTolerance = m_LinearSleepTolerance;
        s.AngularSleepTolerance = m_AngularSleepTolerance;
        s.QueriesHitTriggers = m_QueriesHitTriggers;
        s.QueriesStartInColliders = m_QueriesStartInColliders;
        // Reads through GetIgnoreLayerCollision, so a short or null matrix is fitted at the first
        // pair. Rows it lacked count as ignored: a matrix of 8 rows pushes every pair whose lower
        // layer is 8 or more as ignored.
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
                s.IgnoreLayerCollision(a, b, GetIgnoreLayerCollision(a, b));
    }

    /// <summary>
    /// Fit hands back the same array when it has 32 rows and a new one otherwise, so its result is
    /// stored in the field; without that, the bit would be set in a copy and lost. A layer outside
    /// 0 to 31 throws ArgumentOutOfRangeException.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore)
        => LayerCollisionBits.SetIgnore(m_LayerCollisionMatrix = LayerCollisionBits.Fit(m_LayerCollisionMatrix), a, b, ignore);

    /// <summary>
    /// True when the pair's bit is clear, whichever layer is named first. A read can replace the
    /// matrix field too, since the fitted array is stored here as well.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b)
        => LayerCollisionBits.GetIgnore(m_LayerCollisionMatrix = LayerCollisionBits.Fit(m_LayerCollisionMatrix), a, b);
}
