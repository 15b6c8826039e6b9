/*
 * Makes one spinner per call, from a copy of the template or else from LoadingSpinner.Create, and
 * ties its life to scene events. Three handlers on the scene navigator, each removing itself once
 * it has done its work, share the spinner and a flag through their closures, so every call has its
 * own set. The first transition out shows the spinner, the first completed transition in sets the
 * flag, and the next WillTransitionIn destroys it.
 */
using Engine;
using WendleLayout;
using WendleNavigation;

namespace WendleApp.Project;

/// <summary>The loading spinner of a navigation: made under the navigator, shown once the scene left has gone, destroyed as the next one comes in.</summary>
public sealed partial class ProjectNavigator
{
    void CreateLoadingSpinner(SceneObject? template, Func<int>? progress)
    {
        LoadingSpinner? spinner = null;
        if (template.Exists())
        {
            var copy = Instantiate(template);
            copy.SetActive(false);
            // The copy was just deactivated, so the search must include inactive objects or it
            // would miss the spinner.
            spinner = copy.GetComponentInChildren<LoadingSpinner>(true);
            if (spinner == null) Destroy(copy);
        }
        if (spinner == null) spinner = LoadingSpinner.Create();
        if (spinner == null)
        {
            Log.Error("ProjectNavigator-> No loading spinner could be made; the navigation goes on without one.", DebugContext.WendleApp);
            return;
        }

        spinner.Transform.SetParent(Transform, false);
        foreach (var layout in spinner.SceneObject.GetComponentsInChildren<LayoutComponent>(true)) layout.ApplyOnUpdate = true;
        if (progress != null)
        {
            spinner.IsProgressTextEnabled = true;
            spinner.UpdateProgressImpl += progress;
        }
        else
        {
            spinner.IsProgressTextEnabled = false;
        }

        var navigator = SceneNavigator.Instance;
        if (navigator == null) return;
        bool mayShutDown = false;
        SceneNavigator.SceneTransitionEventHandler? show = null, allow = null, shutDown = null;
        show = (_, _) =>
        {
            navigator.OnSceneDidTransitionOut -= show;
            // The spinner is not the scene navigator's indicator, so its own hooks never run: show it here.
            if (spinner.Exists()) spinner.Show();
        };
        allow = (_, _) =>
        {
            navigator.OnSceneDidTransitionIn -= allow;
            mayShutDown = true;
        };
        shutDown = (_, _) =>
        {
            // A transition in that starts before any has completed is ignored, and the handler
            // stays subscribed for the next one.
            if (!mayShutDown) return;
            navigator.OnSceneWillTransitionIn -= shutDown;
            if (spinner.Exists()) Destroy(spinner.SceneObject);
        };
        navigator.OnSceneDidTransitionOut += show;
        navigator.OnSceneDidTransitionIn += allow;
        navigator.OnSceneWillTransitionIn += shutDown;
    }
}
