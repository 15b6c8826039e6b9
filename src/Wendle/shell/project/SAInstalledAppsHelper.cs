using Engine;

namespace WendleApp;

/// <summary>The installed-apps check; this platform cannot ask, so the list comes back as it was given.</summary>
public sealed class SAInstalledAppsHelper : Behaviour
{
    public static List<App> CheckAppsAvailability(List<App> apps) => apps;
}
