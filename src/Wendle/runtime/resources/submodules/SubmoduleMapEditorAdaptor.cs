namespace WendleCore.Submodules;

/// <summary>The content tools' form of the submodule map; in the running app every call fails.</summary>
public static class SubmoduleMapEditorAdaptor
{
    public static SubmoduleMap Instance => throw new InvalidOperationException();
    public static Type?[] SubmoduleTypes => throw new InvalidOperationException();
    public static bool Contains(Type type) => throw new InvalidOperationException();
    public static string? GetSubmoduleName(Type type) => throw new InvalidOperationException();
    public static string? GetSubmodulePath(Type type) => throw new InvalidOperationException();
    public static string? GetAbsoluteSubmodulePath(Type type) => throw new InvalidOperationException();
    public static Type? GetSubmoduleType(string? path) => throw new InvalidOperationException();
}
