using Engine;
using WendlePlayset.Utils;

namespace WendlePlayset.Spots;

/// <summary>One route of a piece's spot messages: from which kind of spot, which kind of message, to whom.</summary>
public class SpotMessageRouting : Behaviour
{
    [Serialized] string m_SpotType = "";
    [Serialized] string m_MessageType = "";
    [Serialized] Component? m_Receiver;

    public string SpotTypeName
    {
        get => m_SpotType;
        set => m_SpotType = value ?? "";
    }

    public string MessageTypeName
    {
        get => m_MessageType;
        set => m_MessageType = value ?? "";
    }

    /// <summary>The sending spot's class, only ever a kind of <see cref="Spot"/>.</summary>
    public Type? SpotType => ContentTypes.Resolve(m_SpotType, typeof(Spot));

    /// <summary>The message's class, only ever a kind of <see cref="SpotMessage"/>.</summary>
    public Type? MessageType => ContentTypes.Resolve(m_MessageType, typeof(SpotMessage));

    public ISpotMessageReceiver? Receiver => m_Receiver.Exists() ? m_Receiver as ISpotMessageReceiver : null;

    public Component? ReceiverComponent
    {
        get => m_Receiver;
        set => m_Receiver = value;
    }
}
