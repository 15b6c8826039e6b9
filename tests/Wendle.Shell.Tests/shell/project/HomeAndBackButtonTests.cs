/*
 * Drives the home button through its states Hidden, Showing, Armed and Fired, then the handler
 * that ties it to the navigator, and finally the back key. MakeButton assembles the object tree
 * and gives the button an action that counts in m_Fired; the tests then send touches straight to
 * the button or its observer. Time moves just when the host is stepped, at 60 steps a second, so
 * delays are exact. The handler test runs a real navigation, while the back-key test writes the
 * navigator's state directly.
 */
using System.Numerics;
using Engine;
using WendleApp;
using WendleApp.Project;
using WendleLayout;
using WendleNavigation;
using WendleTouch;
using WendleUtils;

namespace Wendle.Shell.Tests.Shell.Project;

public sealed class HomeAndBackButtonTests : ShellTest
{
    /// <summary>
    /// Starts at 0 for each case, since xUnit creates a new instance of the class for every test it
    /// runs.
    /// </summary>
    int m_Fired;

    /// <summary>A home button as the content makes it: an artboard with its camera and the two icons, a touch area and its observer.</summary>
    HomeButton MakeButton(Action<HomeButton>? settings = null)
    {
        var root = new SceneObject("HomeButton");
        // Kept inactive until the tree, the settings and the action are complete, so that the
        // button wakes up with all of them in place.
        root.SetActive(false);
        var artboard = new SceneObject("Artboard");
        artboard.Transform.SetParent(root.Transform, false);
        artboard.AddComponent<Artboard>();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(artboard.Transform, false);
        camera.AddComponent<Camera>();
        var meshes = new SceneObject("Meshes");
        meshes.Transform.SetParent(artboard.Transform, false);
        foreach (var name in new[] { "Home", "Confirm" })
        {
            var icon = new SceneObject(name);
            icon.Transform.SetParent(meshes.Transform, false);
            icon.AddComponent<BounceScaleBehaviour>().Enabled = false;
        }
        var area = meshes.AddComponent<TouchArea>();
        // The dismiss area is expected at 49, one below this number; change both together.
        area.Priority = 50;
        meshes.AddComponent<TouchAreaObserver>();
        var button = root.AddComponent<HomeButton>();
        settings?.Invoke(button);
        button.Action = () => m_Fired++;
        root.SetActive(true);
        return button;
    }

    /// <summary>
    /// A new touch at the current clock time on each call. The moved distance stays at 0, which
    /// makes it a tap and not a drag.
    /// </summary>
    static Touch Tap() => new() { Timestamp = Clock.Time };

    /// <summary>
    /// Rounded to whole frames: 0.1 s gives 6 steps and 3.2 s gives 192.
    /// </summary>
    void Seconds(float s) => Host.Step((int)MathF.Round(s * 60f));

    public static TheoryData<string, float, HomeButton.States, int> Timeline => new()
    {
        { "a confirming tap inside the guard disarms", 0.1f, HomeButton.States.Showing, 0 },
        { "a confirming tap after the guard fires", 1f, HomeButton.States.Fired, 1 },
        { "the armed state ends after 3 s", 3.2f, HomeButton.States.Showing, 0 },
    };

    [Theory]
    [MemberData(nameof(Timeline))]
    public void Two_taps_fire_the_button(string why, float secondTapAfter, HomeButton.States expected, int fired)
    {
        var button = MakeButton();
        Assert.Equal(HomeButton.States.Showing, button.State);
        button.OnTouchUp(button.TouchArea!, Tap());
        Assert.Equal(HomeButton.States.Armed, button.State);
        Assert.True(button.Confirm!.ActiveSelf && !button.Home!.ActiveSelf);
        Assert.True(button.DismissArea!.Enabled);

        Seconds(secondTapAfter);
        // In the 3.2 s case no second tap is sent: the button has gone back to Showing by then,
        // and a tap would arm it again and hide the timeout.
        if (secondTapAfter < 3f) button.OnTouchUp(button.TouchArea!, Tap());

        // Compared through Assert.True so that a failure prints the row's description.
        Assert.True(expected == button.State, why);
        Assert.Equal(fired, m_Fired);
        Assert.False(button.DismissArea.Enabled);
        // Show must not revive a button that has fired; from Showing it changes nothing.
        button.Show();
        Assert.Equal(expected == HomeButton.States.Fired ? HomeButton.States.Fired : HomeButton.States.Showing, button.State);
    }

