namespace Engine;

/// <summary>An additive scene load: done once the scene's objects are built and their creation hooks ran.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Set when the scene could not be built; the scene is then not loaded.</summary>
    public string? Error { get; internal set; }
}
