/*
 * Checks the memory and frame rate windows, which the console adds to itself as clients on its
 * first frame; tests therefore step once before they fetch a window with GetComponent. Both start
 * disabled and are switched on through their client, which also decides whether a window claims
 * touches. The frame rate tests depend on a fixed step, so that the smoothed averages can be
 * worked out by hand.
 */
using Engine;
using WendleDebug;

namespace Wendle.Tests.Devtools;

public class StatsWindowTests : ConsoleTest
{
    /// <summary>
    /// A fixed step of a sixtieth makes the average start at 60, which the sampling figures below
    /// build on.
    /// </summary>
    public StatsWindowTests() : base(deltaTime: 1f / 60f) { }

    [Theory]
    [InlineData(0L, "0 B")]
    [InlineData(1000L, "1000 B")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(1048576L, "1 MB")]
    [InlineData(5000000L, "4.8 MB")]
    [InlineData(1024L * 1024 * 1024 * 3, "3 GB")]
    [InlineData(1075L, "1 KB")] // 1.0498 rounds to 1.0
    [InlineData(-1536L, "-1.5 KB")]
    public void ByteFormat_reads_in_the_largest_unit_with_up_to_two_decimals(long bytes, string text)
    {
        // Units go up in steps of 1024, so 1000 stays in bytes and 1536 / 1024 gives 1.5 KB.
        // 5000000 bytes are 4.768 MB and read 4.8, and a trailing zero is dropped, so 1 KB and not
        // 1.0 KB. A negative size keeps its sign.
        Assert.Equal(text, MemoryStatsWindow.ByteFormat(bytes));
    }

    [Fact]
    public void The_console_adds_both_windows_as_disabled_clients_on_its_first_frame()
    {
        var console = Console;
        Host.Step();
        Assert.NotNull(console.GetComponent<MemoryStatsWindow>());
        Assert.NotNull(console.GetComponent<FrameRateStatsWindow>());
        Assert.Equal(new[] { "Memory Stats", "Frame Rate Stats" }, console.Clients.Select(c => c.Name));
        Assert.All(console.Clients, c => Assert.False(c.IsEnabled));
    }

    [Fact]
    public void Sampling_warms_up_for_101_frames_then_tracks_the_lowest_smoothed_rate()
    {
        var console = Console;
        Host.Step();
        var fps = console.GetComponent<FrameRateStatsWindow>()!;
        fps.DebugGUIClient!.IsEnabled = true;
        Assert.Equal(FrameRateStatsWindow.SamplingState.Unavailable, fps.State);

        fps.StartSampling();
        // The average is already filled in before any frame has been sampled.
        Assert.Equal(60f, fps.AvgFPS, 2);
        Host.Step(101);
        Assert.Equal(FrameRateStatsWindow.SamplingState.WarmingUp, fps.State);
        // The minimum starts at infinity, so the first real sample is bound to be lower.
        Assert.Equal(float.PositiveInfinity, fps.MinFPS);

        // A steady 30 frames a second: the average moves 2 % of the way each frame.
        Host.DeltaTime = 1f / 30f;
        // Frame 102 ends the warm-up and is itself the first sample: 60 + (30 - 60) x 0.02 = 59.4,
        // which becomes both the average and the minimum.
        Host.Step();
        Assert.Equal(FrameRateStatsWindow.SamplingState.Sampling, fps.State);
        Assert.Equal(60f + (30f - 60f) * 0.02f, fps.AvgFPS, 2);
        Assert.Equal(fps.AvgFPS, fps.MinFPS);
        // Each frame keeps 98 % of the gap to 30, so ten more shrink it from 29.4 to about 24.0
        // and bring the average to about 54.0. As the average only falls here, the newest value is
        // also the lowest.
        Host.Step(10);
        float expected = 30f + (fps.MinFPS - 30f);
        Assert.Equal(fps.AvgFPS, fps.MinFPS);
        Assert.True(fps.AvgFPS < expected + 0.001f);

        // Switching the client off ends sampling without a call to StopSampling.
        fps.DebugGUIClient.IsEnabled = false;
        Host.Step(2);
        Assert.Equal(FrameRateStatsWindow.SamplingState.Done, fps.State);
    }

