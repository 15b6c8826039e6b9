/*
 * Takes messages from SpotMessageRouter once a routing's spot and message classes match.
 */
namespace WendlePlayset.Spots;

public interface ISpotMessageReceiver
{
    void ReceiveMessage(SpotMessage message);
}
