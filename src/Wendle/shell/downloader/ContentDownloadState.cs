/*
 * Stages of a content's refresh and download, ending in Complete or Error.
 */
namespace WendleApp.ContentDownloader;

public enum ContentDownloadState
{
    Unknown = 0,
    Refreshing = 1,
    Queued = 2,
    Downloading = 3,
    Complete = 4,
    Error = 5,
}
