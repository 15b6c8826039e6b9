/*
 * Lets a dispatcher deliver messages without knowing how they are acted on.
 */
namespace WendlePlayset.Rigs.Behaviours;

public interface IRigBehaviourMessageReceiver
{
    void ReceiveMessage(RigBehaviourMessage message);
}
