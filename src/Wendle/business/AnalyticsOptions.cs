using Engine;

namespace WendleBiz;

/// <summary>The analytics settings of a platform: which project the events go to, or none.</summary>
public sealed class AnalyticsOptions : Component
{
    [Serialized] AnalyticsMode m_Mode = AnalyticsMode.Development;

    public AnalyticsMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    /// <summary>The analytics service's host (a setting of the program).</summary>
    public string Host => BusinessSettings.AnalyticsHost;
}
