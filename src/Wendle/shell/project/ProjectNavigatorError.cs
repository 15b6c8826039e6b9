namespace WendleApp.Project;

/// <summary>Why the last navigation into a content failed; the error scene picks its message by it.</summary>
public enum ProjectNavigatorError
{
    None = 0,
    OdrLoadingCancelled = 1,
    OdrErrorNoWiFi = 2,
    OdrErrorNoInternet = 3,
    OdrErrorUnknown = 4,
    LowDiskSpace = 5,
}
