namespace WendleApp.Project;

/// <summary>How far a navigation into a content has come: step <see cref="Index"/> of <see cref="Count"/>, with the running step's own progress.</summary>
public class ProgressReport
{
    public ProgressReport() => Reset();

    public int Count { get; set; }
    public int Index { get; set; }
    public ProgressReportItem? Item { get; set; }

    /// <summary>0 to 1 across all steps; 0 before the first step.</summary>
    public float TotalProgress
    {
        get
        {
            if (Count <= 0 || Index < 0) return 0f;
            float item = Item?.Progress ?? 0f;
            return Math.Clamp(Index / (float)Count, 0f, 1f) + Math.Clamp(item / Count, 0f, 1f);
        }
    }

    public void Reset()
    {
        Count = -1;
        Index = -1;
        Item = null;
    }
}
