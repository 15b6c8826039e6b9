/*
 * Checks how the desktop settings are loaded from a JSON file and then fitted to a screen. Each
 * test case puts its file, if it has one, into a temporary folder of its own and calls
 * DesktopSettings.Load, which returns usable settings even for a missing or damaged file and hands
 * back a problem text for the damaged one. FitTo then corrects the loaded object in place and
 * returns the warnings, so the values are read from it and from ToPlatformSettings only
 * afterwards.
 */
using Dwellton.Desktop;

namespace Dwellton.Desktop.Tests;

public class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's files.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "dwellton-settings-" + Guid.NewGuid().ToString("N"));

    public DesktopSettingsTests() => Directory.CreateDirectory(m_Dir);

    /// <summary>
    /// The delete is recursive because the folder usually still holds the settings file.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Dir, true);

    /// <summary>
    /// A null json means that no file is written, which is not a problem to report. The second case
    /// also shows that the case of a key does not matter and that a trailing comma is allowed. A
    /// dpi of 0 comes out as 96 even though FitTo is not called here.
    /// </summary>
    [Theory]
    [InlineData(null, 1280, 720, 96f, null)]
    [InlineData("{ \"windowWidth\": 1600, \"WindowHeight\": 900, \"dpi\": 144, }", 1600, 900, 144f, null)]
    [InlineData("{ not json", 1280, 720, 96f, "could not be read")]
    [InlineData("{ \"dpi\": 0 }", 1280, 720, 96f, null)]
    public void Settings_come_from_the_file_with_defaults_for_what_is_missing_or_damaged(string? json, int width, int height, float dpi, string? problemPart)
    {
        var path = Path.Combine(m_Dir, DesktopSettings.FileName);
        if (json != null) File.WriteAllText(path, json);
        var s = DesktopSettings.Load(path, out var problem);
        Assert.Equal(width, s.WindowWidth);
        Assert.Equal(height, s.WindowHeight);
        Assert.Equal(dpi, s.ToPlatformSettings().Dpi);
        if (problemPart == null) Assert.Null(problem);
        else Assert.Contains(problemPart, problem);
    }

    [Theory]
    [InlineData(null, false)]                              // off unless asked for
    [InlineData("{ \"developmentBuild\": true }", true)]
    [InlineData("{ \"developmentBuild\": false }", false)]
    public void A_development_run_can_be_asked_for_in_the_settings(string? json, bool expected)
    {
        var path = Path.Combine(m_Dir, DesktopSettings.FileName);
        if (json != null) File.WriteAllText(path, json);
        Assert.Equal(expected, DesktopSettings.Load(path, out _).DevelopmentBuild);
    }

    /// <summary>
    /// After the json come the screen size, the expected window size, dpi and safe areas, and a
    /// part of each warning. Sizes move to the nearest limit, so -5 becomes 640, but a dpi outside
    /// 48 to 640 falls back to 96: 1 does not become 48.
    /// </summary>
    [Theory]
    // Fits: nothing to say.
    [InlineData("{ }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new string[0])]
    [InlineData("{ \"windowWidth\": 100000, \"windowHeight\": 100000 }", 1920, 1080, 1920, 1080, 96f, 0f, 0f,
        new[] { "Setting windowWidth 100000 is larger than the screen (1920 pixels); using 1920.", "Setting windowHeight 100000 is larger than the screen (1080 pixels); using 1080." })]
    // Screen size unknown: only the hard cap applies.
    [InlineData("{ \"windowWidth\": 100000 }", 0, 0, 16384, 720, 96f, 0f, 0f, new[] { "Setting windowWidth 100000 is larger than 16384; using 16384." })]
    [InlineData("{ \"windowWidth\": -5, \"windowHeight\": 5 }", 1920, 1080, 640, 360, 96f, 0f, 0f,
        new[] { "Setting windowWidth -5 is smaller than the game's minimum of 640; using 640.", "Setting windowHeight 5 is smaller than the game's minimum of 360; using 360." })]
    // A screen smaller than the minimum wins over it.
    [InlineData("{ }", 600, 300, 600, 300, 96f, 0f, 0f, new[] { "windowWidth 1280", "windowHeight 720" })]
    [InlineData("{ \"dpi\": 0 }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new[] { "Setting dpi 0 is not a plausible screen density (48 to 640); using 96." })]
    [InlineData("{ \"dpi\": -1 }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new[] { "Setting dpi -1 " })]
    [InlineData("{ \"dpi\": 1 }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new[] { "Setting dpi 1 " })]
    [InlineData("{ \"dpi\": 1e9 }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new[] { "Setting dpi 1E+09 " })]
    [InlineData("{ \"dpi\": 144, \"safeAreaLeft\": 40, \"safeAreaRight\": 60 }", 1920, 1080, 1280, 720, 144f, 40f, 60f, new string[0])]
    [InlineData("{ \"safeAreaLeft\": 5000, \"safeAreaRight\": 10 }", 1920, 1080, 1280, 720, 96f, 0f, 10f,
        new[] { "Setting safeAreaLeft 5000 does not fit inside the 1280-pixel window; using 0." })]
    // Each fits, together they cover the window: neither is used.
    [InlineData("{ \"safeAreaLeft\": 700, \"safeAreaRight\": 700 }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new[] { "safeAreaLeft 700", "safeAreaRight 700" })]
    [InlineData("{ \"safeAreaRight\": -3 }", 1920, 1080, 1280, 720, 96f, 0f, 0f, new[] { "Setting safeAreaRight -3 does not fit" })]
    public void Settings_are_fitted_to_the_screen_with_one_warning_per_changed_key(string json, int screenWidth, int screenHeight,
        int width, int height, float dpi, float left, float right, string[] warnings)
    {
        var path = Path.Combine(m_Dir, DesktopSettings.FileName);
        File.WriteAllText(path, json);
        var s = DesktopSettings.Load(path, out var problem);
        // Values out of range are no problem for Load; they are reported by FitTo alone.
        Assert.Null(problem);
        var said = s.FitTo(screenWidth, screenHeight);
        Assert.Equal((width, height), (s.WindowWidth, s.WindowHeight));
        var platform = s.ToPlatformSettings();
        Assert.Equal((dpi, left, right), (platform.Dpi, platform.SafeAreaLeft, platform.SafeAreaRight));
        // The count is compared first, so an extra warning fails the test and the loop cannot
        // index past the end. Warnings are matched by position, width before height and left
        // before right.
        Assert.Equal(warnings.Length, said.Count);
        for (int i = 0; i < warnings.Length; i++) Assert.Contains(warnings[i], said[i]);
    }
}
