/*
 * Stands in for a load that cannot start: it is done from construction, never has an asset, and
 * turns a null message into an empty one.
 */
using Engine;

namespace WendleCore.Resources;

/// <summary>A load that failed before it began.</summary>
public sealed class ErrorAdaptor : IResourceReferenceAdaptor
{
    readonly string m_Error;

    public ErrorAdaptor(string error) => m_Error = error ?? "";

    public EngineObject? asset => null;
    public string? error => m_Error;
    public bool isDone => true;
    public bool keepWaiting => false;
}
