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

    [Fact]
    public void A_development_run_is_only_what_the_host_was_told_and_ends_with_it()
    {
        Assert.False(Application.IsDevelopmentBuild);
        Host.Dispose();
        using (new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = Array.Empty<System.Reflection.Assembly>(), DevelopmentBuild = true }))
            Assert.True(Application.IsDevelopmentBuild);
        Assert.False(Application.IsDevelopmentBuild);
    }

    [Fact]
    public async Task Another_thread_reads_the_time_values_of_one_frame_together()
    {
        Clock.TimeScale = 0.5f;
        Host.Step(3);
        var seen = await Task.Run(() => Clock.Snapshot);
        Assert.Equal(3, seen.FrameCount);
        Assert.Equal(Clock.TimeAsDouble, seen.Time);
        Assert.Equal(Clock.DeltaTime, seen.DeltaTime);
        Assert.Equal(Clock.UnscaledDeltaTime, seen.UnscaledDeltaTime);
        Assert.Equal(0.5f, seen.TimeScale);
        Assert.Equal(seen.DeltaTime * 2f, seen.UnscaledDeltaTime, 6);

        // A reader racing the frames never sees one frame's count with another frame's time.
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            int torn = 0;
            while (!stop.IsCancellationRequested)
            {
                var s = Clock.Snapshot;
                if (System.Math.Abs(s.UnscaledTime - s.FrameCount / 60.0) > 1e-4) torn++;
            }
            return torn;
        });
        Host.Step(2000);
        stop.Cancel();
        Assert.Equal(0, await reader);
    }
}
