using Engine;

namespace WendleMesh;

/// <summary>A marker asset for atlas content; it holds nothing.</summary>
public class MeshAnimationAtlas : OptionAsset
{
}
