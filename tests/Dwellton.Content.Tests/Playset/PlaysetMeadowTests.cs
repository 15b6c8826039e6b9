using System.Numerics;
using Dwellton.Content.Playset;
using Engine;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The meadow as baked, panned by a mouse drag.</summary>
public sealed class PlaysetMeadowTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly List<LogMessage> m_Problems = new();

    public PlaysetMeadowTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Log.MessageLogged += m =>
        {
            if (m.Level >= LogLevel.Warning) lock (m_Problems) m_Problems.Add(m);
        };
        m_Host.Start(PlaysetMeadow.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    void Mouse(float x, bool down, int frames = 1)
    {
        m_Host.NextInput.MousePosition = new Vector2(x, 400f);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    static float X(string name) => SceneObject.Find(name)!.Transform.Position.X;

    static PanController Pan => EngineObject.FindFirst<PanController>()!;

    [Fact]
    public void A_drag_of_300_pixels_moves_each_layer_by_its_parallax_ratio()
    {
        string[] layers = { "Sky", "Mountains", "Clouds", "Hills", "Farm", "PlayPlane", "FrontGrass" };
        var before = layers.Select(X).ToArray();
        Mouse(900f, true);
        for (int i = 1; i <= 30; i++) Mouse(900f - 10f * i, true);
        // Hold still until the pan has caught up with the finger.
        Mouse(600f, true, 120);

        var travel = Pan.Moveable!.Position.X;
        Assert.Equal(-300f / 72f, travel, 3);
        for (int i = 0; i < layers.Length; i++)
        {
            var node = SceneObject.Find(layers[i])!.GetComponent<ParallaxTransform>()!;
            var ratio = node.Projector!.CalculateParallaxRatio(node.ParallaxDepth);
            Assert.True(MathF.Abs(travel * ratio - (X(layers[i]) - before[i])) < 1e-4f, $"{layers[i]} moved {X(layers[i]) - before[i]}, not {travel * ratio}");
        }
        Assert.Empty(m_Problems);
    }

    [Fact]
    public void Past_the_right_margin_the_pan_stops_at_the_bleed_limit_and_springs_back()
    {
        // Drag the view far to the right: the pan body heads for its left-most position.
        for (int sweep = 0; sweep < 4; sweep++)
        {
            Mouse(1200f, true);
            for (int i = 1; i <= 40; i++) Mouse(1200f - 28f * i, true);
            Mouse(80f, true, 60);
            Mouse(80f, false, 2);
        }
        Mouse(1200f, true);
        for (int i = 1; i <= 40; i++) Mouse(1200f - 28f * i, true);
        Mouse(80f, true, 120);
        var body = Pan.Moveable!;
        Assert.Equal(-PlaysetMeadow.MarginRight - PlaysetMeadow.BleedLimit, body.Position.X, 2);

        Mouse(80f, false, 240);
        Assert.InRange(body.Position.X, -PlaysetMeadow.MarginRight, -PlaysetMeadow.MarginRight + 3f);
    }
}
