/*
 * Runs a window on a virtual display and checks by screenshots that anchored markers stay in its
 * corners after a resize. The test registers Build as the scene and runs it for a fixed number of
 * frames, while WindowScript takes a shot, resizes and takes another. The script reads the host
 * and the paths from statics, so they must be set before Run. Once the host is disposed, CheckShot
 * samples pixels of each file through AssertColour.
 */
using Dwellton.TestSupport;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using StbImageSharp;
using WendleLayout;

namespace Wendle.Layout.Tests.Window;

/// <summary>Takes the two screenshots and resizes the window in between, counting frames.</summary>
public class WindowScript : Behaviour
{
    public static RaylibHost? Host;
    public static string FirstShot = "", SecondShot = "";
    int m_Frame;

    protected override void OnUpdate()
    {
        m_Frame++;
        // The first shot has its frame before the resize, and the new size has 29 frames to reach
        // the layout before the second. The host is given 52 frames, so frame 50 still falls
        // inside the run.
        if (m_Frame == 20) Host!.CaptureScreenshot(FirstShot);
        if (m_Frame == 21) Screen.SetResolution(960, 720, false);
        if (m_Frame == 50) Host!.CaptureScreenshot(SecondShot);
    }
}

public class ArtboardWindowTests
{
    const string ScenePath = "Assets/Tests/ArtboardWindow.scene";
    static readonly Color32 s_Background = new(60, 60, 60, 255);
    static readonly Color32 s_Middle = new(255, 255, 255, 255);

    static readonly (Anchor.Alignments Alignment, Color32 Colour)[] s_Corners =
    {
        (Anchor.Alignments.TopLeft, new Color32(230, 30, 30, 255)),
        (Anchor.Alignments.TopRight, new Color32(30, 200, 30, 255)),
        (Anchor.Alignments.BottomLeft, new Color32(30, 60, 230, 255)),
        (Anchor.Alignments.BottomRight, new Color32(240, 210, 20, 255)),
    };

    static void Build(Scene scene)
    {
        new SceneObject("script").AddComponent<WindowScript>();
        var board = new SceneObject("artboard");
        var artboard = board.AddComponent<Artboard>();
        artboard.BackgroundColor = s_Background;
        artboard.ApplyOnUpdate = true;
        var material = new Material();
        // (568, -320) is the middle of the 1136 × 640 artboard, whose top-left corner is the
        // origin. The markers below start there too, so only their anchors can bring them to the
        // corners.
        Quad("middle", board, new Vector3(568f, -320f, 5f), new Vector2(300f, 200f), s_Middle, material);
        foreach (var (alignment, colour) in s_Corners)
        {
            var marker = Quad(alignment.ToString(), board, new Vector3(568f, -320f, 0f), new Vector2(60f, 60f), colour, material);
            var anchor = marker.AddComponent<Anchor>();
            anchor.Alignment = alignment;
            anchor.ApplyOnUpdate = true;
        }
    }

    static SceneObject Quad(string name, SceneObject parent, Vector3 position, Vector2 size, Color32 colour, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.Position = position;
        float x = size.X / 2f, y = size.Y / 2f;
        // The vertices run counterclockwise from the bottom left, with x right and y up, and the
        // triangles take them clockwise; reversing that turns the quad's front to the other side.
        // Colour sits in the vertices, so the quads can share one material.
        var mesh = new Mesh(name)
        {
            Vertices = new[] { new Vector3(-x, -y, 0f), new Vector3(x, -y, 0f), new Vector3(x, y, 0f), new Vector3(-x, y, 0f) },
            Colors32 = new[] { colour, colour, colour, colour },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    [Fact]
    public void The_corner_markers_stay_in_the_window_corners_when_the_window_is_resized()
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        // The process has to be switched to the virtual display before the host opens its window.
        display.UseInThisProcess();
        // WENDLE_LAYOUT_SHOTS names a folder to keep the two screenshots in; otherwise they are deleted.
        var keep = Environment.GetEnvironmentVariable("WENDLE_LAYOUT_SHOTS");
        var folder = string.IsNullOrEmpty(keep) ? Path.Combine(Path.GetTempPath(), "wendle-layout-window", Guid.NewGuid().ToString("N")) : keep;
        WindowScript.FirstShot = Path.Combine(folder, "wide.png");
        WindowScript.SecondShot = Path.Combine(folder, "narrow.png");
        try
        {
            using (var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Frames = 52, Sound = false, Antialias = false }))
            {
                WindowScript.Host = host;
                SceneManager.RegisterBuilder(ScenePath, Build);
                host.Run(ScenePath);
            }
            // The host is already disposed here, so the static must not keep pointing to it.
            WindowScript.Host = null;

            CheckShot(WindowScript.FirstShot, 1280, 720);
            CheckShot(WindowScript.SecondShot, 960, 720);
        }
        finally
        {
            if (string.IsNullOrEmpty(keep))
            {
                // A missing folder raises DirectoryNotFoundException, which is an IOException;
                // letting it out of the finally block would hide the test's own failure.
                try { Directory.Delete(folder, true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Each marker fills its window corner (60 units are 67.5 pixels at 720 high); the middle is the white quad.</summary>
    static void CheckShot(string path, int width, int height)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        foreach (var (alignment, colour) in s_Corners)
        {
            bool left = alignment is Anchor.Alignments.TopLeft or Anchor.Alignments.BottomLeft;
            bool top = alignment is Anchor.Alignments.TopLeft or Anchor.Alignments.TopRight;
            // Counts inwards from the chosen edge: an inset of 2 is pixel 2 on the left and 1280 -
            // 1 - 2 = 1277 on the right.
            int Corner(int inset, bool near, int size) => near ? inset : size - 1 - inset;
            // Insets 2, 33 and 64 lie inside the marker and 75 just outside it, so one that is
            // shifted or clearly of the wrong size fails. Both shots are 720 high, so the same
            // insets serve.
            foreach (int inset in new[] { 2, 33, 64 })
                AssertColour(image, Corner(inset, left, width), Corner(inset, top, height), colour, $"{alignment} at {inset} px in {path}");
            AssertColour(image, Corner(75, left, width), Corner(75, top, height), s_Background, $"past {alignment} in {path}");
        }
        AssertColour(image, width / 2, height / 2, s_Middle, $"middle of {path}");
    }

    static void AssertColour(ImageResult image, int x, int y, Color32 expected, string what)
    {
        // Three bytes per pixel, rows from the top: pixel (2, 2) of a 1280 wide image starts at (2
        // × 1280 + 2) × 3 = 7686.
        int i = (y * image.Width + x) * 3;
        var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        bool close = Math.Abs(r - expected.R) <= 8 && Math.Abs(g - expected.G) <= 8 && Math.Abs(b - expected.B) <= 8;
        Assert.True(close, $"{what}: pixel ({x}, {y}) from the top left is ({r}, {g}, {b}), expected ({expected.R}, {expected.G}, {expected.B}).");
    }
}
