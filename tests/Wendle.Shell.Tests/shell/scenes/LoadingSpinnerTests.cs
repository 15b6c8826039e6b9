/*
 * Checks that the spinner's label is refreshed after the frame's routines have run, by stepping a
 * routine that raises the percentage and comparing the label after each frame.
 */
using System.Collections;
using WendleApp;

namespace Wendle.Shell.Tests.Shell.Scenes;

public sealed class LoadingSpinnerTests : ShellTest
{
    [Fact]
    public void The_label_shows_the_progress_reached_in_the_frame_it_is_drawn_in()
    {
        var spinner = LoadingSpinner.Create()!;
        int percent = 0;
        spinner.UpdateProgressImpl = () => percent;
        spinner.Show();
        Assert.Equal("0%", spinner.ProgressText!.Value);
        // The loading moves on in the frame's routines, as the navigator's does.
        IEnumerator Load()
        {
            while (percent < 100)
            {
                yield return null;
                // Fourteen rises give 98 and the fifteenth would give 105, so Min caps it at 100,
                // well within the 20 frames.
                percent = Math.Min(100, percent + 7);
            }
        }
        spinner.StartRoutine(Load());
        for (int frame = 0; frame < 20; frame++)
        {
            Host.Step();
            Assert.Equal($"{percent}%", spinner.ProgressText.Value);
        }
        Assert.Equal("100%", spinner.ProgressText.Value);
    }
}
