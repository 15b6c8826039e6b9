namespace WendleApp.Project;

/// <summary>The one formula of both progress reports.</summary>
static class ProgressMath
{
    /// <summary>0 before the first step; else the finished steps' share plus the running step's, each clamped to 0–1.</summary>
    public static float Total(int count, int index, float itemProgress)
    {
        if (count <= 0 || index < 0) return 0f;
        return Math.Clamp(index / (float)count, 0f, 1f) + Math.Clamp(itemProgress / count, 0f, 1f);
    }
}
