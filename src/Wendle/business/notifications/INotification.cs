namespace WendleBiz;

/// <summary>A host's own notification definition.</summary>
public interface INotification<T>
{
    void OnFireNotificationCheck(T arg);

    WendleNotification GetNotification();

    string GetUniqueID();
}
