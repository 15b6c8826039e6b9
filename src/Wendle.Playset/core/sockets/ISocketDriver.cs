namespace WendlePlayset.Sockets;

/// <summary>Moves the pieces of some sockets once per frame; run by the socket manager, highest priority first.</summary>
public interface ISocketDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}
