using Engine;

namespace WendlePlayset.Rigs;

/// <summary>A frame on a parent part that the parts anchored to it follow.</summary>
public interface IDock
{
    void UpdateDock();

    Transform Transform { get; }

    event Action<IDock>? OnDidUpdate;
}
