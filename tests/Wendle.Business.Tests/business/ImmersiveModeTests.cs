/*
 * Calls immersive mode directly and through a scene change, and checks the number of activations
 * and that the window's full-screen state stays the same.
 */
using Engine;
using WendleBiz;
using WendleNavigation;

namespace Wendle.Business.Tests.Business;

/// <summary>Immersive mode on a desktop: the call is counted and never forces full screen.</summary>
public sealed class ImmersiveModeTests : BusinessTest
{
    [Fact]
    public void Each_registration_applies_it_once_more_per_scene_change_and_the_window_stays_as_it_was()
    {
        Begin();
        bool fullScreen = Screen.FullScreen;
        ImmersiveModeUtil.ActivateImmersiveMode();
        Assert.Equal(1, Wendle.Native.Immersive.ActivateCount);
        ImmersiveModeUtil.RegisterWithSceneNavigator();
        ImmersiveModeUtil.RegisterWithSceneNavigator();
        // The event is raised through its private field, so the handlers run without a real scene
        // change.
        var raise = typeof(SceneNavigator).GetField("OnWillNavigateToScene", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        var handlers = (SceneNavigator.SceneNavigatorEventHandler?)raise?.GetValue(SceneNavigator.Instance);
        handlers?.Invoke(null!);
        // One direct call plus one for each of the two registrations makes 3, so a repeated
        // registration is not merged with the first.
        Assert.Equal(3, Wendle.Native.Immersive.ActivateCount);
        Assert.Equal(fullScreen, Screen.FullScreen);
    }
}
