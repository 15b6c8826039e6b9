/*
 * Opens each shell scene directly from the baked content, without travelling to it through the
 * program, and checks its root controller, its log and, for the error scene, its text and buttons.
 * The two allocation tests let a scene settle, read the thread's allocation counter, step on and
 * demand a difference of zero. xUnit builds a new instance for each case, so each one has its own
 * host and log watch.
 */
using Dwellton.Content.Shell;
using Engine;
using WendleApp;
using WendleApp.Project;

namespace Dwellton.Content.Tests.Shell;

/// <summary>The shell's baked scenes run clean, and the loading scene with its spinner turning costs nothing per frame.</summary>
public sealed class ShellSceneTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public ShellSceneTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        m_Problems = new(LogLevel.Warning);
    }

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(LoadingScenes.ToContentPath, typeof(NavigateToContentSceneController))]
    [InlineData(LoadingScenes.ToProjectPath, typeof(NavigateToProjectSceneController))]
    [InlineData(ErrorScene.Path, typeof(NavigateToErrorSceneController))]
    [InlineData(CheckScene.Path, typeof(EnterContentSoon))]
    [InlineData(BootScenes.IntroPath, typeof(IntroSceneController))]
    [InlineData(TitleScene.Path, typeof(TitleSceneController))]
    public void A_shell_scene_loads_under_its_root_and_runs_without_a_warning(string path, Type root)
    {
        m_Host.Start(path);
        m_Host.Step(10);
        // Fails on no match as well as on two, and the controller has to sit on a root object
        // itself, not on a child.
        Assert.Single(SceneManager.ActiveScene.GetRootObjects(), o => o.GetComponent(root) != null);
        Assert.NotNull(Camera.Main);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_error_scene_shows_the_default_message_and_wires_its_buttons()
    {
        m_Host.Start(ErrorScene.Path);
        // The value is discarded, so only the read itself counts; it comes before the steps in
        // which the scene runs.
        _ = ProjectNavigator.Instance;
        m_Host.Step(3);
        var root = EngineObject.FindFirst<NavigateToErrorSceneController>()!;
        Assert.Equal("Something went wrong. Please try again!", root.ErrorText!.Value);
        Assert.Equal(1, root.RetryButton!.OnClick.ListenerCount);
        Assert.Equal(1, root.CloseButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void The_idle_title_with_its_music_and_pulsing_button_allocates_nothing_per_frame()
    {
        m_Host.Start(TitleScene.Path);
        // Warm-up: one-time allocations of the first frames, such as scene start and first-use
        // caches, have to fall before the counter is read.
        m_Host.Step(240);
        var title = EngineObject.FindFirst<TitleSceneController>()!;
        Assert.True(title.MusicPlayer!.IsPlaying);

        // The counter covers the calling thread only, so work done on other threads during the
        // steps does not show in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_loading_scene_with_the_spinner_turning_allocates_nothing_per_frame()
    {
        m_Host.Start(LoadingScenes.ToContentPath);
        var spinner = LoadingSpinner.Create()!;
        // The number stays constant, so the measured frames have no new progress text to build;
        // the delegate below is also created before the count begins.
        int percent = 42;
        spinner.UpdateProgressImpl = () => percent;
        spinner.Show();
        m_Host.Step(120);
        // Proves that the spinner is turning and showing its text, otherwise an idle one could
        // pass the zero check.
        Assert.True(spinner.Animator!.IsPlaying);
        Assert.Equal("42%", spinner.ProgressText!.Value);

        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
