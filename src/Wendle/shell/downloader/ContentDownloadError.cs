/*
 * Reasons a download can end without its content; None means no failure.
 */
namespace WendleApp.ContentDownloader;

public enum ContentDownloadError
{
    None = 0,
    InsufficientDiskSpace = 1,
    RunOutOfDiskSpace = 2,
    NoInternet = 3,
    NoWifi = 4,
    LostInternet = 5,
    LostWifi = 6,
    UnknownError = 7,
}
