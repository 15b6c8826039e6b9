/*
 * Tests bending at three levels: the pure spring arithmetic of BendSpring, the bookkeeping of
 * MultiBoxBendable over several renderers, and a velocity driver that moves the control points of
 * a BezierBendable. The spring tests only call static functions. The component tests build scene
 * objects, call Reset to lay the control points, and step the HeadlessHost wherever a result
 * appears only after a frame. Log messages are collected in Logged so that a refusal can be
 * checked by its warning.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Bend.Tests;

public class BendTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    /// <summary>
    /// The lock keeps the list intact should messages be logged from more than one thread.
    /// </summary>
    public BendTests() => Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The expected values follow idle + speed / 2 * 10, held between -10 and 10. An idle of 3 at
    /// speed 1 gives 3 + 5 = 8; at speed 4 it gives 3 + 20 = 23, cut to 10; -3 at speed -4 gives
    /// -23, cut to -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 10f, "full speed: idle plus 10, limited to 10")]
    [InlineData(0f, 1f, 5f, "half speed: idle plus 5")]
    [InlineData(3f, 1f, 8f, "half speed on top of an idle 3")]
    [InlineData(3f, 4f, 10f, "double speed: 10 whatever the idle")]
    [InlineData(-3f, -4f, -10f, "the limit keeps the sign")]
    public void Sway_targets(float idle, float speed, float target, string reason)
        => Assert.True(MathF.Abs(target - BendSpring.Target(idle, speed, 2f, 10f)) < 1e-5f, reason);

    /// <summary>
    /// Dividing the speed by a full-bend speed of 0 would give infinity or NaN, so the idle value
    /// of 3 has to come back alone.
    /// </summary>
    [Fact]
    public void A_zero_full_bend_speed_gives_no_motion_bend_rather_than_nan()
        => Assert.Equal(3f, BendSpring.Target(3f, 5f, 0f, 10f));

    /// <summary>
    /// The damping of 0.0625 is the share lost in 1/60 s. A frame of 1/30 s must lose as much as
    /// two such frames: 0.9375 * 0.9375 = 0.87890625 is kept, so 0.12109375 is lost.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.0625f)]
    [InlineData(1f / 30f, 0.12109375f)]
    public void Damping_is_the_same_per_second_at_any_frame_rate(float dt, float lostPerFrame)
    {
        // With the bend on its target the spring adds nothing, so only the damping acts.
        var (_, velocity) = BendSpring.Step(0f, 1f, 0f, dt, 30f, 0.0625f);
        Assert.Equal(1f - lostPerFrame, velocity, 4);
        Assert.Equal((0f, 1f), BendSpring.Step(0f, 1f, 5f, 0f, 30f, 0.0625f)); // a 0 s frame changes nothing
    }

    static Renderer BoxRenderer(string name, Transform parent)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(BoxBendShader.ShaderName);
        return r;
    }

    [Fact]
    public void A_multi_box_keeps_one_entry_per_renderer_refuses_unsuitable_ones_and_drops_destroyed_ones()
    {
        var root = new SceneObject("box");
        var multi = root.AddComponent<MultiBoxBendable>();
        multi.ManuallyAddRenderers = true;
        var a = BoxRenderer("a", root.Transform);
        var b = BoxRenderer("b", root.Transform);
        a.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        multi.AddRenderer(a);
        multi.AddRenderer(a);
        multi.AddRenderer(b);
        // This renderer has a material, but one without the bend shader's properties, so it must
        // be refused with a warning.
        var plain = new SceneObject("plain").AddComponent<MeshRenderer>();
        plain.SharedMaterial = new Material();
        multi.AddRenderer(plain);
        Assert.Equal(new Renderer[] { a, b }, multi.Renderers);
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text == "Invalid renderer; needs renderer and material with 'ControlRect', 'P01', 'P23', 'P45', 'P67' properties");

        multi.Reset();
        // The quad of a, moved to x = -1, covers -1.5 to -0.5 and that of b covers -0.5 to 0.5.
        // Together they start at -1.5 and are 2 wide, which is also the width expected in
        // ControlRect below.
        Assert.Equal(new Vector2(-1.5f, -0.5f), multi.BaseControlPointLocalMin);
        Assert.Equal("Control Point 2 (NE)", multi.ControlPoints[2]!.Name);
        var block = new MaterialPropertyBlock();
        a.GetPropertyBlock(block);
        // In a's own coordinates the rest rectangle spans the whole outline: from its own left edge to b's right edge.
        Assert.Equal(new Vector4(-0.5f, -0.5f, 2f, 1f), block.GetVector("ControlRect"));

        EngineObject.DestroyImmediate(b.SceneObject);
        // The destroyed renderer is checked for after a frame has run. The property blocks must
        // shrink along with the renderers, one for each.
        Host.Step(1);
        Assert.Equal(new Renderer[] { a }, multi.Renderers);
        Assert.Single(multi.MaterialPropertyBlocks);
    }

    [Fact]
    public void A_driver_with_all_scales_zero_never_moves_the_spine_and_impulses_clamp()
    {
        var go = new SceneObject("plant");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(SpineBendShader.ShaderName);
        var spine = go.AddComponent<BezierBendable>();
        spine.Reset();
        var driver = go.AddComponent<BezierBendableVelocityDriver>();
        driver.ControlPointScales = new[] { 0f, 0f, 0f, 0f };
        // ToArray takes the positions now; a lazy query would read the moved points later and
        // compare them with themselves.
        var before = spine.ControlPoints.Select(p => p!.Position).ToArray();
        driver.AddBendImpulse(2f);
        // Both the bend and its velocity end at the limit of 10, which leaves plenty of motion for
        // the zero scales to suppress.
        Assert.Equal((10f, 10f), (driver.Bend, driver.BendVelocity));
        Host.Step(10);
        Assert.Equal(before, spine.ControlPoints.Select(p => p!.Position));

        // Point 1 keeps scale 0 and must stay exactly in place, while point 3 takes the full bend.
        // The bend left from the impulse is enough to move it within one frame.
        driver.ControlPointScales = new[] { 0f, 0f, 0.25f, 1f };
        Host.Step(1);
        Assert.Equal(before[1], spine.ControlPoints[1]!.Position);
        Assert.NotEqual(before[3], spine.ControlPoints[3]!.Position);
    }
}
