/*
 * Lets a sender hand over a message without knowing who receives it.
 */
namespace WendlePlayset.Rigs.Behaviours;

public interface IRigBehaviourMessageDispatcher
{
    void DispatchMessage(RigBehaviourMessage message);
}
