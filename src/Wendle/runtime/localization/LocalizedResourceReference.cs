using Engine;

namespace WendleLocalization;

/// <summary>A localized reference to assets of any type.</summary>
public sealed class LocalizedResourceReference : LocalizedResourceReference<EngineObject>
{
}
