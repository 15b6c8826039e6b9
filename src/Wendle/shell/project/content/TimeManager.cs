/*
 * Holds a content's three time values and moves them between the asset and the engine: Pull reads
 * them from Clock and Push writes them to it. At load a default snapshot is pulled and kept in a
 * static field until the registered engine reset clears it.
 */
using Engine;

namespace WendleApp.Content;

/// <summary>A content's time settings: fixed step, longest frame step and time scale.</summary>
public sealed class TimeManager : OptionAsset
{
    public const float DefaultFixedTimestep = 0.02f;
    public const float DefaultMaximumAllowedTimestep = 0.3333333f;
    public const float DefaultTimeScale = 1f;

    static TimeManager? s_Default;

    static TimeManager() => EngineHost.RegisterStaticReset(static () => s_Default = null);

    [Serialized] ContentInfo? m_ContentInfo;
    [Serialized] float m_FixedTimestep = DefaultFixedTimestep;
    [Serialized] float m_MaximumAllowedTimestep = DefaultMaximumAllowedTimestep;
    [Serialized] float m_TimeScale = DefaultTimeScale;

    public static TimeManager? DefaultTimeManager
    {
        get => s_Default;
        set => s_Default = value;
    }

    public ContentInfo? ContentInfo { get => m_ContentInfo; set => m_ContentInfo = value; }
    public float FixedTimestep { get => m_FixedTimestep; set => m_FixedTimestep = value; }
    public float MaximumAllowedTimestep { get => m_MaximumAllowedTimestep; set => m_MaximumAllowedTimestep = value; }
    public float TimeScale { get => m_TimeScale; set => m_TimeScale = value; }

    /// <summary>
    /// Returns early when a default is set, so later changes to Clock do not reach a snapshot
    /// already taken.
    /// </summary>
    [RunOnLoad]
    public static void CreateDefaultTimeManager()
    {
        if (s_Default != null) return;
        var snapshot = new TimeManager
        {
            Name = "DefaultTimeManager",
            m_FixedTimestep = DefaultFixedTimestep,
            m_MaximumAllowedTimestep = DefaultMaximumAllowedTimestep,
            m_TimeScale = DefaultTimeScale,
        };
        // Replaces the three constants assigned just above, so the snapshot holds what the clock
        // has now, even where that differs from the defaults.
        snapshot.Pull();
        s_Default = snapshot;
    }

    /// <summary>
    /// Changes the fields only; Clock keeps its values until Push is called.
    /// </summary>
    public void Reset()
    {
        m_FixedTimestep = DefaultFixedTimestep;
        m_MaximumAllowedTimestep = DefaultMaximumAllowedTimestep;
        m_TimeScale = DefaultTimeScale;
    }

    public void Pull()
    {
        m_FixedTimestep = Clock.FixedDeltaTime;
        m_MaximumAllowedTimestep = Clock.MaximumDeltaTime;
        m_TimeScale = Clock.TimeScale;
    }

    public void Push()
    {
        Clock.FixedDeltaTime = m_FixedTimestep;
        Clock.MaximumDeltaTime = m_MaximumAllowedTimestep;
        Clock.TimeScale = m_TimeScale;
    }
}
