using Engine;

namespace WendleApp.Utils;

/// <summary>A base for components that adapt a culling mask; nothing here derives from it.</summary>
public abstract class CullingMaskAdaptor<T> : Behaviour
{
}
