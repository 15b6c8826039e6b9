/*
 * Progress of one step, 0 unless a subclass overrides it.
 */
namespace WendleApp.ContentDownloader;

public abstract class ProgressReportItem
{
    public virtual float Progress => 0f;
}
