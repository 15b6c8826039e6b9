/*
 * Holds a copy of the engine's 3D physics settings and moves it both ways: Pull reads the engine
 * into the fields, Push writes the fields back. One static snapshot keeps the project's defaults,
 * and ProjectNavigator pushes either that or a content's own. The default must be taken before any
 * content is pushed, or it would record that content's values.
 */
using System.Numerics;
using Engine;

namespace WendleApp.Content;

/// <summary>A content's 3D physics settings, pushed into the engine when the content is entered.</summary>
public sealed class DynamicsManager : OptionAsset
{
    static DynamicsManager? s_Default;

    /// <summary>
    /// After a static reset the next CreateDefaultDynamicsManager reads the engine again instead of
    /// returning early.
    /// </summary>
    static DynamicsManager() => EngineHost.RegisterStaticReset(static () => s_Default = null);

    [Serialized] ContentInfo? m_ContentInfo;
    [Serialized] Vector3 m_Gravity = new(0f, -9.81f, 0f);
    // Kept with the snapshot only; the engine's 3D world has no material of its own.
    [Serialized] EngineObject? m_DefaultMaterial;
    [Serialized] float m_BounceThreshold = 2f;
    [Serialized] float m_SleepThreshold = 0.005f;
    [Serialized] float m_DefaultContactOffset = 0.01f;
    [Serialized] int m_SolverIterationCount = 6;
    [Serialized] bool m_QueriesHitTriggers = true;
    /// <summary>
    /// Neither Pull nor Push touches this; it stays in the snapshot as data.
    /// </summary>
    [Serialized] bool m_EnableAdaptiveForce;
    [Serialized] int[] m_LayerCollisionMatrix = LayerCollisionBits.Zeros();

    /// <summary>The engine's settings as the app started; restored when a content is left.</summary>
    public static DynamicsManager? DefaultDynamicsManager
    {
        get => s_Default;
        set => s_Default = value;
    }

    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }
    public Vector3 Gravity { get => m_Gravity; set => m_Gravity = value; }
    public EngineObject? DefaultMaterial { get => m_DefaultMaterial; set => m_DefaultMaterial = value; }
    public float BounceThreshold { get => m_BounceThreshold; set => m_BounceThreshold = value; }
    public float SleepThreshold { get => m_SleepThreshold; set => m_SleepThreshold = value; }
    public float DefaultContactOffset { get => m_DefaultContactOffset; set => m_DefaultContactOffset = value; }
    public int SolverIterationCount { get => m_SolverIterationCount; set => m_SolverIterationCount = value; }
    public bool QueriesHitTriggers { get => m_QueriesHitTriggers; set => m_QueriesHitTriggers = value; }
    public bool EnableAdaptiveForce { get => m_EnableAdaptiveForce; set => m_EnableAdaptiveForce = value; }

    [RunOnLoad]
    public static void CreateDefaultDynamicsManager()
    {
        // ProjectNavigator.CreateDefaultSettings calls this as well, so a repeated call must keep
        // the first snapshot rather than pull settings a content may have changed.
        if (s_Default != null) return;
        var snapshot = new DynamicsManager { Name = "DefaultDynamicsManager" };
        snapshot.Reset();
        snapshot.Pull();
        s_Default = snapshot;
    }

    /// <summary>
    /// Clears only the layer matrix; gravity, thresholds and the other fields keep their values.
    /// </summary>
    public void Reset() => m_LayerCollisionMatrix = LayerCollisionBits.Zeros();

    public void Pull()
    {
        var s = Physics3D.Settings;
        m_Gravity = s.Gravity;
        m_BounceThreshold = s.BounceThreshold;
        m_SleepThreshold = s.SleepThreshold;
        m_DefaultContactOffset = s.DefaultContactOffset;
        m_SolverIterationCount = s.DefaultSolverIterations;
        m_QueriesHitTriggers = s.QueriesHitTriggers;
        // Visits every ordered pair, so layers 1 and 2 are copied as (1, 2) and again as (2, 1),
        // and a layer is also paired with itself.
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
                IgnoreLayerCollision(a, b, s.GetIgnoreLayerCollision(a, b));
    }

    /// <summary>
    /// Overwrites the engine's shared settings, which then stay in force until something else
    /// writes them; leaving a content therefore needs a push of the defaults.
    /// </summary>
    public void Push()
    {
        var s = Physics3D.Settings;
        s.Gravity = m_Gravity;
        s.BounceThreshold = m_BounceThreshold;
        s.SleepThreshold = m_SleepThreshold;
        s.DefaultContactOffset = m_DefaultContactOffset;
        s.DefaultSolverIterations = m_SolverIterationCount;
        s.QueriesHitTriggers = m_QueriesHitTriggers;
        for (int a = 0; a < LayerCollisionBits.Layers; a++)
            for (int b = 0; b < LayerCollisionBits.Layers; b++)
                s.IgnoreLayerCollision(a, b, GetIgnoreLayerCollision(a, b));
    }

    /// <summary>
    /// The array that Fit returns is stored before the bit is set, so the change lands in the
    /// matrix this snapshot keeps.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore)
        => LayerCollisionBits.SetIgnore(m_LayerCollisionMatrix = LayerCollisionBits.Fit(m_LayerCollisionMatrix), a, b, ignore);

    /// <summary>
    /// Reading goes through Fit too, so even this getter may replace the stored array.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b)
        => LayerCollisionBits.GetIgnore(m_LayerCollisionMatrix = LayerCollisionBits.Fit(m_LayerCollisionMatrix), a, b);
}
