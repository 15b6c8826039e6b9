using WendlePlayset.Spots;

namespace Dwellton.Content.Playset.Critters;

/// <summary>A bird's nest: a spot of its own kind, so a bird can tell it sits in one.</summary>
public sealed class NestSpot : Spot
{
}
