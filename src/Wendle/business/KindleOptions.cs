using Engine;

namespace WendleBiz;

/// <summary>Business options of the Kindle platform; it has none.</summary>
public sealed class KindleOptions : Component
{
}
