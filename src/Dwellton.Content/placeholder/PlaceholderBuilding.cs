using WendleNavigation;

namespace Dwellton.Content.Placeholder;

/// <summary>The root of the scene that stands in for the building until the building exists.</summary>
public sealed class PlaceholderBuilding : SceneController
{
}
