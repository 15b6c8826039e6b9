using Engine;

namespace WendleLocalization;

/// <summary>A localized reference to object templates.</summary>
public sealed class LocalizedPrefabReference : LocalizedResourceReference<ObjectTemplate>
{
}
