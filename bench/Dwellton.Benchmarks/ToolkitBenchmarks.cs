/*
 * Measures the cost of one engine frame in two kinds of world: one of springs, movers, bounces and
 * ribbons, the other of bent props and particle emitters. Setup builds the world and steps it 240
 * frames, then Frame advances that same host by one step, so each operation goes on from the state
 * the last one left. The motion comes from small behaviours inside the world, which write in
 * OnUpdate to the objects Setup put in their arrays. They take their phase from the engine clock,
 * mixing in the object's index where the load should be spread over frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Bend;
using Dwellton.Motion2D;
using Dwellton.Utils;
using Engine;
using WendleUtils;

namespace Dwellton.Benchmarks;

/// <summary>Steps springs once per frame (they have no update of their own) and nudges one in sixty each frame, so none comes to rest.</summary>
public sealed class BenchSpringStepper : Behaviour
{
    /// <summary>
    /// Empty rather than null, so OnUpdate has nothing to loop over until Setup fills the arrays.
    /// </summary>
    public RotationSpring[] Rotation = Array.Empty<RotationSpring>();
    public SlidingSpring[] Sliding = Array.Empty<SlidingSpring>();
    public StretchSpring[] Stretch = Array.Empty<StretchSpring>();

    protected override void OnUpdate()
    {
        int frame = Engine.Clock.FrameCount;
        for (int i = 0; i < Rotation.Length; i++)
        {
            // A spring's turn comes when its index plus the frame number is a multiple of 60, so
            // 16 or 17 of the 1,000 rotation springs are nudged in any one frame. The nudge goes
            // ahead of ApplySpring, so the step of the same frame follows it.
            if ((i + frame) % 60 == 0) Rotation[i].ApplyNudge(0.3f);
            Rotation[i].ApplySpring();
        }
        for (int i = 0; i < Sliding.Length; i++)
        {
            if ((i + frame) % 60 == 0) Sliding[i].ApplyNudge(0.2f);
            Sliding[i].ApplySpring();
        }
        for (int i = 0; i < Stretch.Length; i++)
        {
            if ((i + frame) % 60 == 0) Stretch[i].ApplyNudge(0.1f);
            Stretch[i].ApplySpring();
        }
    }
}

/// <summary>Sends movers back and forth, kicks bounces, bobs ribbon ends and runs a bulge along each hose's thickness curve.</summary>
public sealed class BenchMotionDriver : Behaviour
{
    public Mover[] Movers = Array.Empty<Mover>();
    public BounceScale[] Bounces = Array.Empty<BounceScale>();
    public BezierRenderer[] Ribbons = Array.Empty<BezierRenderer>();
    public KnobAndTubeBezierRenderer[] Hoses = Array.Empty<KnobAndTubeBezierRenderer>();
    /// <summary>
    /// Raised by the OnDidRotate listener of each spring's arm. It is static so that the listeners
    /// need no driver to refer to.
    /// </summary>
    public static long Rotations;

    protected override void OnUpdate()
    {
        int frame = Engine.Clock.FrameCount;
        // Integer division picks the end to go to: mover 0 gets 90 / 90 % 2 = 1, so x = 3, at
        // frame 90, and 180 / 90 % 2 = 0, so x = 0, at frame 180. Two or three of the 200 movers
        // get a new target per frame.
        for (int i = 0; i < Movers.Length; i++)
            if ((i + frame) % 90 == 0) Movers[i].GoToPosition = new Vector3(((i + frame) / 90 % 2) * 3f, i * 0.01f, 0f);
        for (int i = 0; i < Bounces.Length; i++)
            if ((i + frame) % 30 == 0) Bounces[i].Bounce(0.4f);
        float bob = MathF.Sin(Engine.Clock.Time * 3f);
        // EndPoint has to be set before the first step; the null-forgiving mark checks nothing at
        // run time, and a null would throw here.
        for (int i = 0; i < Ribbons.Length; i++) Ribbons[i].EndPoint!.LocalPosition = new Vector3(2f, bob, 0f);
        // Climbs from 0.1 to about 0.893 in 120 frames, then drops back. The keys 0.05 to either
        // side thus stay between 0.05 and 0.943, clear of the end keys at 0 and 1.
        float at = 0.1f + 0.8f * (frame % 120) / 120f;
        for (int i = 0; i < Hoses.Length; i++)
        {
            var curve = Hoses[i].ThicknessCurve;
            // keys 1..3 are the bulge; move the leading one first so none passes another
            if (curve[2].Time < at)
            {
                curve.MoveKey(3, new Keyframe(at + 0.05f, 0.1f));
                curve.MoveKey(2, new Keyframe(at, 0.2f));
                curve.MoveKey(1, new Keyframe(at - 0.05f, 0.1f));
            }
            else
            {
                // Taken when the bulge drops back or stands still. After the drop key 2 is still
                // near 0.893 while the target is 0.1, so key 1 goes to 0.05 first, then key 2 to
                // 0.1 and key 3 to 0.15.
                curve.MoveKey(1, new Keyframe(at - 0.05f, 0.1f));
                curve.MoveKey(2, new Keyframe(at, 0.2f));
                curve.MoveKey(3, new Keyframe(at + 0.05f, 0.1f));
            }
        }
    }
}

/// <summary>
/// 2,000 springs (1,000 rotation springs whose arms have a listener, 500 sliding, 500 stretch), 200 movers,
/// 100 bounces, 20 ribbons and 20 knob-and-tube hoses; optionally in one world with the 500 state machines.
/// One operation is one frame of the loop.
/// </summary>
[MemoryDiagnoser]
public class SpringKitBenchmarks
{
    HeadlessHost m_Host = null!;

    [Params(false, true)]
    public bool WithMachines;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(deltaTime: 1f / 60f);
        var root = new SceneObject("Kit");
        var stepper = root.AddComponent<BenchSpringStepper>();
        var driver = root.AddComponent<BenchMotionDriver>();
        stepper.Rotation = Enumerable.Range(0, 1000).Select(i => RotationSpringAt(i)).ToArray();
        stepper.Sliding = Enumerable.Range(0, 500).Select(i => SlidingSpringAt(i)).ToArray();
        stepper.Stretch = Enumerable.Range(0, 500).Select(i => StretchSpringAt(i)).ToArray();
        driver.Movers = Enumerable.Range(0, 200).Select(i => new SceneObject("Mover " + i).AddComponent<Mover>()).ToArray();
        driver.Bounces = Enumerable.Range(0, 100).Select(i => new SceneObject("Bounce " + i).AddComponent<BounceScale>()).ToArray();
        driver.Ribbons = Enumerable.Range(0, 20).Select(i => Ribbon<BezierRenderer>("Ribbon " + i)).ToArray();
        driver.Hoses = Enumerable.Range(0, 20).Select(i =>
        {
            var hose = Ribbon<KnobAndTubeBezierRenderer>("Hose " + i);
            // Made inside the lambda, so each hose has a curve of its own for the driver to move.
            // The driver counts on five keys in this order, with the bulge at index 2; it starts
            // at 0.1, the driver's place for frame 0.
            hose.SetThickness(BezierRenderer.ThicknessMode.Curve, 0f, default, new AnimationCurve(
                new Keyframe(0f, 0.1f), new Keyframe(0.05f, 0.1f), new Keyframe(0.1f, 0.2f), new Keyframe(0.15f, 0.1f), new Keyframe(1f, 0.1f)));
            return hose;
        }).ToArray();
        if (WithMachines)
        {
            // Five fixed steps last as long as six frames of 1/60 s, so some frames have no fixed
            // step due.
            Engine.Clock.FixedDeltaTime = 0.02f;
            // Nothing in this setup turns BenchFlag.Changing on, and it starts as false, so the
            // machines' change flags stay inactive.
            for (int m = 0; m < 500; m++) StateMachineBenchmarks.Build(m);
        }
        // Long enough for four nudges per spring and two full runs of the bulge before anything is
        // measured.
        m_Host.Step(240);
    }

    static RotationSpring RotationSpringAt(int i)
    {
        var go = new SceneObject("Arm " + i);
        var arm = go.AddComponent<Rotatable>();
        // Gives each arm a listener, so raising the event is part of the measured work.
        arm.OnDidRotate += _ => BenchMotionDriver.Rotations++;
        var spring = go.AddComponent<RotationSpring>();
        spring.Rotatable = arm;
        spring.Stiffness = 0.05f;
        spring.Damping = 0.05f;
        spring.RotationLimit = 40f;
        return spring;
    }

    static SlidingSpring SlidingSpringAt(int i)
    {
        var go = new SceneObject("Slider " + i);
        var spring = go.AddComponent<SlidingSpring>();
        spring.Slideable = go.AddComponent<Slideable>();
        spring.Stiffness = 0.05f;
        spring.Damping = 0.05f;
        spring.StretchLimit = 1f;
        return spring;
    }

    static StretchSpring StretchSpringAt(int i)
    {
        var go = new SceneObject("Stretcher " + i);
        var spring = go.AddComponent<StretchSpring>();
        spring.Stretchable = go.AddComponent<Stretchable>();
        spring.Stiffness = 0.05f;
        spring.Damping = 0.05f;
        spring.StretchLimit = 0.5f;
        return spring;
    }

    /// <summary>
    /// Shared by ribbons and hoses. Reset is called by hand here, and hoses get their thickness
    /// curve only after it.
    /// </summary>
    static T Ribbon<T>(string name) where T : BezierRenderer, new()
    {
        var ribbon = new SceneObject(name).AddComponent<T>();
        ribbon.Reset();
        ribbon.SharedMaterial = new Material();
        return ribbon;
    }

    [Benchmark(Description = "spring kit, one frame")]
    public void Frame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}

/// <summary>Swings one control point of a box-bent prop, as a tugged corner.</summary>
public sealed class BenchCornerSwing : Behaviour
{
    public Transform?[] Points = Array.Empty<Transform?>();

    protected override void OnUpdate()
    {
        // Runs between 0 and 1, so the point moves out along a diagonal from (0.5, -0.5) to (0.7,
        // -0.7) and back.
        float f = 0.5f + 0.5f * MathF.Sin(Engine.Clock.Time * 2f);
        foreach (var p in Points)
            if (p.Exists()) p.LocalPosition = new Vector3(0.5f + 0.2f * f, -0.5f - 0.2f * f, 0f);
    }
}

/// <summary>
/// 200 bent props, in turn a spine with its velocity driver (moving sideways), a box with a swung corner and a
/// multi-box of four renderers with a swung corner, plus 20 particle emitters of 33 pooled particles emitting 20
/// a second. One operation is one frame of the loop.
/// </summary>
[MemoryDiagnoser]
public class BentPropBenchmarks
{
    HeadlessHost m_Host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(deltaTime: 1f / 60f);
        // The shader scan runs once and may come before the library holding these is loaded.
        Shader.Register(new SpineBendShader());
        Shader.Register(new BoxBendShader());
        var swing = new SceneObject("Corners").AddComponent<BenchCornerSwing>();
        var corners = new List<Transform?>();
        var movers = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            var go = new SceneObject("Prop " + i);
            // Rows of 20 by integer division: prop 47 stands at (7, 2). The whole-number X matters
            // to BenchSway, which rounds to find it again.
            go.Transform.Position = new Vector3(i % 20, i / 20, 0f);
            // Of 200 props, 67 become spines, 67 boxes and 66 multi-boxes.
            switch (i % 3)
            {
                case 0:
                    AddQuad(go.Transform, SpineBendShader.ShaderName, Vector3.Zero, onSelf: true);
                    go.AddComponent<BezierBendable>().Reset();
                    go.AddComponent<BezierBendableVelocityDriver>();
                    movers.Add(go.Transform);
                    break;
                case 1:
                    AddQuad(go.Transform, BoxBendShader.ShaderName, Vector3.Zero, onSelf: true);
                    var box = go.AddComponent<BoxBendable>();
                    box.Reset();
                    // Read only after Reset; the swing then moves this point every frame.
                    corners.Add(box.ControlPoints[4]);
                    break;
                default:
                    // The four quads form a 2 by 2 block at (0,0), (1,0), (0,1) and (1,1). They
                    // are in place before the multi-box is added and reset.
                    for (int q = 0; q < 4; q++) AddQuad(go.Transform, BoxBendShader.ShaderName, new Vector3(q % 2, q / 2, 0f), onSelf: false);
                    var multi = go.AddComponent<MultiBoxBendable>();
                    multi.Reset();
                    corners.Add(multi.ControlPoints[4]);
                    break;
            }
        }
        swing.Points = corners.ToArray();
        new SceneObject("Sway").AddComponent<BenchSway>().Props = movers.ToArray();

        for (int e = 0; e < 20; e++) Emitter(e);
        m_Host.Step(240);
    }

    /// <summary>
    /// With onSelf the mesh goes on the prop itself and the offset is ignored; otherwise it goes on
    /// a new child placed at the offset.
    /// </summary>
    static void AddQuad(Transform parent, string shader, Vector3 at, bool onSelf)
    {
        var go = onSelf ? parent.SceneObject : new SceneObject("Quad");
        if (!onSelf)
        {
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
        }
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        // The shader is given by name, which is why Setup registers both bend shaders before it
        // builds any prop.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader);
    }

    static void Emitter(int index)
    {
        var go = new SceneObject("Emitter " + index);
        go.Transform.Position = new Vector3(index, -5f, 0f);
        var emitter = go.AddComponent<ParticleEmitterController>();
        // Covers the peak: 20 particles a second living at most 1.5 s make 30 alive at once, which
        // leaves three spare.
        emitter.PoolAmount = 33;
        emitter.Emit = true;
        emitter.EmitRate = 20f;
        emitter.SpawnVelocity_Min = new Vector3(-1f, 2f, 0f);
        emitter.SpawnVelocity_Max = new Vector3(1f, 4f, 0f);
        emitter.SpawnPositions = new[] { go.Transform };
        var template = new SceneObject("Particle");
        // The emitter is handed no reference to the template; parenting is the only link made
        // here, so the template must stay below the emitter.
        template.Transform.SetParent(go.Transform, false);
        template.AddComponent<Rigidbody2D>().GravityScale = 0.5f;
        var particle = template.AddComponent<ParticleController>();
        particle.LifeTimeMin = 1f;
        particle.LifeTimeMax = 1.5f;
        particle.ScalePercentAnimationCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        var look = new SceneObject("Look");
        look.Transform.SetParent(template.Transform, false);
        look.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        particle.Asset = look.Transform;
        // Switched off last, once its body, controller and look are all in place.
        template.SetActive(false);
    }

    [Benchmark(Description = "200 bent props and 20 emitters, one frame")]
    public void Frame() => m_Host.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}

/// <summary>Moves spine-bent props sideways and back, so their drivers bend them by velocity.</summary>
public sealed class BenchSway : Behaviour
{
    public Transform[] Props = Array.Empty<Transform>();

    protected override void OnUpdate()
    {
        float x = MathF.Sin(Engine.Clock.Time * 2f) * 0.5f;
        foreach (var p in Props)
        {
            var at = p.Position;
            // Rounding takes off the offset of the frame before, so offsets do not add up: a prop
            // at 7.3 counts from 7 again before the new x is added.
            p.Position = new Vector3(MathF.Round(at.X) + x, at.Y, at.Z);
        }
    }
}
