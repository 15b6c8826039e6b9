using Engine;

namespace WendlePlayset.Flooring;

/// <summary>Puts items on one floor, once per frame per item as the piece drivers call it, and remembers what it floored.</summary>
public class Floorer : Behaviour
{
    [Serialized] Component? m_Floor;
    HashSet<IFloorable>? m_FlooredItems;

    /// <summary>Content may only name a floor here; anything else counts as no floor.</summary>
    public Component? Floor
    {
        get => m_Floor;
        set => m_Floor = value;
    }

    HashSet<IFloorable> FlooredItems => m_FlooredItems ??= new HashSet<IFloorable>();

    public IFloor? GetFloor(object? item) => m_Floor.Exists() ? m_Floor as IFloor : null;

    public void ApplyFloorer(IFloorable? item)
    {
        if (item == null || FloorableUtil.IsFloored(item)) return;
        var floorable = FloorableUtil.GetFloorable(item);
        floorable?.ApplyFloor(GetFloor(item));
        if (FloorableUtil.IsFloored(item)) FlooredItems.Add(item);
        else FlooredItems.Remove(item);
    }
}
