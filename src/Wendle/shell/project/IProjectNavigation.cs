namespace WendleApp.Project;

/// <summary>The one thing a content scene asks of the app: whether it may go back to the project's own scenes, and going there.</summary>
public interface IProjectNavigation
{
    bool CanNavigateToProject { get; }

    void NavigateToProject();
}
