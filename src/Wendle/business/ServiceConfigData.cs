namespace WendleBiz;

/// <summary>The service's app catalogue.</summary>
public sealed class ServiceConfigData
{
    public List<App>? Apps { get; set; }
    public int WebServiceVersion { get; set; }
}
