namespace WendleBiz;

/// <summary>One of the maker's apps, as the installed-app check and the service's catalogue exchange it.</summary>
public sealed class App
{
    public string BundleId { get; set; } = "";
    public string Name { get; set; } = "";
    public bool Installed { get; set; }
    public string UrlScheme { get; set; } = "";
    public string CompanyName { get; set; } = "";
}
