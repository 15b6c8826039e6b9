namespace WendlePlayset.Spots.Air;

/// <summary>The air: a kind of spot of its own for routing.</summary>
public class AirSpot : Spot
{
}
