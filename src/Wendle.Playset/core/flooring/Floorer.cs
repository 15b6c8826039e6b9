using Engine;
using WendlePlayset.Audio;

namespace WendlePlayset.Flooring;

/// <summary>Puts items on one floor, once per frame per item as the piece drivers call it, and remembers what it floored.</summary>
public class Floorer : Behaviour
{
    [Serialized] SceneObject? m_AttachAudio;
    [Serialized] SceneObject? m_DetachAudio;
    [Serialized] Component? m_Floor;
    HashSet<IFloorable>? m_FlooredItems;

    /// <summary>Content may only name a floor here; anything else counts as no floor.</summary>
    public Component? Floor
    {
        get => m_Floor;
        set => m_Floor = value;
    }

    /// <summary>Played when an item lands on the floor.</summary>
    public SceneObject? AttachAudio
    {
        get => m_AttachAudio;
        set => m_AttachAudio = value;
    }

    /// <summary>Played when an item this floorer floored is seen off the floor again.</summary>
    public SceneObject? DetachAudio
    {
        get => m_DetachAudio;
        set => m_DetachAudio = value;
    }

    HashSet<IFloorable> FlooredItems => m_FlooredItems ??= new HashSet<IFloorable>();

    public IFloor? GetFloor(object? item) => m_Floor.Exists() ? m_Floor as IFloor : null;

    public void ApplyFloorer(IFloorable? item)
    {
        if (item == null || FloorableUtil.IsFloored(item)) return;
        var floorable = FloorableUtil.GetFloorable(item);
        floorable?.ApplyFloor(GetFloor(item));
        if (FloorableUtil.IsFloored(item))
        {
            FlooredItems.Add(item);
            AudioUtil.PlayAudio(m_AttachAudio);
        }
        else if (m_FlooredItems != null && m_FlooredItems.Remove(item))
        {
            AudioUtil.PlayAudio(m_DetachAudio);
        }
    }
}
