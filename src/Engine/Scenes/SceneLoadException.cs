namespace Engine;

/// <summary>The first scene could not be built; the reason is already in the log.</summary>
public sealed class SceneLoadException : InvalidOperationException
{
    public SceneLoadException(string path, string message) : base(message) => Path = path;

    public string Path { get; }
}
