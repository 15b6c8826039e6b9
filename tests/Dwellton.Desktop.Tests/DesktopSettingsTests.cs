using Dwellton.Desktop;

namespace Dwellton.Desktop.Tests;

public class DesktopSettingsTests : IDisposable
{
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "dwellton-settings-" + Guid.NewGuid().ToString("N"));

    public DesktopSettingsTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose() => Directory.Delete(m_Dir, true);

    [Theory]
    [InlineData(null, 1280, 720, 96f, null)]
    [InlineData("{ \"windowWidth\": 1600, \"WindowHeight\": 900, \"dpi\": 144, }", 1600, 900, 144f, null)]
    [InlineData("{ \"windowWidth\": 5 }", 320, 720, 96f, null)]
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
}
