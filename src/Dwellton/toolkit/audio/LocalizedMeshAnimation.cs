using WendleLocalization;
using WendleMesh;

namespace Dwellton.Utils;

/// <summary>One mesh animation per language, loaded for the current locale.</summary>
public sealed class LocalizedMeshAnimation : LocalizedResourceReference<MeshAnimation>
{
}
