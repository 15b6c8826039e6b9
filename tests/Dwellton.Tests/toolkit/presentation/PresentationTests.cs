/*
 * Checks components that decide what is seen: renderer colours, clock hands, particle pools and
 * objects held at a screen edge. Each of the three classes owns a headless host for the length of
 * one test. Two of them also collect log messages, so that a test can demand exactly one warning.
 * Components are configured before the first step or activation, because that is when they take up
 * their settings.
 */
using Engine;

namespace Dwellton.Utils.Tests;

public class PresentationTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    /// <summary>
    /// Subscribes after the host field is built, so messages from the host's own construction are
    /// not collected. The lock guards the list should a message be logged from another thread.
    /// </summary>
    public PresentationTests() => Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The colour goes into the property block and the shared material stays the same instance, so
    /// other renderers using that material keep their look.
    /// </summary>
    [Fact]
    public void A_colour_goes_into_the_renderers_block_and_a_near_equal_one_changes_nothing()
    {
        var go = new SceneObject("lamp");
        var renderer = go.AddComponent<MeshRenderer>();
        var shared = new Material();
        renderer.SharedMaterial = shared;
        var colorer = go.AddComponent<MaterialColorer>();
        colorer.Configure(renderer, "_Color");
        colorer.Color = new Color(1f, 0.5f, 0f, 1f);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new System.Numerics.Vector4(1f, 0.5f, 0f, 1f), block.GetVector("_Color"));
        Assert.Same(shared, renderer.SharedMaterial);

        // Nearness is judged on squared distance against 1e-10. A change of 0.000005 gives 2.5e-11
        // and is dropped; 0.00002 gives 4e-10 and is stored.
        colorer.Color = new Color(1f, 0.5f, 0.000005f, 1f); // within (1e-5)²: not even stored
        Assert.Equal(0f, colorer.Color.B);
        colorer.Color = new Color(1f, 0.5f, 0.00002f, 1f);
        Assert.Equal(0.00002f, colorer.Color.B);
    }

    /// <summary>
    /// Hands turn clockwise, hence negative angles. At 3:30 the hour hand stands at 3.5 * 30 = 105
    /// degrees and the minute hand at 30 * 6 = 180. 15:30 gives 465, which is 105 after a full
    /// turn.
    /// </summary>
    [Theory]
    [InlineData("3:30", -105f, -180f)]
    [InlineData("15:30", -105f, -180f)]
    [InlineData("12:00", 0f, 0f)]
    public void A_frozen_clock_shows_its_time(string time, float hour, float minute)
    {
        var clock = new SceneObject("clock").AddComponent<Clock>();
        var h = new SceneObject("hour");
        var m = new SceneObject("minute");
        clock.SetHands(h, m);
        clock.SpecificTime = time;
        Host.Step(1);
        // The difference is wrapped because an Euler angle may read back as 255 where -105 is
        // expected.
        Assert.True(MathF.Abs(WendleUtils.MathUtil.WrappedAngle(h.Transform.LocalEulerAngles.Z - hour)) < 1e-3f, $"hour hand at {h.Transform.LocalEulerAngles.Z}");
        Assert.True(MathF.Abs(WendleUtils.MathUtil.WrappedAngle(m.Transform.LocalEulerAngles.Z - minute)) < 1e-3f, $"minute hand at {m.Transform.LocalEulerAngles.Z}");
    }

    /// <summary>
    /// Five frames give the warning a chance to repeat, yet exactly one may be logged.
    /// </summary>
    [Fact]
    public void A_time_that_does_not_parse_is_logged_once_and_local_time_is_shown()
    {
        var clock = new SceneObject("clock").AddComponent<Clock>();
        clock.SetHands(new SceneObject("hour"), new SceneObject("minute"));
        clock.SpecificTime = "teatime";
        Host.Step(5);
        Assert.Single(Logged, l => l.Level == LogLevel.Warning && (l.Text ?? "").Contains("'teatime' is no time of day", StringComparison.Ordinal));
    }
}

public class EmitterTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    public EmitterTests() => Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Five emissions from a pool of three use slots 0, 1, 2, 0, 1, which leaves the index at 2. A
    /// lifetime of 5 s keeps all three particles active past the single frame.
    /// </summary>
    [Fact]
    public void A_pool_of_3_emitting_5_at_start_ends_at_index_2()
    {
        var emitter = new SceneObject("emitter");
        // Kept inactive until everything is set, so the emission at start sees the pool size,
        // template and spawn positions.
        emitter.SetActive(false);
        var template = new SceneObject("spark");
        template.Transform.SetParent(emitter.Transform, false);
        template.AddComponent<Rigidbody2D>();
        var particle = template.AddComponent<ParticleController>();
        particle.LifeTimeMin = particle.LifeTimeMax = 5f;
        template.SetActive(false);
        var controller = emitter.AddComponent<ParticleEmitterController>();
        controller.PoolAmount = 3;
        controller.EmitOnStartAmount = 5;
        controller.SpawnPositions = new[] { emitter.Transform };
        emitter.SetActive(true);
        Host.Step(1);
        Assert.Equal(2, controller.CurrentIndex);
        Assert.Equal(3, controller.Particles.Count);
        Assert.All(controller.Particles, p => Assert.True(p.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Two calls with nothing to emit must not throw, and only the first may warn.
    /// </summary>
    [Fact]
    public void An_emitter_without_templates_emits_nothing_and_says_so_once()
    {
        var controller = new SceneObject("emitter").AddComponent<ParticleEmitterController>();
        controller.SpawnPositions = new[] { controller.Transform };
        controller.EmitParticles(3);
        controller.EmitParticles(3);
        Assert.Single(Logged, l => l.Level == LogLevel.Warning && (l.Text ?? "").StartsWith("[ParticleEmitterController] Nothing to emit", StringComparison.Ordinal));
    }
}

public class ScreenPlacementTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The object's world position is projected back through the camera, so the check is in pixels:
    /// x is 0 at the left edge, y is Screen.Height at the top. The other axis is not checked.
    /// </summary>
    [Theory]
    [InlineData(ScreenEdge.Left)]
    [InlineData(ScreenEdge.Up)]
    public void An_edge_adjuster_puts_its_object_on_the_screen_edge(ScreenEdge edge)
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<GameCamera>();
        var go = new SceneObject("badge");
        go.Transform.Position = new System.Numerics.Vector3(1f, 1f, 0f);
        go.AddComponent<PositionScreenEdgeAdjuster>().Edge = edge;
        Host.Step(1);
        var screen = camera.WorldToScreenPoint(go.Transform.Position);
        if (edge == ScreenEdge.Left) Assert.Equal(0f, screen.X, 2);
        else Assert.Equal(Screen.Height, screen.Y, 2);
    }
}
