namespace WendlePlayset.Core;

/// <summary>An item that can be held and moved: both grabbable and a body.</summary>
public interface IDraggable : IGrabbable, IMoveable
{
}
