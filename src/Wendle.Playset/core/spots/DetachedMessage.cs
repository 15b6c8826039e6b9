/*
 * Signals a departure by its class alone, which routings compare exactly.
 */
namespace WendlePlayset.Spots;

public class DetachedMessage : SpotMessage
{
    public DetachedMessage(Spot sender) : base(sender) { }
}
