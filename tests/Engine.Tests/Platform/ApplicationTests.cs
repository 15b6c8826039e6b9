/*
 * Checks what the engine tells a program about its surroundings: platform, network, clock, web
 * links, clipboard, shutdown, task errors and memory. Much of this is static state, so tests
 * either override a setting and read it back, or dispose the base class's Host and start another
 * with its own options. Links and the clipboard go through replaceable hooks, which lets the tests
 * record calls without touching the desktop. Two tests involve other threads and depend on their
 * order of waiting.
 */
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
        // Without an override the value comes from the machine, and the test expects that to be no
        // mobile device.
        Assert.False(Application.IsMobilePlatform);
        Assert.Equal(Application.MachinePlatform, Application.Platform);
        PlatformSettings.Current.Platform = platform;
        Assert.Equal(platform, Application.Platform);
        Assert.Equal(mobile, Application.IsMobilePlatform);
        // The device type follows the overridden platform too, so code that asks either one gets
        // the same answer.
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
        // The running host must end first, as the new one sets up the same static state. No step
        // is made afterwards, so the values read below come from the start-up alone.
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

    /// <summary>
    /// Reads the flag before, during and after a host that sets it. The using statement disposes
    /// that host before the last check, which would fail if the flag outlived it.
    /// </summary>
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
        // Three frames at half speed: the count is 3 and each scaled delta is half the unscaled
        // one, so doubling it must give the unscaled value back.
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
        // Every consistent snapshot satisfies unscaled time = frame count / 60; frame 3 pairs with
        // 0.05. Mixing two neighbouring frames would be off by about 0.0167, far above the 0.0001
        // allowed for rounding. Unscaled time is used because the time scale is 0.5 here.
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
        // The reader loops until it is cancelled, so this must come before the await or the test
        // would never end.
        stop.Cancel();
        Assert.Equal(0, await reader);
    }

    [Theory]
    [InlineData("https://example.org/help?a=1&b=2", "https://example.org/help?a=1&b=2")]
    [InlineData("http://example.org/a b", "http://example.org/a%20b")]                 // one escaped argument
    [InlineData("https://example.org/;rm -rf ~", "https://example.org/;rm%20-rf%20~")] // shell text stays text
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("example.org", null)]                                                 // not absolute
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_absolute_web_addresses_are_handed_to_the_opener(string? url, string? opened)
    {
        var seen = new List<string>();
        // Replaces the real opener with the list's Add, so no browser starts and the exact text
        // handed over can be compared.
        Application.UrlOpener = seen.Add;
        // The result tells whether the address was passed on. A refused one, including null and
        // the empty string, returns false, leaves the list empty and logs a warning.
        Assert.Equal(opened != null, Application.OpenUrl(url));
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, seen);
        if (opened == null) Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("OpenUrl refused"));
    }

    [Fact]
    public void A_failing_opener_is_logged_and_never_throws()
    {
        // An opener may throw when the system cannot start a program. OpenUrl turns that into a
        // false result and a log entry, so callers need no try block.
        Application.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("no opener here");
        Assert.False(Application.OpenUrl("https://example.org/"));
        Assert.Contains(Errors, m => m.Text.Contains("no opener here"));
    }

    [Fact]
    public void The_clipboard_keeps_text_without_a_window_and_uses_the_windows_when_there_is_one()
    {
        // No backend has been set yet, so the text is held by Clipboard itself.
        Clipboard.Text = "tea";
        Assert.Equal("tea", Clipboard.Text);
        // Null is stored as an empty string, so readers do not get null back.
        Clipboard.Text = null!;
        Assert.Equal("", Clipboard.Text);
        var system = new FakeClipboard();
        // From here both directions go through the backend: the setter must fill Held, and the
        // getter must return it, with text outside ASCII unchanged.
        Clipboard.Backend = system;
        Clipboard.Text = "ぞう";
        Assert.Equal("ぞう", system.Held);
        Assert.Equal("ぞう", Clipboard.Text);
    }

    sealed class FakeClipboard : IClipboardBackend
    {
        public string Held = "";
        public string GetText() => Held;
        public void SetText(string text) => Held = text;
    }

    [Fact]
    public void Closing_sends_the_pause_notices_before_the_quit_notices()
    {
        new SceneObject("saver").AddComponent<Recorder>();
        Host.Step();
        // Drops what the recorder noted while starting, so only the closing notices remain to be
        // compared.
        Hooks.Entries.Clear();
        Host.Close();
        Assert.Equal(new[] { "saver.Pause(True)", "saver.Quit" }, Hooks.Entries);
        // Closing twice must not repeat the notices: the count stays at the two from the first
        // call.
        Host.Close();
        Assert.Equal(2, Hooks.Entries.Count);
    }

    [Fact]
    public async Task A_faulted_task_nobody_looked_at_reaches_the_log()
    {
        // The inner task is started inside another one and dropped, so this method holds no
        // reference that would keep it alive.
        await Task.Run(() => { _ = Task.Run(() => throw new InvalidOperationException("lost in a task")); });
        // .NET reports an unobserved failure only when the task is finalized, and that moment is
        // not fixed. The loop tries up to 50 times, with 20 ms of waiting each, and leaves as soon
        // as the message appears.
        for (int i = 0; i < 50 && !Errors.Any(m => m.Text.Contains("lost in a task")); i++)
        {
            await Task.Delay(20);
            GC.Collect();
            // Finalizers run on their own thread, so the log can be checked only after they are
            // done.
            GC.WaitForPendingFinalizers();
        }
        Assert.Contains(Errors, m => m.Text.Contains("lost in a task"));
    }

    [Fact]
    public void Memory_figures_count_live_assets_by_their_data_and_forget_destroyed_ones()
    {
        // Figures are compared with this starting point, since assets made elsewhere may already
        // be counted.
        var before = (MemoryStats.Textures, MemoryStats.Meshes, MemoryStats.AudioClips);
        var texture = new Texture2D(64, 32) { Name = "sixty-four" };
        var mesh = Primitives.CreateQuad(System.Numerics.Vector2.Zero, "quad");
        var clip = AudioClip.Create("beep", 1000, 2, 48000);
        // 64 * 32 pixels at 4 bytes each is 8192 bytes. The clip below follows the same pattern:
        // 1000 samples in 2 channels at 4 bytes is 8000.
        Assert.Equal((before.Item1.Count + 1, before.Item1.Bytes + 64 * 32 * 4), (MemoryStats.Textures.Count, MemoryStats.Textures.Bytes));
        Assert.Equal(before.Item2.Count + 1, MemoryStats.Meshes.Count);
        // Only a lower limit, 48 bytes of positions plus 24 of indices = 72, because a vertex may
        // carry more than its position.
        Assert.True(MemoryStats.Meshes.Bytes - before.Item2.Bytes >= 4 * 12 + 6 * 4, "a quad's vertices and indices");
        Assert.Equal(before.Item3.Bytes + 1000 * 2 * 4, MemoryStats.AudioClips.Bytes);
        Assert.Contains(new AssetMemoryEntry("Texture", "sixty-four", 64 * 32 * 4), MemoryStats.Listing());

        EngineObject.DestroyImmediate(texture);
        // Count and bytes must both return to the starting point after the texture alone is
        // destroyed.
        Assert.Equal(before.Item1, MemoryStats.Textures);
        Assert.True(MemoryStats.ManagedHeapBytes >= MemoryStats.ManagedUsedBytes);
        Assert.True(MemoryStats.ProcessReservedBytes > 0);
        // Keeps the mesh and the clip reachable up to here, so a collection during the test cannot
        // take them while they are being counted.
        GC.KeepAlive(mesh);
        GC.KeepAlive(clip);
    }
}
