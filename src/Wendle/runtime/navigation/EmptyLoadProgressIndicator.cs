using Engine;

namespace WendleNavigation;

/// <summary>The indicator of a navigation that was given none: shows nothing.</summary>
public sealed class EmptyLoadProgressIndicator : LoadingIndicator
{
    public static EmptyLoadProgressIndicator Create()
        => new SceneObject(nameof(EmptyLoadProgressIndicator)).AddComponent<EmptyLoadProgressIndicator>();
}
