/*
 * Checks that engine components keep their settings and behaviour when copied, and that stored
 * values are limited like values given to the setters. Each entry of s_Cases pairs a builder with
 * a behaviour check, and Cases crosses the entries with two ways of copying. The main theory
 * builds an object, copies it before any step has run, compares the settings and then hands both
 * objects to the check. Most 2D checks first move the copy by s_Aside, because both objects live
 * in one physics world. The remaining tests read JSON over components directly, both fresh ones
 * and ones already in the simulation.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

/// <summary>
/// The engine's own components, configured through their public properties, copied by Instantiate and
/// through a template document: every public setting must come back and the copy must act the same.
/// </summary>
public class ComponentRoundTripTests : WorldTest
{
    /// <summary>
    /// Build configures an empty scene object. Behaves gets the test instance, the original and the
    /// copy; the instance is passed in because the table is static while Host belongs to the
    /// running test.
    /// </summary>
    sealed record Case(Action<SceneObject> Build, Action<ComponentRoundTripTests, SceneObject, SceneObject> Behaves);

    /// <summary>
    /// Half a radian, about 28.6 degrees, so a shape that loses its rotation covers visibly
    /// different points.
    /// </summary>
    static readonly Quaternion s_Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
    /// <summary>
    /// The shift is along X only, so heights of the original and the copy can be compared without
    /// correction.
    /// </summary>
    static readonly Vector3 s_Aside = new(40f, 0f, 0f);

    /// <summary>
    /// The key is the theory argument and also the name of the built object. Adding an entry adds
    /// two test rows, one for each way of copying.
    /// </summary>
    static readonly Dictionary<string, Case> s_Cases = new()
    {
        ["AudioSource"] = new(BuildSource, SoundsTheSame),
        ["AudioSource muted, plays on awake"] = new(root =>
        {
            var s = root.AddComponent<AudioSource>();
            s.Clip = Tone("blip", 1, 4000);
            s.Mute = true;
            s.PlayOnAwake = true;
        }, PlaysSilently),
        ["Rigidbody2D dynamic"] = new(BuildDynamicBody, FallsTheSame),
        ["Rigidbody2D kinematic, not simulated"] = new(root =>
        {
            var rb = root.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            // Left out of the simulation on purpose: JoinsWhenSimulated first expects no overlap,
            // then turns this on for the copy.
            rb.Simulated = false;
            rb.SleepingAllowed = false;
            var c = root.AddComponent<CircleCollider2D>();
            c.Radius = 0.8f;
            c.IsTrigger = true;
        }, JoinsWhenSimulated),
        ["BoxCollider2D"] = new(root =>
        {
            Place(root);
            var c = root.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(2f, 0.75f);
            c.Offset = new Vector2(0.5f, 0.25f);
            c.IsTrigger = true;
            c.SharedMaterial = new PhysicsMaterial2D("ice") { Friction = 0.05f, Bounciness = 0.3f };
        }, CoversTheSamePoints),
        ["CircleCollider2D"] = new(root =>
        {
            Place(root);
            var c = root.AddComponent<CircleCollider2D>();
            c.Radius = 0.9f;
            c.Offset = new Vector2(-0.3f, 0.2f);
        }, CoversTheSamePoints),
        ["CapsuleCollider2D"] = new(root =>
        {
            Place(root);
            var c = root.AddComponent<CapsuleCollider2D>();
            c.Size = new Vector2(2.5f, 0.8f);
            c.Direction = CapsuleDirection2D.Horizontal;
        }, CoversTheSamePoints),
        ["PolygonCollider2D two paths"] = new(root =>
        {
            Place(root);
            var c = root.AddComponent<PolygonCollider2D>();
            c.PathCount = 2;
            // The triangle lies left of the origin and the L right of it, so losing either path
            // changes which probe points are inside.
            c.SetPath(0, new[] { new Vector2(-1.5f, -1f), new Vector2(-0.5f, -1f), new Vector2(-1f, 0f) });
            // Concave: an L, split into convex pieces.
            c.SetPath(1, new[] { new Vector2(0f, 0f), new Vector2(1.5f, 0f), new Vector2(1.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1.5f), new Vector2(0f, 1.5f) });
        }, CoversTheSamePoints),
        ["EdgeCollider2D"] = new(root =>
        {
            Place(root);
            root.AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-1.5f, 0f), new Vector2(0f, -0.5f), new Vector2(1.5f, 0.25f) };
        }, StopsTheSameRay),
        ["BoxCollider"] = new(root =>
        {
            root.Transform.LocalRotation = s_Turn;
            var c = root.AddComponent<BoxCollider>();
            c.Center = new Vector3(0.5f, 0.1f, 0f);
            c.Size = new Vector3(1f, 2f, 3f);
            c.IsTrigger = true;
        }, HitsTheSame3D),
        ["SphereCollider disabled"] = new(root =>
        {
            var c = root.AddComponent<SphereCollider>();
            c.Center = new Vector3(0f, 0.4f, 0.2f);
            c.Radius = 1.5f;
            // The collider's own Raycast is still expected to hit while it is disabled; only the
            // scene query must skip it.
            c.Enabled = false;
        }, HitsTheSame3D),
        ["MeshCollider"] = new(root =>
        {
            // Doubling X stretches the quad to x = -2..2, so the ray at x = 1.2 hits only if the
            // scale was copied too.
            root.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            root.AddComponent<MeshCollider>().SetMesh(
                new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
                new[] { 0, 1, 2, 0, 2, 3 });
        }, HitsTheSame3D),
        ["ParticleSystem every module"] = new(BuildFullSystem, EmitsTheSame),
        ["ParticleSystem mesh shape, one cycle"] = new(BuildMeshSystem, EmitsAndStopsTheSame),
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in s_Cases.Keys)
        {
            data.Add(name, "instantiate");
            data.Add(name, "template json");
        }
        return data;
    }

    /// <summary>
    /// The second way goes from object to template to JSON text and back before instantiating, so
    /// each setting has to survive as text. Any path other than "instantiate" ends up here.
    /// </summary>
    static SceneObject Copy(string path, SceneObject source) => path == "instantiate"
        ? EngineObject.Instantiate(source)
        : EngineObject.Instantiate(ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()));

    [Theory, MemberData(nameof(Cases))]
    public void Every_authored_setting_survives_and_the_copy_behaves_the_same(string name, string path)
    {
        var original = new SceneObject(name);
        // Nothing is stepped between building and copying, so original and copy start their
        // behaviour check from the same state.
        s_Cases[name].Build(original);

        var copy = Copy(path, original);

        // Only the direct copy is compared with assetsShared set, since the JSON way rebuilds the
        // template from text.
        var map = new CopyMapping(original, copy, assetsShared: path == "instantiate");
        var from = original.GetComponents<Component>();
        var to = copy.GetComponents<Component>();
        // Comparing the type sequences first also proves that the lengths match, so index i pairs
        // the same kind of component below and cannot run past the end.
        Assert.Equal(from.Select(c => c.GetType()), to.Select(c => c.GetType()));
        for (int i = 0; i < from.Length; i++)
            if (from[i] is not Transform) SettingsEquivalence.CheckSettings(from[i], to[i], map);
        // The Transform was skipped above, but the checks that probe shapes still depend on its
        // rotation and scale having been copied.
        s_Cases[name].Behaves(this, original, copy);
        Assert.Empty(Errors);
    }

    // ---- audio ----

    static AudioClip Tone(string name, int channels, int frames)
    {
        var data = new float[frames * channels];
        // Samples are interleaved, so i % channels picks the channel. Channel 0 peaks at 0.5 and
        // the others at 0.25 with opposite sign, so swapped or wrongly panned channels would sound
        // different. With 2 channels and 24000 frames the array holds 48000 samples, half a second
        // at 48 kHz.
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.05f) * (i % channels == 0 ? 0.5f : -0.25f);
        return AudioClip.Create(name, data, channels, 48000);
    }

    static void BuildSource(SceneObject root)
    {
        var s = root.AddComponent<AudioSource>();
        s.Clip = Tone("tone", 2, 24000);
        s.Volume = 0.25f;
        s.Pitch = 1.5f;
        s.PanStereo = -0.5f;
        s.SpatialBlend = 0.7f;
        s.Loop = true;
        // SoundsTheSame starts each source itself and asserts that neither is playing beforehand.
        s.PlayOnAwake = false;
    }

    static void SoundsTheSame(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var capture = new AudioCapture(48000);
        // The output is a static setting, so both sources play into this one capture; that is why
        // they are played one after the other.
        AudioSettings.Output = capture;
        var o = original.GetComponent<AudioSource>()!;
        var c = copy.GetComponent<AudioSource>()!;
        Assert.False(o.IsPlaying || c.IsPlaying);
        o.Play();
        t.Host.Step(3);
        var heard = capture.Samples.ToArray();
        // The source loops, so without Stop it would be mixed into the copy's recording. Clearing
        // the capture then drops the original's samples, which were saved in heard.
        o.Stop();
        capture.Clear();
        c.Play();
        t.Host.Step(3);
        Assert.True(c.IsPlaying);
        // Guards against two silent recordings passing as equal.
        Assert.Contains(heard, v => v != 0f);
        Assert.Equal(heard, capture.Samples.ToArray());
    }

    static void PlaysSilently(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var capture = new AudioCapture(48000);
        AudioSettings.Output = capture;
        t.Host.Step(2);
        // Playing and silent together tell a muted source from one that never started. The
        // original plays into the same capture, so its silence is checked too.
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
        Assert.DoesNotContain(capture.Samples.ToArray(), v => v != 0f);
    }

    // ---- 2D physics ----

    static void Place(SceneObject root)
    {
        // Rotation with uneven scale makes the collider checks depend on the order in which the
        // transform is applied, not only on the collider's own numbers.
        root.Transform.LocalRotation = s_Turn;
        root.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1f);
    }

    static void BuildDynamicBody(SceneObject root)
    {
        var rb = root.AddComponent<Rigidbody2D>();
        rb.Mass = 2.5f;
        rb.GravityScale = 0.5f;
        rb.Drag = 0.3f;
        rb.AngularDrag = 0.2f;
        // FallsTheSame relies on this: its rotation must still read 0 after 30 steps.
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        rb.SleepingAllowed = false;
        rb.CollisionDetection = CollisionDetectionMode2D.Continuous;
        rb.SharedMaterial = new PhysicsMaterial2D("rubber") { Friction = 0.9f, Bounciness = 0.6f };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 0.5f);
        box.Offset = new Vector2(0.4f, 0f);
    }

    static void FallsTheSame(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        // Moved before the first step; left in place, the two bodies would start inside each other
        // and push apart instead of falling freely.
        copy.Transform.Position += s_Aside;
        var o = original.GetComponent<Rigidbody2D>()!;
        var c = copy.GetComponent<Rigidbody2D>()!;
        // The copied collider must belong to the copied body; if it had stayed with the original,
        // this count would not be 1.
        Assert.Equal(1, c.AttachedColliderCount);
        Assert.Equal(o.Inertia, c.Inertia, 5);
        t.Host.Step(30);
        // Two bodies that never moved would also have equal heights, so a real fall is required
        // first.
        Assert.True(o.Position.Y < -0.1f, "the original fell");
        Assert.Equal(o.Position.Y, c.Position.Y, 4);
        Assert.Equal(o.Position.X + s_Aside.X, c.Position.X, 3);
        Assert.Equal(0f, c.Rotation, 4);
    }

    static void JoinsWhenSimulated(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        copy.Transform.Position += s_Aside;
        var c = copy.GetComponent<CircleCollider2D>()!;
        Assert.Same(copy.GetComponent<Rigidbody2D>(), c.AttachedRigidbody);
        var centre = new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y);
        // The collider knows its body but covers nothing while that body is not simulated.
        Assert.False(c.OverlapPoint(centre));
        // Takes effect at once: the next two checks run without a step between. The world query
        // can only find the copy here, because the original stayed 40 units away.
        copy.GetComponent<Rigidbody2D>()!.Simulated = true;
        Assert.True(c.OverlapPoint(centre));
        Assert.Same(c, Physics2D.OverlapPoint(centre));
    }

    static void CoversTheSamePoints(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        copy.Transform.Position += s_Aside;
        var o = original.GetComponent<Collider2D>()!;
        var c = copy.GetComponent<Collider2D>()!;
        var shift = new Vector2(s_Aside.X, s_Aside.Y);
        int inside = 0;
        // Probes a grid of 21 by 21 points around the original and the same points shifted around
        // the copy. A step of 0.25 is exact in binary, so the loops reach 2.5 without rounding
        // drift.
        for (float x = -2.5f; x <= 2.5f; x += 0.25f)
            for (float y = -2.5f; y <= 2.5f; y += 0.25f)
            {
                var p = new Vector2(x, y);
                bool hit = o.OverlapPoint(p);
                if (hit) inside++;
                Assert.True(hit == c.OverlapPoint(p + shift), $"The copy differs from the original at {p}.");
            }
        // If the probes had missed the shape, every comparison would be false against false and
        // pass; at least five hits rule that out.
        Assert.True(inside > 4, "the probes reached the shape");
        AssertBoundsShifted(o.Bounds, c.Bounds);
    }

    static void StopsTheSameRay(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        copy.Transform.Position += s_Aside;
        var o = original.GetComponent<Collider2D>()!;
        var c = copy.GetComponent<Collider2D>()!;
        AssertBoundsShifted(o.Bounds, c.Bounds);
        // An edge has no area to test points against, so rays are dropped from y = 5 at three
        // places along it. Checking the collider of each hit makes sure neither object answers for
        // the other.
        foreach (float x in new[] { -1f, 0.2f, 0.9f })
        {
            var ho = Physics2D.Raycast(new Vector2(x, 5f), -Vector2.UnitY);
            var hc = Physics2D.Raycast(new Vector2(x + s_Aside.X, 5f), -Vector2.UnitY);
            Assert.Same(o, ho.Collider);
            Assert.Same(c, hc.Collider);
            Assert.Equal(ho.Distance, hc.Distance, 4);
        }
    }

    static void AssertBoundsShifted(Bounds o, Bounds c)
    {
        // The centre has to move by the full shift while the size stays the same, both within 1e-4
        // to allow for rounding at x = 40.
        Assert.True(Vector3.Distance(o.Center + s_Aside, c.Center) < 1e-4f, $"{o.Center} vs {c.Center}");
        Assert.True(Vector3.Distance(o.Size, c.Size) < 1e-4f, $"{o.Size} vs {c.Size}");
    }

    // ---- 3D colliders ----

    static void HitsTheSame3D(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        // The copy is not moved here: each collider is asked directly, so overlapping in space
        // does not matter.
        var o = original.GetComponent<Collider>()!;
        var c = copy.GetComponent<Collider>()!;
        int hits = 0;
        // The last ray, at (3, 3), passes outside the shapes and checks that both miss; the other
        // three aim near the centre.
        foreach (var (x, y) in new[] { (0.3f, 0.2f), (-0.6f, 0.9f), (1.2f, -0.4f), (3f, 3f) })
        {
            var ray = new Ray(new Vector3(x, y, -10f), Vector3.UnitZ);
            bool ho = o.Raycast(ray, out var a);
            Assert.Equal(ho, c.Raycast(ray, out var b));
            if (!ho) continue;
            hits++;
            Assert.Same(c, b.Collider);
            Assert.Equal(a.Distance, b.Distance, 4);
            // On the mesh, the rays at x = 0.3 and x = 1.2 cross different triangles of the quad,
            // so a changed triangle order shows up here.
            Assert.Equal(a.TriangleIndex, b.TriangleIndex);
        }
        Assert.True(hits > 0, "a ray hit the shape");
        // The scene query sees only enabled colliders, so a disabled copy stays out of it too.
        var scene = Physics3D.RaycastAll(new Ray(new Vector3(0.3f, 0.2f, -10f), Vector3.UnitZ));
        Assert.Equal(o.Enabled, scene.Any(h => h.Collider == c));
        if (o is MeshCollider mo)
        {
            var mc = (MeshCollider)c;
            Assert.Equal(mo.Vertices.ToArray(), mc.Vertices.ToArray());
            Assert.Equal(mo.Triangles.ToArray(), mc.Triangles.ToArray());
        }
    }

    // ---- particles ----

    static void BuildFullSystem(SceneObject root)
    {
        var frame = new SceneObject("frame");
        // As a child of the root, the frame is copied along with it, so the custom simulation
        // space refers to an object inside the copied hierarchy.
        frame.Transform.SetParent(root.Transform, false);
        frame.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        frame.Transform.LocalRotation = s_Turn;

        var ps = root.AddComponent<ParticleSystem>();
        var m = ps.Main;
        m.Duration = 2f;
        m.StartDelay = 0.05f;
        m.StartLifetime = new MinMaxCurve(0.5f, 1.5f);
        m.StartSpeed = new MinMaxCurve(2f, AnimationCurve.Linear(0f, 1f, 1f, 0.5f));
        m.StartSize = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.2f, 1f, 0.4f), AnimationCurve.EaseInOut(0f, 0.5f, 1f, 0.8f));
        m.StartRotation = new MinMaxCurve(-90f, 90f);
        m.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
        m.GravityModifier = 0.5f;
        m.SimulationSpace = ParticleSimulationSpace.Custom;
        m.CustomSimulationSpace = frame.Transform;
        m.SimulationSpeed = 1.25f;
        m.UseUnscaledTime = true;
        m.MaxParticles = 40;
        m.StopAction = ParticleStopAction.Callback;
        // A fixed seed gives both systems the same random sequence; with automatic seeds
        // EmitsTheSame could not compare particles exactly.
        m.AutoRandomSeed = false;
        m.RandomSeed = 1234;

        ps.Emission.RateOverTime = 30f;
        ps.Emission.RateOverDistance = new MinMaxCurve(1f, 3f);
        ps.Emission.SetBursts(new ParticleBurst(0.1f, new MinMaxCurve(3f, 6f), 3, 0.2f) { Probability = 0.7f });

        var s = ps.Shape;
        s.ShapeType = ParticleShapeType.Sphere;
        s.Radius = 0.5f;
        s.RadiusThickness = 0.3f;
        s.Angle = 10f;
        s.Arc = 180f;
        s.RandomDirectionAmount = 0.25f;
        s.Position = new Vector3(0f, 1f, 0f);
        s.Rotation = new Vector3(0f, 0f, 30f);
        s.Scale = new Vector3(2f, 1f, 1f);
        // Set although the shape is a sphere, because a setting that the current shape type does
        // not call for must be kept as well.
        s.MeshShapeMode = ParticleMeshShapeMode.Edge;

        var fade = new ColorGradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Yellow, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new MinMaxGradient(fade);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = new MinMaxCurve(1.5f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.RotationOverLifetime.Enabled = true;
        ps.RotationOverLifetime.AngularVelocity = new MinMaxCurve(30f, 90f);
    }

    static void BuildMeshSystem(SceneObject root)
    {
        // One cycle of 0.3 seconds with no steady emission and a single burst of six at time 0.
        // The particles live 0.2 seconds, so the count is known after a few steps and the system
        // soon ends by itself.
        var ps = root.AddComponent<ParticleSystem>();
        var m = ps.Main;
        m.Loop = false;
        m.Duration = 0.3f;
        m.StartLifetime = 0.2f;
        m.StartSpeed = 1f;
        // The stop action is what EmitsAndStopsTheSame waits for: it makes the whole scene object
        // inactive.
        m.StopAction = ParticleStopAction.Disable;
        m.AutoRandomSeed = false;
        m.RandomSeed = 7;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 6));
        ps.Shape.ShapeType = ParticleShapeType.Mesh;
        ps.Shape.MeshShapeMode = ParticleMeshShapeMode.Triangle;
        // The third array has one vector per vertex; the last one has length 2, so input that is
        // not of unit length is covered too.
        ps.Shape.SetMesh(
            new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { Vector3.UnitX, Vector3.UnitY, new Vector3(0, 0.6f, 0.8f), new Vector3(0, 0, 2f) });
    }

    /// <summary>
    /// Bursts and the shape mesh are given through methods, not settable properties, so they are
    /// compared separately here.
    /// </summary>
    static void AssertSameModulesBeyondProperties(ParticleSystem o, ParticleSystem c)
    {
        Assert.Equal(o.Emission.GetBursts(), c.Emission.GetBursts());
        Assert.Equal(o.Shape.MeshVertexCount, c.Shape.MeshVertexCount);
    }

    static void EmitsTheSame(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var o = original.GetComponent<ParticleSystem>()!;
        var c = copy.GetComponent<ParticleSystem>()!;
        AssertSameModulesBeyondProperties(o, c);
        t.Host.Step(40);
        Assert.True(c.IsPlaying);
        // The lower bound keeps the comparison below from passing on two empty systems; the upper
        // bound is the MaxParticles value from BuildFullSystem.
        Assert.InRange(c.ParticleCount, 5, 40);
        // Exact equality works because both systems share seed, position and steps; moving the
        // copy aside as in the 2D checks would break it.
        Assert.Equal(o.LiveParticles.ToArray(), c.LiveParticles.ToArray());
        Assert.Equal(o.SimulationToWorld, c.SimulationToWorld);
    }

    static void EmitsAndStopsTheSame(ComponentRoundTripTests t, SceneObject original, SceneObject copy)
    {
        var o = original.GetComponent<ParticleSystem>()!;
        var c = copy.GetComponent<ParticleSystem>()!;
        AssertSameModulesBeyondProperties(o, c);
        t.Host.Step(3);
        Assert.Equal(6, c.ParticleCount);
        Assert.Equal(o.LiveParticles.ToArray(), c.LiveParticles.ToArray());
        // Steps until the original switches itself off, giving up after 120; the copy must then be
        // off already, without a further step.
        Assert.True(t.Host.StepUntil(() => !original.ActiveSelf, 120));
        Assert.False(copy.ActiveSelf);
    }

    // ---- stored values go through the same checks as the setters ----

    public static TheoryData<string> Overwrites => new()
    {
        "audio source", "circle collider", "body", "particle system", "physics material", "mesh collider",
    };

    [Theory, MemberData(nameof(Overwrites))]
    public void Stored_values_are_checked_like_the_setters(string what)
    {
        var obj = new SceneObject("holder");
        // Each case writes out-of-range values straight into the private stored fields, bypassing
        // the setters, and expects the limits to hold all the same.
        switch (what)
        {
            case "audio source":
                var s = obj.AddComponent<AudioSource>();
                // NaN is quoted because JSON has no such number; it must come out as 0, since
                // comparisons with NaN are false and a plain range check could let it through.
                JsonUtility.FromJsonOverwrite("""{"m_Volume":5,"m_Pitch":-1,"m_Pan":9,"m_SpatialBlend":"NaN"}""", s);
                Assert.Equal((1f, 0f, 1f, 0f), (s.Volume, s.Pitch, s.PanStereo, s.SpatialBlend));
                break;
            case "circle collider":
                var circle = obj.AddComponent<CircleCollider2D>();
                JsonUtility.FromJsonOverwrite("""{"m_Radius":-2}""", circle);
                Assert.Equal(0f, circle.Radius);
                break;
            case "body":
                var rb = obj.AddComponent<Rigidbody2D>();
                JsonUtility.FromJsonOverwrite("""{"m_Mass":0,"m_Drag":-1,"m_AngularDrag":-3}""", rb);
                // Drag may be 0 but mass may not: it is raised to 1e-4, which keeps division by
                // mass finite.
                Assert.Equal((1e-4f, 0f, 0f), (rb.Mass, rb.Drag, rb.AngularDrag));
                break;
            case "particle system":
                var ps = obj.AddComponent<ParticleSystem>();
                JsonUtility.FromJsonOverwrite("""{"m_Main":{"m_Duration":0,"m_MaxParticles":-5},"m_Shape":{"m_Angle":200,"m_Arc":-1},"m_Emission":{"m_Bursts":[{"Time":-1,"Cycles":0,"Interval":0,"Probability":3}]}}""", ps);
                Assert.Equal((0.001f, 0), (ps.Main.Duration, ps.Main.MaxParticles));
                Assert.Equal((90f, 0f), (ps.Shape.Angle, ps.Shape.Arc));
                var b = ps.Emission.GetBurst(0);
                // Each burst field has its own limit: time -1 becomes 0, cycles 0 becomes 1,
                // interval 0 becomes 0.0001 and probability 3 becomes 1.
                Assert.Equal((0f, 1, 0.0001f, 1f), (b.Time, b.Cycles, b.Interval, b.Probability));
                // Modules missing from the JSON keep their defaults and the system still runs.
                Assert.Equal(10f, ps.Emission.RateOverTime.Constant);
                Host.Step(2);
                break;
            case "physics material":
                // The material is not a component on obj, so a new one is created from the JSON
                // instead of being overwritten.
                var mat = JsonUtility.FromJson<PhysicsMaterial2D>("""{"m_Friction":-1,"m_Bounciness":-2}""");
                Assert.Equal((0f, 0f), (mat.Friction, mat.Bounciness));
                break;
            case "mesh collider":
                var mesh = obj.AddComponent<MeshCollider>();
                // Index 5 points past the two vertices. The mesh is expected to be refused as a
                // whole, leaving no triangles, and not trimmed to fit.
                JsonUtility.FromJsonOverwrite("""{"m_Vertices":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0}],"m_Triangles":[0,1,5]}""", mesh);
                Assert.Equal(0, mesh.TriangleCount);
                Assert.Contains(Errors, e => e.Text.Contains("mesh collider", StringComparison.Ordinal));
                // Returns instead of breaking because this case expects a logged error, and the
                // check after the switch demands none.
                return;
        }
        Assert.Empty(Errors);
    }

    // ---- read over live components: the work their setters do happens too ----

    [Fact]
    public void Reading_over_a_live_body_and_collider_reaches_the_solver()
    {
        var obj = new SceneObject("crate");
        var rb = obj.AddComponent<Rigidbody2D>();
        var box = obj.AddComponent<BoxCollider2D>();
        // The step puts body and collider into the simulation with their default settings, so the
        // JSON below changes live objects. The default box must not reach x = 1.5 yet.
        Host.Step();
        Assert.False(box.OverlapPoint(new Vector2(1.5f, 0f)));

        // A size of 4 reaches 2 units from the centre, so x = 1.5 falls inside. The overlap is
        // checked before any further step.
        JsonUtility.FromJsonOverwrite("""{"m_Size":{"x":4,"y":4},"m_IsTrigger":true}""", box);
        JsonUtility.FromJsonOverwrite("""{"m_BodyType":1}""", rb);

        Assert.True(box.OverlapPoint(new Vector2(1.5f, 0f)));
        // Read after the overwrite, because the body was still dynamic during the first step and
        // may already have moved.
        var y = rb.Position.Y;
        Host.Step(20);
        Assert.Equal(RigidbodyType2D.Kinematic, rb.BodyType);
        Assert.Equal(y, rb.Position.Y); // kinematic: gravity no longer pulls it
        var probe = new SceneObject("probe");
        probe.Transform.Position = new Vector3(1.5f, 1.5f, 0f);
        // Without gravity the probe stays at (1.5, 1.5), inside the enlarged box but outside the
        // default one.
        probe.AddComponent<Rigidbody2D>().GravityScale = 0f;
        probe.AddComponent<CircleCollider2D>().Radius = 0.1f;
        Host.Step(2);
        Assert.True(box.IsTouching(probe.GetComponent<CircleCollider2D>()!), "the trigger flag reached the solver");
        Assert.Empty(Errors);
    }
}
