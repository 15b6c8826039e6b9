namespace Engine;

/// <summary>
/// Base of option assets: plain classes of serialized fields kept as content. <see cref="OnLoaded"/> runs
/// after an instance was read from content or copied.
/// </summary>
public abstract class OptionAsset : Asset
{
    protected virtual void OnLoaded() { }

    internal void RaiseLoaded() => OnLoaded();
}
