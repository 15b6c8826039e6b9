/*
 * Adds nothing to the sender; routings pick it by its class.
 */
namespace WendlePlayset.Spots;

public class AttachedMessage : SpotMessage
{
    public AttachedMessage(Spot sender) : base(sender) { }
}
