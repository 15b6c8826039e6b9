namespace Dwellton.Depth;

/// <summary>The key of the layer dragged things are moved to.</summary>
public sealed class DragLayer : LayerKey
{
}
