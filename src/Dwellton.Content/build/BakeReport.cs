namespace Dwellton.Content.Build;

/// <summary>What one bake did.</summary>
public sealed class BakeReport
{
    /// <summary>The inputs had not changed and the outputs were intact: nothing was made.</summary>
    public bool UpToDate { get; internal set; }

    public int AssetCount { get; internal set; }

    public IReadOnlyList<string> Bundles { get; internal set; } = Array.Empty<string>();

    /// <summary>Output files (relative, with '/') written because their bytes changed.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Output files removed because no declaration makes them any more.</summary>
    public List<string> Deleted { get; } = new();

    public List<string> Warnings { get; } = new();

    /// <summary>When there are errors, nothing was written and the last good output stays.</summary>
    public List<string> Errors { get; } = new();

    public bool Succeeded => Errors.Count == 0;

    public TimeSpan Elapsed { get; internal set; }

    public override string ToString() => UpToDate
        ? $"Content is up to date ({Elapsed.TotalMilliseconds:0} ms)."
        : $"Content baked: {AssetCount} assets, {Bundles.Count} bundles, {Written.Count} files written, {Deleted.Count} removed, "
          + $"{Warnings.Count} warnings, {Errors.Count} errors ({Elapsed.TotalMilliseconds:0} ms).";
}
