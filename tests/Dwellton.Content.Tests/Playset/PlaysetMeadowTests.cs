/*
 * Drives the baked meadow headlessly with simulated mouse input and checks panning, day and night
 * sound, rain, ball dragging and the pinwheel. The constructor starts the scene, and each test
 * then feeds mouse positions in window pixels and steps the host so that the scene can react. Tap
 * turns a scene point into pixels through the main camera, while Mouse takes pixels directly.
 * Fades, springs and falls take time, so the tests step many frames before they read a result.
 */
using System.Numerics;
using Dwellton.Content.Playset;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Effects.Fire;
using WendlePlayset.Effects.Rain;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;
using WendlePlayset.Time;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The meadow as baked, panned by a mouse drag.</summary>
public sealed class PlaysetMeadowTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;
    /// <summary>
    /// 48000 frames a second in two channels, so a tenth of a second is 4800 frames.
    /// </summary>
    readonly AudioCapture m_Capture = new(48000, 2);

    public PlaysetMeadowTests()
    {
        // Set before the scene starts, so that the sound of the loops goes to the capture from the
        // outset.
        AudioSettings.Output = m_Capture;
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        // Watching begins before Start, so warnings logged while the scene loads count against the
        // tests that end in AssertNone.
        m_Problems = new(LogLevel.Warning);
        m_Host.Start(PlaysetMeadow.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Writes the input first and steps afterwards, because a step is what makes the scene read it.
    /// The default y suits drags across open background; touches on objects pass their own.
    /// </summary>
    void Mouse(float x, bool down, int frames = 1, float y = 620f)
    {
        m_Host.NextInput.MousePosition = new Vector2(x, y);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    static float X(string name) => SceneObject.Find(name)!.Transform.Position.X;

    static PanController Pan => EngineObject.FindFirst<PanController>()!;

    [Fact]
    public void A_drag_of_300_pixels_moves_each_layer_by_its_parallax_ratio()
    {
        string[] layers = { "Sky", "Mountains", "Clouds", "Hills", "Farm", "PlayPlane", "FrontGrass" };
        // Taken before the press, since the layers' shifts are measured against these positions.
        var before = layers.Select(X).ToArray();
        Mouse(900f, true);
        for (int i = 1; i <= 30; i++) Mouse(900f - 10f * i, true);
        // Hold still until the pan has caught up with the finger.
        Mouse(600f, true, 120);

        var travel = Pan.Moveable!.Position.X;
        // 72 pixels make one scene unit, so a drag of 300 pixels to the left moves the pan body by
        // -300 / 72, about -4.167.
        Assert.Equal(-300f / 72f, travel, 3);
        for (int i = 0; i < layers.Length; i++)
        {
            var node = SceneObject.Find(layers[i])!.GetComponent<ParallaxTransform>()!;
            // The expected shift of a layer is the pan's travel times its ratio: a ratio of 0.5
            // would give about -2.083. Reading the ratio from the layer's own projector keeps the
            // check valid if the depths change.
            var ratio = node.Projector!.CalculateParallaxRatio(node.ParallaxDepth);
            Assert.True(MathF.Abs(travel * ratio - (X(layers[i]) - before[i])) < 1e-4f, $"{layers[i]} moved {X(layers[i]) - before[i]}, not {travel * ratio}");
        }
        m_Problems.AssertNone();
    }

    [Fact]
    public void Past_the_right_margin_the_pan_stops_at_the_bleed_limit_and_springs_back()
    {
        // Drag the view far to the right: the pan body heads for its left-most position.
        for (int sweep = 0; sweep < 4; sweep++)
        {
            // One sweep runs from 1200 down to 1200 - 28 * 40 = 80 pixels. The release lasts just
            // two frames, so the next sweep takes hold before a long spring back can undo the
            // progress.
            Mouse(1200f, true);
            for (int i = 1; i <= 40; i++) Mouse(1200f - 28f * i, true);
            Mouse(80f, true, 60);
            Mouse(80f, false, 2);
        }
        Mouse(1200f, true);
        for (int i = 1; i <= 40; i++) Mouse(1200f - 28f * i, true);
        Mouse(80f, true, 120);
        var body = Pan.Moveable!;
        // The finger is still down here, so the body may stand past the margin, but by no more
        // than the bleed limit.
        Assert.Equal(-PlaysetMeadow.MarginRight - PlaysetMeadow.BleedLimit, body.Position.X, 2);

        Mouse(80f, false, 240);
        // Once let go, the body must be back inside the margin. The 3 units of room allow it to
        // come to rest further in than the margin itself.
        Assert.InRange(body.Position.X, -PlaysetMeadow.MarginRight, -PlaysetMeadow.MarginRight + 3f);
    }

    /// <summary>A tap at a scene point of the play plane, as the view stands.</summary>
    void Tap(Vector2 scene)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene, 0f));
        // The projected y is passed on both calls, as the default of 620 would touch another spot.
        Mouse(p.X, true, 2, p.Y);
        Mouse(p.X, false, 2, p.Y);
    }

    static MusicOnEnable Loop(string name) => SceneObject.Find(name)!.GetComponent<MusicOnEnable>()!;

    [Fact]
    public void The_moon_turns_the_tune_down_and_the_crickets_up_and_the_sun_back()
    {
        m_Host.Step(60);
        var tune = Loop("DayTune");
        var crickets = Loop("Crickets");
        Assert.Equal(1f, tune.AudioPlayer!.Volume, 2);
        Assert.Equal(0f, crickets.AudioPlayer!.Volume, 3);

        // The moon is touched 0.55 to the right of the signpost's middle and the sun 0.55 to the
        // left, at the same height.
        Tap(new Vector2(PlaysetMeadow.SignpostX + 0.55f, PlaysetMeadow.GroundTop + 1.55f));
        Assert.Equal(TimeState.Night, TimeStateManager.Instance!.TimeState);
        m_Host.Step(300);
        Assert.Equal(0f, tune.AudioPlayer.Volume, 2);
        // The crickets' full level is 0.8, not 1, so the two loops do not simply swap volumes.
        Assert.Equal(0.8f, crickets.AudioPlayer.Volume, 2);
        // The mix still sounds: the crickets' loop is in the last tenth of a second.
        var frames = m_Capture.Frames;
        var loud = 0f;
        // The peak is taken from channel 0 over the newest frames, by absolute value, since
        // samples swing both ways around zero.
        for (int i = frames - 4800; i < frames; i++) loud = MathF.Max(loud, MathF.Abs(m_Capture[i, 0]));
        Assert.True(loud > 0.01f, $"peak {loud}");

        Tap(new Vector2(PlaysetMeadow.SignpostX - 0.55f, PlaysetMeadow.GroundTop + 1.55f));
        m_Host.Step(300);
        Assert.Equal(1f, tune.AudioPlayer.Volume, 2);
        m_Problems.AssertNone();
    }

    [Fact]
    public void Rain_from_the_cloud_splashes_in_the_pond_and_steam_rises_where_it_lands_by_the_fire()
    {
        var layer = EngineObject.FindFirst<RainLayer>()!;
        var fire = EngineObject.FindFirst<Fire>()!;
        var impacts = 0;
        // Counted from before the tap, so the first drops to land are included.
        layer.OnImpact += _ => impacts++;
        Tap(new Vector2(PlaysetMeadow.CloudX, 2.5f));
        m_Host.Step(240);
        Assert.True(impacts > 20, $"{impacts} impacts");
        Assert.NotEmpty(layer.Splashes);
        Assert.True(fire.Ignited);
        // A resting scale below 1 while Ignited still holds means the rain shrinks the fire
        // without putting it out.
        Assert.True(fire.RestingScale < 1f, $"resting {fire.RestingScale}");

        // The second tap turns the rain off, and 240 frames are enough for drops in flight to land
        // and the splashes to end.
        Tap(new Vector2(PlaysetMeadow.CloudX, 2.5f));
        m_Host.Step(240);
        Assert.Empty(layer.Drops);
        Assert.Empty(layer.Splashes);
    }

    [Fact]
    public void The_view_follows_the_ball_dragged_to_the_edge_and_the_ball_lands_back_on_the_road()
    {
        var ball = SceneObject.Find("BeachBall")!.GetComponent<WendlePlayset.Core.Moveable>()!;
        var piece = ball.GetComponent<WendlePlayset.Pieces.Piece>()!;
        Assert.Equal("RoadFloor", piece.Socketable!.Socket!.Name);
        var start = Camera.Main!.WorldToScreenPoint(new Vector3(ball.Position, 0f));
        Mouse(start.X, true, 2, start.Y);
        // Moves in 40 even steps from the ball to x = 1240, which is 40 pixels short of the
        // window's right edge.
        for (int i = 1; i <= 40; i++) Mouse(start.X + (1240f - start.X) * i / 40f, true, 1, start.Y);
        Mouse(1240f, true, 90, start.Y);
        Assert.Equal("Hand", piece.Socketable.Socket!.Name);
        // A negative pan means the view has gone to the right, as in the drag test.
        Assert.True(Pan.Moveable!.Position.X < -1f, $"The view should follow the ball: pan at {Pan.Moveable.Position.X}.");

        Mouse(1240f, false, 300, start.Y);
        Assert.Equal("RoadFloor", piece.Socketable.Socket!.Name);
        Assert.Equal(PlaysetMeadow.RoadY + PlaysetMeadow.BallRadius, ball.Position.Y, 1);
    }

    [Theory]
    [InlineData(1f, 1)] // up past the right of the hub: round the way the clock does not go
    [InlineData(-1f, -1)] // down past the right: clockwise
    public void A_swipe_across_the_pinwheel_spins_it_the_way_the_finger_went(float direction, int sign)
    {
        var wheel = SceneObject.Find("Pinwheel")!;
        var arm = wheel.GetComponent<WendlePlayset.Core.Rotatable>()!;
        var hub = wheel.Transform.Position;
        Vector2 Pixel(float dx, float dy)
        {
            var p = Camera.Main!.WorldToScreenPoint(hub + new Vector3(dx, dy, 0f));
            return new Vector2(p.X, p.Y);
        }
        // Seven points at 0.35 right of the hub run from -0.45 to 0.45, or the reverse when
        // direction is -1. Passing upward on the right side turns the wheel counter-clockwise,
        // which is a positive angular velocity.
        for (int i = 0; i <= 6; i++)
        {
            m_Host.NextInput.MousePosition = Pixel(0.35f, direction * (-0.45f + 0.15f * i));
            m_Host.NextInput.MouseButtons[0] = true;
            m_Host.Step();
        }
        m_Host.NextInput.MouseButtons[0] = false;
        m_Host.Step();

        // Multiplying by sign lets one check serve both directions: -0.5 with sign -1 gives 0.5
        // and passes.
        Assert.True(sign * arm.AngularVelocity > 0.1f, $"spinning at {arm.AngularVelocity}");
        m_Problems.AssertNone();
    }
}
