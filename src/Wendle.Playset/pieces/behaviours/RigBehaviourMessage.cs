using Engine;

namespace WendlePlayset.Rigs.Behaviours;

/// <summary>What a creature is asked to do; made for one delivery. Receivers tell messages apart by type.</summary>
public abstract class RigBehaviourMessage
{
    /// <summary>Hands the message to the nearest dispatcher on the sender's object or above it; none drops it.</summary>
    public static void Dispatch(Component? sender, RigBehaviourMessage message)
    {
        if (!sender.Exists()) return;
        sender!.GetComponentInParent<IRigBehaviourMessageDispatcher>()?.DispatchMessage(message);
    }
}
