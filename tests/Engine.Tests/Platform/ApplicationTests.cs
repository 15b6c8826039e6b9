using Engine;

namespace Engine.Tests.Platform;

public class ApplicationTests : WorldTest
{
    [Theory]
    [InlineData(DevicePlatform.Android, true)]
    [InlineData(DevicePlatform.IPhone, true)]
    [InlineData(DevicePlatform.LinuxDesktop, false)]
    public void The_platform_setting_overrides_the_machine(DevicePlatform platform, bool mobile)
    {
        Assert.False(Application.IsMobilePlatform);
        Assert.Equal(Application.MachinePlatform, Application.Platform);
        PlatformSettings.Current.Platform = platform;
        Assert.Equal(platform, Application.Platform);
        Assert.Equal(mobile, Application.IsMobilePlatform);
        Assert.Equal(mobile ? DeviceType.Handheld : DeviceType.Desktop, DeviceInfo.DeviceType);
        Assert.False(Application.IsEditor);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Reachability_can_be_forced_by_the_settings(NetworkReachability forced)
    {
        Assert.True(Enum.IsDefined(Application.InternetReachability)); // from the machine's interfaces
        PlatformSettings.Current.Reachability = forced;
        Assert.Equal(forced, Application.InternetReachability);
    }

    [Fact]
    public void Settings_given_to_the_host_are_in_place_before_the_first_frame()
    {
        Host.Dispose();
        using var host = new HeadlessHost(options: new HostOptions
        {
            LogToConsole = false,
            InitializerAssemblies = Array.Empty<System.Reflection.Assembly>(),
            Platform = new PlatformSettings { Dpi = 264f, Platform = DevicePlatform.Android },
        });
        Assert.Equal(264f, Screen.Dpi);
        Assert.Equal(DevicePlatform.Android, Application.Platform);
    }
}
