namespace Dwellton.Content.Build;

public sealed class BakeOptions
{
    /// <summary>Where the bake keeps what it made last time (outside the output folder); null bakes in full every time.</summary>
    public string? StateFile { get; init; }

    /// <summary>A hash of the code that makes the content (the assemblies); part of the input hash.</summary>
    public string CodeHash { get; init; } = "";
}
