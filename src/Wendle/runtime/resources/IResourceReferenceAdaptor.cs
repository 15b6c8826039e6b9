using Engine;

namespace WendleCore.Resources;

/// <summary>One way of loading one asset.</summary>
public interface IResourceReferenceAdaptor
{
    EngineObject? asset { get; }
    string? error { get; }
    bool isDone { get; }
    bool keepWaiting { get; }
}
