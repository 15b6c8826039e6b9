/*
 * Folds the download errors into fewer analytics names: both disk-space errors share one, and
 * starting without a connection reads the same as losing it. UnknownError and values outside the
 * enum get the last name.
 */
namespace WendleApp.ContentDownloader;

public static class ContentDownloadErrorExtensions
{
    /// <summary>The error as analytics names it: the project navigator's error names.</summary>
    public static string ToAnalyticsError(this ContentDownloadError error) => error switch
    {
        ContentDownloadError.None => "None",
        ContentDownloadError.InsufficientDiskSpace or ContentDownloadError.RunOutOfDiskSpace => "LowDiskSpace",
        ContentDownloadError.NoInternet or ContentDownloadError.LostInternet => "OdrErrorNoInternet",
        ContentDownloadError.NoWifi or ContentDownloadError.LostWifi => "OdrErrorNoWiFi",
        _ => "OdrErrorUnknown",
    };
}
