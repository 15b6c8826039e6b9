using Dwellton.Depth;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>The key of the kitchen's counter layer, where ingredients lie when they are not held.</summary>
public sealed class KitchenCounterLayer : LayerKey
{
}
