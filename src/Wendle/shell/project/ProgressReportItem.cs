namespace WendleApp.Project;

/// <summary>The progress of one step of a <see cref="ProgressReport"/>, 0 to 1.</summary>
public abstract class ProgressReportItem
{
    public virtual float Progress => 0f;
}
