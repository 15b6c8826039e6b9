/*
 * Checks which folder screenshots are saved to and that a requested capture reaches the disk
 * without a window. The first test steers the folder lookup through environment variables and a
 * throwaway home directory, adding one source at a time, each of which must outrank the one
 * before. The second renders a tiny frame in software and decodes the PNG it wrote. Both tidy up
 * in a finally block, since files and variables outlive a failed assertion.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class ScreenCaptureTests : WorldTest
{
    [Fact]
    public void Screenshots_go_to_the_xdg_pictures_folder_from_the_environment_or_the_user_dirs_file_else_home_pictures()
    {
        // The environment is shared by the whole process, so the three values are kept and put
        // back in the finally block; setting a null one unsets it again.
        var saved = (Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetEnvironmentVariable("HOME"));
        var home = Path.Combine(Path.GetTempPath(), $"dwellton-home-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        try
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            Assert.Equal(Path.Combine(home, "Pictures"), ScreenCapture.PicturesFolder);

            // With both variables unset the lookup falls to this file under .config, and $HOME
            // inside the quotes must be expanded.
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# made by a test\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            Assert.Equal(home + "/Bilder", ScreenCapture.PicturesFolder);

            // The file still names Bilder here, so this shows that the variable wins over it.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "/srv/shots");
            Assert.Equal("/srv/shots", ScreenCapture.PicturesFolder);
            var path = ScreenCapture.NewScreenshotPath("Dwellton");
            Assert.StartsWith("/srv/shots/Dwellton ", path);
            Assert.EndsWith(".png", path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved.Item2);
            Environment.SetEnvironmentVariable("HOME", saved.Item3);
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void Headless_a_software_renderer_writes_the_requested_frame()
    {
        Screen.SetSize(8, 4);
        Graphics.Backend = new SoftwareRenderer();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = Color.Green;
        var path = Path.Combine(Path.GetTempPath(), $"dwellton-shot-{Guid.NewGuid():N}.png");
        try
        {
            ScreenCapture.CaptureScreenshot(path);
            Host.Step();
            var shot = new Texture2D(1, 1);
            Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((8, 4), (shot.Width, shot.Height));
            // (7, 3) is the last column and row of the 8 x 4 frame, so a partly cleared frame
            // would fail.
            Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel32(7, 3));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
