namespace WendleApp.ContentDownloader;

/// <summary>How far a download has come: step <see cref="Index"/> of <see cref="Count"/>, with the running step's own progress.</summary>
public class ProgressReport
{
    public ProgressReport() => Reset();

    public int Count { get; set; }
    public int Index { get; set; }
    public ProgressReportItem? Item { get; set; }

    public float TotalProgress => WendleApp.Project.ProgressMath.Total(Count, Index, Item?.Progress ?? 0f);

    public void Reset()
    {
        Count = -1;
        Index = -1;
        Item = null;
    }
}
