namespace WendlePlayset.Spots;

/// <summary>What a spot tells the pieces put on it or taken off it.</summary>
public abstract class SpotMessage
{
    protected SpotMessage(Spot sender) => Sender = sender;

    public Spot Sender { get; }
}
