namespace WendleBiz;

/// <summary>An event of the switched-off second back end; its parameters go nowhere.</summary>
public sealed class SecondaryAnalyticsEvent
{
    public SecondaryAnalyticsEvent(string eventName) => EventName = eventName;

    public string EventName { get; }

    public void AddParameter(string name, string value) { }

    public void AddParameter(string name, long value) { }

    public void AddParameter(string name, double value) { }
}
