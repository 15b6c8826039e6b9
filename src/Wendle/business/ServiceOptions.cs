using Engine;

namespace WendleBiz;

/// <summary>The cross-promotion settings of a platform: which service answers, or none. The hosts are program settings.</summary>
public sealed class ServiceOptions : Component
{
    [Serialized] ServiceMode m_Mode = ServiceMode.Development;

    public ServiceMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    public string ProductionHost => BusinessSettings.ServiceProductionHost;

    public string StagingHost => BusinessSettings.ServiceStagingHost;
}
