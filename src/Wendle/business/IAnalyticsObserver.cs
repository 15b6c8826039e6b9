namespace WendleBiz;

/// <summary>Something that may add properties to every event tracked through <see cref="AnalyticsController.TrackEvent"/>.</summary>
public interface IAnalyticsObserver
{
    /// <summary>Lower priorities are asked first.</summary>
    int Priority { get; }

    void OnTrackEvent(string eventName, Dictionary<string, object?> eventInfo);
}
