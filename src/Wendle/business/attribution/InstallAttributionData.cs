namespace WendleBiz;

/// <summary>The attribution SDK's keys, given by the host; only the Android pair is used.</summary>
public sealed class InstallAttributionData
{
    public string IosApiKey { get; set; } = "";
    public string IosAppId { get; set; } = "";
    public string AndroidApiKey { get; set; } = "";
    public string AndroidAppId { get; set; } = "";
}
