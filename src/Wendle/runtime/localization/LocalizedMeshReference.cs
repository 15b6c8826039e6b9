using Engine;

namespace WendleLocalization;

/// <summary>A localized reference to meshes (titles and signs with text drawn in).</summary>
public sealed class LocalizedMeshReference : LocalizedResourceReference<Mesh>
{
}
