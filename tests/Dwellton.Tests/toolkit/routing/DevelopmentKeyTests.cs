/*
 * Checks that key G switches the touch dispatcher off in a development run and does nothing
 * otherwise.
 */
using Engine;
using WendleTouch;

namespace Dwellton.Utils.Tests;

public class DevelopmentKeyTests
{
    [Theory]
    [InlineData(true, false, "a development run toggles touch off with G")]
    [InlineData(false, true, "a player's G does nothing")]
    public void Key_G_toggles_the_touch_dispatcher_only_in_development_runs(bool development, bool enabledAfter, string reason)
    {
        // Each row builds its own host, because DevelopmentBuild is passed in at construction.
        using var host = new HeadlessHost(options: new HostOptions
        {
            LogToConsole = false,
            InitializerAssemblies = Array.Empty<System.Reflection.Assembly>(),
            DevelopmentBuild = development,
        });
        new SceneObject("forwarder").AddComponent<TouchForwarderManager>();
        // Lets the forwarder start first, so that the dispatcher exists when it is read below.
        host.Step(1);
        var dispatcher = TouchDispatcher.Instance!;
        host.NextInput.KeysHeld.Add(KeyCode.G);
        host.Step(3); // held down: one press
        Assert.True(enabledAfter == dispatcher.Enabled, reason);
    }
}
