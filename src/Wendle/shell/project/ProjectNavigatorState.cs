/*
 * Separates resting states from running navigations; ProjectNavigator.IsBusy counts Unknown as
 * busy too.
 */
namespace WendleApp.Project;

public enum ProjectNavigatorState
{
    Unknown = 0,
    Project = 1,
    NavigateToContent = 2,
    Content = 3,
    NavigateToProject = 4,
    NavigateToError = 5,
    Error = 6,
}
