namespace WendlePlayset.Spots.Ground;

/// <summary>The ground: a kind of spot of its own for routing.</summary>
public class GroundSpot : Spot
{
}
