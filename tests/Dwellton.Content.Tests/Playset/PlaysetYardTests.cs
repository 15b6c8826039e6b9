using System.Numerics;
using Dwellton.Content.Playset;
using Engine;
using WendlePlayset.Core;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The yard as baked: its props answer taps with a push and a boing, and its ball is held, dragged and dropped.</summary>
public sealed class PlaysetYardTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly List<LogMessage> m_Problems = new();

    public PlaysetYardTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Log.MessageLogged += m =>
        {
            if (m.Level >= LogLevel.Warning) lock (m_Problems) m_Problems.Add(m);
        };
        m_Host.Start(PlaysetYard.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>Screen pixels (origin bottom left) of a scene point seen by the main camera.</summary>
    static Vector2 Pixel(Vector2 scene)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene, 0f));
        return new Vector2(p.X, p.Y);
    }

    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        m_Host.NextInput.MousePosition = Pixel(scene);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    [Fact]
    public void The_ball_follows_the_finger_at_its_grab_point_and_falls_back_to_the_grass_when_let_go()
    {
        var ball = SceneObject.Find("Ball")!.GetComponent<Moveable>()!;
        var grab = ball.GetComponent<Grabbable>()!;
        var start = ball.Position;
        var offset = new Vector2(0.2f, 0.1f);

        Mouse(start + offset, true);
        Assert.True(grab.IsGrabbed);
        for (int i = 1; i <= 30; i++) Mouse(start + offset + new Vector2(0.1f * i, 0.1f * i), true);
        Mouse(start + offset + new Vector2(3f, 3f), true, 40);
        // The grabbed point (the ball plus its decayed offset) is under the finger.
        Assert.True(Vector2.Distance(start + offset + new Vector2(3f, 3f), ball.Position + grab.GrabOffset) < 0.01f,
            $"ball at {ball.Position}, offset {grab.GrabOffset}");
        Assert.True(ball.Position.Y > start.Y + 2.5f);

        Mouse(start + offset + new Vector2(3f, 3f), false, 10);
        Assert.False(grab.IsGrabbed);
        Assert.True(ball.Velocity.Y < 0f, "falling");
        m_Host.Step(120);
        Assert.Equal(start.Y, ball.Position.Y, 3);
        Assert.Equal(Vector2.Zero, ball.Velocity);
        lock (m_Problems) Assert.Empty(m_Problems);
    }

    [Theory]
    [InlineData("JellyBox")]
    [InlineData("Balloon")]
    [InlineData("TyreSwing")]
    [InlineData("Sunflower")]
    public void A_tap_on_a_prop_kicks_it_with_a_boing(string name)
    {
        var prop = SceneObject.Find(name)!;
        var before = (prop.Transform.LocalScale, prop.Transform.LocalEulerAngles.Z);
        m_Host.Step(30);
        var settled = (prop.Transform.LocalScale, Angle: MathUtilAngle(prop));
        var centre = prop.GetComponent<WendleTouch.TouchArea>()!.Bounds.Center;

        Mouse(new Vector2(centre.X, centre.Y), true);
        bool boing = EngineObject.FindAll<AudioSource>().Any(s => s.IsPlaying && s.Clip?.Name == "Boing");
        Mouse(new Vector2(centre.X, centre.Y), false, 12);

        Assert.True(boing, "a boing plays");
        var after = (prop.Transform.LocalScale, Angle: MathUtilAngle(prop));
        Assert.True(Vector3.Distance(after.LocalScale, settled.LocalScale) > 0.02f || MathF.Abs(after.Angle - settled.Angle) > 1f,
            $"{name} did not move: {settled} then {after} (at first {before})");
    }

    static float MathUtilAngle(SceneObject obj) => WendleUtils.MathUtil.WrappedAngle(obj.Transform.LocalEulerAngles.Z);
}
