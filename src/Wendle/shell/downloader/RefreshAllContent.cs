using System.Collections;
using Engine;
using WendleApp.Project;

namespace WendleApp.ContentDownloader;

/// <summary>Starts the downloader at load; five seconds later it refreshes every content of the project, in order.</summary>
public static class RefreshAllContent
{
    public const float Delay = 5f;

    [RunOnLoad]
    public static void OnRefreshAllContent() => ContentDownloader.Instance?.StartRoutine(RefreshLater());

    static IEnumerator RefreshLater()
    {
        yield return Wait.Seconds(Delay);
        var project = ProjectInfo.Instance;
        var downloader = ContentDownloader.Instance;
        if (project == null || downloader == null) yield break;
        var contents = (project.ContentInfo ?? Array.Empty<Content.ContentInfo?>()).OfType<Content.ContentInfo>().ToArray();
        yield return downloader.RefreshContent(downloader.GetContentDownloadItems(contents));
    }
}