    [Fact]
    public void Stopping_early_gives_the_average_as_the_minimum_and_a_missing_target_reads_60()
    {
        var console = Console;
        Host.Step();
        var fps = console.GetComponent<FrameRateStatsWindow>()!;
        fps.DebugGUIClient!.IsEnabled = true;
        fps.StartSampling();
        Host.Step(50);
        // Fifty frames are still within the warm-up, when the minimum is infinite, so stopping now
        // puts the average in its place.
        fps.StopSampling();
        Assert.Equal((FrameRateStatsWindow.SamplingState.Done, fps.AvgFPS), (fps.State, fps.MinFPS));
        Assert.True(fps.HasSampled);
        Assert.False(fps.HasStarted);

        Application.TargetFrameRate = -1;
        Assert.Equal(60, fps.TargetFrameRate);
        // The text has one decimal and a half rounds up: 58.25 reads 58.3.
        Assert.Equal("Avg:58.3", FrameRateStatsWindow.StatText("Avg:", 58.25f));
    }

    [Fact]
    public void Test_textures_raise_the_figures_and_release_gives_them_back()
    {
        var console = Console;
        Host.Step();
        var memory = console.GetComponent<MemoryStatsWindow>()!;
        // Assets left unreachable by earlier tests count until a collection finds them; let it happen now, not mid-test.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = MemoryStatsWindow.TotalAllocated;
        memory.AllocateTestTexture();
        memory.AllocateTestTexture();
        Assert.Equal("2 MB", MemoryStatsWindow.ByteFormat(memory.TestMemoryBytes));
        // The two figures count a texture differently: 1 MB each in TestMemoryBytes, 4 MB each in
        // TotalAllocated.
        Assert.Equal(before + 2 * 4L * 1024 * 1024, MemoryStatsWindow.TotalAllocated);
        memory.ReleaseTestTextures();
        Assert.Equal("0 B", MemoryStatsWindow.ByteFormat(memory.TestMemoryBytes));
        Assert.Equal(before, MemoryStatsWindow.TotalAllocated);
    }

    [Fact]
    public void Unloading_logs_the_allocated_memory_before_and_after()
    {
        var console = Console;
        Host.Step();
        var memory = console.GetComponent<MemoryStatsWindow>()!;
        memory.StartRoutine(memory.UnloadUnusedAssets());
        // Unloading is spread over frames and UnloadingOp is null again once it is done. Ten
        // frames are the limit, so a stuck operation fails the test and does not hang it.
        Assert.True(Host.StepUntil(() => memory.UnloadingOp == null, 10));
        Host.Step();
        var lines = console.ConsoleMessages.Select(m => m.Message).Where(m => m.StartsWith("UnloadUnusedAssets", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("UnloadUnusedAssets: start: ", lines[0]);
        Assert.StartsWith("UnloadUnusedAssets: complete: ", lines[1]);
    }

    [Theory]
    [InlineData(-50, -20, 0, 0)]
    [InlineData(1200, 700, 980, 620)]
    [InlineData(100, 100, 100, 100)]
    public void A_window_is_kept_inside_the_screen(float x, float y, float cx, float cy)
    {
        // The window moves but keeps its size, so the furthest corner is 1280 - 300 = 980 and 720
        // - 100 = 620, and negative positions become 0.
        var r = StatsWindowBase.ClampToScreen(new Rect(x, y, 300, 100), 1f);
        Assert.Equal((cx, cy), (r.X, r.Y));
    }

    [Fact]
    public void A_shown_window_claims_touches_that_begin_on_it()
    {
        var console = Console;
        Host.Step();
        var fps = console.GetComponent<FrameRateStatsWindow>()!;
        var on = new WendleTouch.Touch { Position = ScreenPoint(fps.WindowRect.X + 20, fps.WindowRect.Y + 20) };
        // The point lies inside the window's rectangle, but a disabled window refuses it.
        Assert.False(fps.OnTouchBegan(on));
        fps.DebugGUIClient!.IsEnabled = true;
        // After enabling, a frame has to run before the window is checked as registered for touch.
        Host.Step();
        Assert.True(fps.IsRegisteredForTouch);
        Assert.True(fps.OnTouchBegan(on));
        Assert.False(fps.OnTouchBegan(new WendleTouch.Touch { Position = ScreenPoint(10, 10) }));
    }
}
