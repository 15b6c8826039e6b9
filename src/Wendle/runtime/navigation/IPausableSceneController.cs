namespace WendleNavigation;

/// <summary>A scene controller the host can pause; the navigator never reads it.</summary>
public interface IPausableSceneController
{
    bool IsPaused { get; set; }
}
