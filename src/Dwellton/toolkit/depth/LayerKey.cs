namespace Dwellton.Depth;

/// <summary>The base of the marker types that name a scene's well-known layers.</summary>
public abstract class LayerKey
{
}
