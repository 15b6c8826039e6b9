namespace WendleApp.ContentDownloader;

/// <summary>A progress the test double sets by hand.</summary>
public sealed class MockProgressReport : ProgressReportItem
{
    float m_Progress;

    public override float Progress => m_Progress;

    public void UpdateProgress(float progress) => m_Progress = progress;
}
