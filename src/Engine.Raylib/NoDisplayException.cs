namespace Engine.RaylibHost;

/// <summary>The window could not be opened because there is no display to open it on.</summary>
public sealed class NoDisplayException : InvalidOperationException
{
    public NoDisplayException(string reason) : base(DisplayProbe.NoDisplayMessage) => Reason = reason;

    /// <summary>What was found instead of a display, for the log.</summary>
    public string Reason { get; }
}
