namespace Engine;

public enum LoadTime
{
    /// <summary>Before the first scene is built.</summary>
    BeforeFirstScene,

    /// <summary>Once, after the first scene has loaded.</summary>
    AfterFirstScene,
}

/// <summary>Marks a static parameterless method the host runs at start, in no fixed order among its kind.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RunOnLoadAttribute(LoadTime time = LoadTime.AfterFirstScene) : Attribute
{
    public LoadTime Time { get; } = time;
}
