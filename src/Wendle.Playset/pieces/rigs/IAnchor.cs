namespace WendlePlayset.Rigs;

/// <summary>A part that follows a dock.</summary>
public interface IAnchor
{
    IDock? Dock { get; }

    event Action<IAnchor>? OnDidApplyAnchor;
}