    [Fact]
    public void A_drag_does_nothing_and_a_touch_elsewhere_disarms_and_passes_through()
    {
        var button = MakeButton();
        // The release is on the button's own area, so the distance of 400 pixels is what keeps it
        // from arming.
        button.OnTouchUp(button.TouchArea!, new Touch { Timestamp = Clock.Time, DistanceMovedInPixels = 400f });
        Assert.Equal(HomeButton.States.Showing, button.State);

        button.Arm();
        var dismiss = button.DismissArea!;
        Assert.True(dismiss.TouchAnywhere && dismiss.PassTouchesThrough);
        Assert.Equal(49, dismiss.Priority);
        Assert.Same(button.Artboard!.Camera.SceneObject, dismiss.SceneObject);
        // Dismissing reacts to the touch going down, whereas arming and firing wait for it to go
        // up.
        dismiss.GetComponent<TouchAreaObserver>()!.OnTouchDown(dismiss, Tap());
        Assert.Equal(HomeButton.States.Showing, button.State);
        Assert.Equal(0, m_Fired);
    }

    /// <summary>
    /// In the first row both project flags are off, yet the button shows, because they are not
    /// consulted while EnableByProjectType is false. In the last row the stand-alone flag does not
    /// help, as the project is composite.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, true)]     // the test project has two contents: composite
    [InlineData(true, false, true, false)]
    public void The_project_type_decides_whether_the_button_may_show(bool byType, bool inComposite, bool inStandalone, bool shows)
    {
        var button = MakeButton(b =>
        {
            b.EnableByProjectType = byType;
            b.EnableInCompositeProject = inComposite;
            b.EnableInStandaloneProject = inStandalone;
        });
        button.Show();
        Assert.Equal(shows ? HomeButton.States.Showing : HomeButton.States.Hidden, button.State);
    }

    [Fact]
    public void The_handler_shows_the_button_a_second_after_the_navigator_is_idle_and_leads_back()
    {
        StartInMainScene();
        Navigator.NavigateToContent(Game, false);
        var button = MakeButton();
        // Made before the content's scene exists: it has to outlive the scene being left, whose roots all go.
        button.Transform.Root.SceneObject.KeepAcrossScenes();
        // Added while the navigation is still running, so the button is hidden at once although it
        // was showing until then.
        var handler = button.SceneObject.AddComponent<ProjectHomeButtonHandler>();
        Assert.Equal(HomeButton.States.Hidden, button.State);

        StepUntilState(ProjectNavigatorState.Content);
        float idleAt = Clock.Time;
        StepUntil(() => button.State == HomeButton.States.Showing);
        // The upper bound leaves about six frames of slack after the one-second delay.
        Assert.InRange(Clock.Time - idleAt, 1f, 1.1f);

        bool told = false;
        handler.OnWillNavigateToProject = () => told = true;
        // Fires without the two taps. The navigator has to start its way back, and the callback
        // must have been told as well.
        button.FireFromShowing();
        Assert.True(told);
        Assert.Equal(ProjectNavigatorState.NavigateToProject, Navigator.State);
    }

    public static TheoryData<ProjectNavigatorState, bool, bool, string> BackKey => new()
    {
        { ProjectNavigatorState.Content, false, true, "back" },
        { ProjectNavigatorState.Error, false, true, "back" },
        { ProjectNavigatorState.Content, true, true, "nothing" },        // busy
        { ProjectNavigatorState.Project, false, false, "minimize" },     // stand-alone shell
        { ProjectNavigatorState.Project, false, true, "nothing" },       // composite shell
        { ProjectNavigatorState.NavigateToContent, false, true, "nothing" },
    };

    [Theory]
    [MemberData(nameof(BackKey))]
    public void The_back_key_goes_back_from_a_content_and_minimizes_a_standalone_shell(ProjectNavigatorState state, bool busy, bool composite, string expected)
    {
        // One content makes the project stand-alone; the untouched test project has two.
        if (!composite) Project.SetContents(new WendleApp.Content.ContentInfo[] { Game });
        Wendle.Runtime.Tests.TestContent.AddBuiltIn(ProjectInfo.ResourceName, Project);
        var controller = BackButtonController.Instance!;
        controller.ShouldEnable = true;
        Navigator.State = state;
        Navigator.ContentInfo = Game;
        // Starts a scene change and does not step the host, so it is still under way when the key
        // arrives.
        if (busy) SceneNavigator.Instance!.NavigateToScene(Main);
        // A baseline, so that moves to the background counted earlier are not taken for this key
        // press.
        int minimized = MinimizedCount();

        // Held for a single frame and then released, so one press is seen.
        Host.NextInput.KeysHeld.Add(KeyCode.Escape);
        Host.Step();
        Host.NextInput.KeysHeld.Remove(KeyCode.Escape);

        // The navigator's state is looked at first: a key press that did both things would be
        // reported as "back".
        var actual = Navigator.State == ProjectNavigatorState.NavigateToProject ? "back" : MinimizedCount() > minimized ? "minimize" : "nothing";
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Reads the counter from the current activity through the native bridge; both native handles
    /// are released on return.
    /// </summary>
    static int MinimizedCount()
    {
        using var player = new NativeClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<NativeObject>("currentActivity");
        return activity.Get<int>("MovedToBackCount");
    }
}
