/*
 * Checks the life of particle effects that play by cloning a template, and the components that
 * trigger them. Template and Emitter build the particle system to copy, and Effect builds the
 * ParallaxParticles that clones it on Play and exposes the newest clone as CurrentSystem. Tests
 * keep a reference to an earlier clone, advance time with Frames, and compare it with the current
 * one. The timings rest on 60 frames a second, one second of emission and particles that live half
 * a second, so a clone left alone is done after about 90 frames.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects;
using WendlePlayset.Parallax;
using WendlePlayset.Sockets;
using WendleTouch;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class ParticleEffectTests : SocketTest
{
    /// <summary>A template that emits 20 still particles a second for 1 s, each living 0.5 s, with one child system.</summary>
    static ParticleSystem Template(string name = "Sparkles", bool withLayer = true, bool withChild = false)
    {
        // Placed far from the effects, which the tests leave at the origin, and given its own
        // layer unless a test needs a clone that lacks one.
        var obj = Make(name, null, 50f, 50f);
        if (withLayer) obj.AddComponent<Layer>();
        var ps = Emitter(obj);
        if (withChild) Emitter(Make("Glints", obj)).Main.MaxParticles = 40;
        return ps;
    }

    static ParticleSystem Emitter(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        // Without this the template could emit by itself, and a playing system would no longer
        // prove that a trigger or a Play call started it.
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = 0.5f;
        // Still particles change position only when something else moves them, which the depth and
        // parallax tests rely on for their exact numbers.
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 20f;
        return ps;
    }

    static ParallaxParticles Effect(SceneObject parent, ParticleSystem? template, bool withLayer = true)
    {
        var obj = Make("Effect", parent);
        if (withLayer) obj.AddComponent<Layer>();
        var effect = obj.AddComponent<ParallaxParticles>();
        effect.ParticleSystem = template;
        return effect;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Step();
    }

    [Fact]
    public void Every_play_makes_a_clone_that_removes_itself_once_its_particles_died()
    {
        var yard = Make("Yard");
        yard.AddComponent<Layer>();
        var effect = Effect(yard, Template());
        // Stop and Pause before the first Play must do nothing: no clone exists yet and none may
        // be made.
        effect.Stop();
        effect.Pause();
        Assert.Null(effect.CurrentSystem);

        effect.Play();
        var first = effect.CurrentSystem!;
        Assert.Equal("Particle : Effect", first.SceneObject.Name);
        Assert.Same(effect.Transform, first.Transform.Parent);
        var layer = effect.GetComponent<Layer>()!;
        // The last child of the effect's layer is the front one, so the clone has to be added at
        // the end.
        Assert.Same(first.GetComponent<Layer>(), layer.GetChildAt(layer.ChildCount - 1));
        Assert.Equal(ParticleSimulationSpace.Custom, first.Main.SimulationSpace);
        // There is no ParallaxTransform above the effect and no default space is set, so the clone
        // simulates relative to the effect itself.
        Assert.Same(effect.Transform, first.Main.CustomSimulationSpace);
        Frames(10);

        effect.Play();
        var second = effect.CurrentSystem!;
        Assert.NotSame(first, second);
        // A second Play stops the first clone's emission without clearing it; particles already in
        // the air live out their time.
        Assert.False(first.IsEmitting);
        Assert.True(first.IsAlive(true));
        Assert.True(second.IsPlaying);

        // 40 frames are about 0.67 s: longer than the 0.5 s the first clone's last particles need,
        // but within the second clone's 1 s of emission.
        Frames(40); // the first's last particle dies 0.5 s after its stop
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        // The second clone is now 100 frames old, past the 90 it needs for 1 s of emission and 0.5
        // s of particle life.
        Frames(60);
        Assert.False(second.Exists());
        Assert.Equal(0, effect.Transform.ChildCount);
    }

    [Theory]
    [InlineData(false, true, true, "Trying to instantiate a null Parallax Particle system on Effect.")]
    [InlineData(true, false, true, "Particle object must have a layer!")]
    [InlineData(true, true, false, "Particles' parent must have a layer!")]
    public void A_clone_that_cannot_play_warns_and_leaves_nothing_behind(bool template, bool cloneLayer, bool ownLayer, string warning)
    {
        var effect = Effect(Make("Yard"), template ? Template(withLayer: cloneLayer) : null, ownLayer);

        effect.Play();
        // The child count is read one frame later, so a clone whose removal waits for the end of
        // the frame is gone by then.
        Host.Step();

        Assert.Null(effect.CurrentSystem);
        Assert.Equal(warning, Assert.Single(Warnings));
        Assert.Equal(0, effect.Transform.ChildCount);
    }

    [Fact]
    public void Clones_simulate_in_the_nearest_parallax_layer_else_the_default_space()
    {
        var space = Make("Space").AddComponent<ParallaxTransform>();
        var plain = Effect(Make("Plain"), Template());
        plain.DefaultParallaxSpace = space;
        var far = Make("Far");
        var farLayer = far.AddComponent<ParallaxTransform>();
        var inLayer = Effect(Make("Tree", far), Template());
        // The default is set here too, to show that a ParallaxTransform higher up the tree, here
        // on the grandparent Far, wins over it.
        inLayer.DefaultParallaxSpace = space;

        plain.Play();
        inLayer.Play();

        Assert.Same(space.Transform, plain.CurrentSystem!.Main.CustomSimulationSpace);
        Assert.Same(farLayer.Transform, inLayer.CurrentSystem!.Main.CustomSimulationSpace);
    }

    [Fact]
    public void Live_particles_take_the_depth_of_a_layer_seen_from_the_simulation_frame()
    {
        var effect = Effect(Make("Yard"), Template());
        effect.Play();
        Frames(5);
        var ps = effect.CurrentSystem!;
        var frameObj = Make("Frame");
        frameObj.Transform.Position = new Vector3(0f, 0f, 2f);
        // Particle positions are measured in this frame. The target at z 5 seen from a frame at z
        // 2 gives 3, not 5.
        ps.Main.CustomSimulationSpace = frameObj.Transform;
        var at = Make("At");
        at.Transform.Position = new Vector3(0f, 0f, 5f);

        effect.SetDepth(ps, at.Transform);

        // Keeps the loop below from passing on an empty list; five frames at 20 particles a second
        // are enough for one to exist.
        Assert.NotEqual(0, ps.ParticleCount);
        foreach (var p in ps.LiveParticles) Assert.Equal(3f, p.Position.Z, 4);
        effect.SetDepth(ps, null); // nothing to do, nothing thrown
    }

    [Fact]
    public void Child_systems_move_with_the_parallax_layer_and_destroyed_ones_drop_out()
    {
        var projector = Make("Projector");
        projector.AddComponent<ParallaxTransform>();
        projector.AddComponent<ParallaxProjector>().Configure(10f, Vector2.Zero);
        var layerObj = Make("Layer", projector);
        var parallax = layerObj.AddComponent<ParallaxTransform>();
        _ = parallax.ParallaxParent;
        layerObj.AddComponent<Layer>();
        var effect = Effect(layerObj, Template(withChild: true));
        effect.FixSubEmitterParallax = true;

        effect.Play();
        var child = effect.CurrentSystem!.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(new[] { child }, effect.SubEmitters);
        // A child system in world space does not follow the layer by itself, so the effect has to
        // shift its live particles whenever the layer moves.
        Assert.Equal(ParticleSimulationSpace.World, child.Main.SimulationSpace);
        Frames(5);
        float before = child.LiveParticles[0].Position.X;

        parallax.LocalParallaxPosition = new Vector2(2.5f, 0f); // depth 0 projects one to one
        parallax.ApplyParallaxPosition();
        Assert.Equal(before + 2.5f, child.LiveParticles[0].Position.X, 4);
        parallax.LocalParallaxPosition = new Vector2(3f, 0f);
        parallax.ApplyParallaxPosition();
        // The second move adds only the change, 3 - 2.5 = 0.5. Adding the full layer position
        // again would give 5.5. No frame runs between the readings, so the simulation has no part
        // in the shift.
        Assert.Equal(before + 3f, child.LiveParticles[0].Position.X, 4); // measured from the last correction

        EngineObject.DestroyImmediate(effect.CurrentSystem!.SceneObject);
        parallax.LocalParallaxPosition = new Vector2(4f, 0f);
        // The walk after the destroy is what removes the dead child from SubEmitters, and it must
        // not trip over it.
        parallax.ApplyParallaxPosition();
        Assert.Empty(effect.SubEmitters);
    }

    [Theory]
    [InlineData(30, true)]   // 0.5 s of emission left: a new clone carries it on
    [InlineData(70, false)]  // emission ran out: nothing new
    public void A_piece_moved_to_another_socket_carries_on_emitting_for_the_time_left(int frames, bool handedOver)
    {
        var a = MakeSocket("A", null, -3f);
        var b = MakeSocket("B", null, 3f);
        var piece = MakePiece("Star");
        a.Attach(piece);
        var effect = Effect(piece.SceneObject, Template());
        // Through this link the effect learns that its piece was detached or attached.
        effect.Socketable = piece.Socketable;
        effect.Play();
        var first = effect.CurrentSystem!;
        Frames(frames);

        a.Detach(piece);
        Assert.Same(a.Transform, first.Transform.Parent); // what is in the air stays behind
        b.Attach(piece);

        if (!handedOver)
        {
            // After 70 frames, about 1.17 s, emission is over but the last particles live until
            // 1.5 s, so the old clone still exists and remains the current one.
            Assert.Same(first, effect.CurrentSystem);
            return;
        }
        var next = effect.CurrentSystem!;
        Assert.NotSame(first, next);
        Assert.Same(effect.Transform, next.Transform.Parent);
        Assert.True(next.IsEmitting);
        Assert.False(first.IsEmitting);
        // The new clone gets only the rest of the emission time. After 30 frames the first has run
        // about 0.5 s, which leaves 1 - 0.5 = 0.5 s.
        Assert.Equal(1f - first.Time, next.Main.Duration, 3);
    }

    [Fact]
    public void A_giver_gives_each_landing_piece_its_own_effect_and_replays_it_for_the_same_template()
    {
        var sparkles = Template("Sparkles");
        var bubbles = Template("Bubbles");
        var pond = MakeSocket("Pond");
        var giverObj = Make("Giver", pond.SceneObject);
        giverObj.AddComponent<Layer>();
        var source = giverObj.AddComponent<ParallaxParticles>();
        source.ParticleSystem = sparkles;
        var giver = giverObj.AddComponent<ParticleGiver>();
        giver.ParallaxParticles = source;
        giver.OnAttach = ParticleGiver.TriggerType.Give;
        giver.AddToFront = true;
        // AddComponent enabled the giver while its trigger was still unset, so it is switched off
        // and on to subscribe again.
        giver.Enabled = false;
        giver.Enabled = true; // subscribes with the trigger set
        var piece = MakePiece("Duck");

        pond.Attach(piece);
        // The effect given to a piece is looked up in a static map keyed by its Socketable. The
        // checks below follow one entry as it is made, reused, replaced and dropped.
        var given = ParticleGiver.GivenParticles(piece.Socketable!)!;
        Assert.Equal("Sparkles particle system from: Giver", given.SceneObject.Name);
        var pieceLayer = piece.Socketable!.Layer!;
        Assert.Same(given.GetComponent<Layer>(), pieceLayer.GetChildAt(pieceLayer.ChildCount - 1));
        Assert.True(given.CurrentSystem!.IsPlaying);
        var firstClone = given.CurrentSystem;

        pond.Detach(piece);
        pond.Attach(piece); // same template: the same effect plays again
        Assert.Same(given, ParticleGiver.GivenParticles(piece.Socketable!));
        Assert.NotSame(firstClone, given.CurrentSystem);

        source.ParticleSystem = bubbles;
        pond.Detach(piece);
        pond.Attach(piece); // another template: the entry is replaced
        var other = ParticleGiver.GivenParticles(piece.Socketable!)!;
        Assert.NotSame(given, other);
        Assert.Equal("Bubbles particle system from: Giver", other.SceneObject.Name);

        // Kept in a local because the map is asked for this key after the piece itself has been
        // destroyed.
        var socketable = piece.Socketable!;
        EngineObject.DestroyImmediate(piece.SceneObject);
        Assert.Null(ParticleGiver.GivenParticles(socketable)); // a destroyed piece's entry goes when the map is read

        giver.ParallaxParticles = null;
        // With no source to copy, the giver logs an error that names itself and does not throw.
        giver.GiveSocketableParticles(MakePiece("Core").Socketable!);
        Assert.Contains(Logged, m => m.Level == LogLevel.Error && m.Text == "ParticleGiver has null ParallaxParticles: Giver");
    }

    [Theory]
    // steps on two pieces in a watched tray: x/y grab one, X/Y release it, d detach x, a attach it again;
    // seen after each: P a new clone plays, S the clone stops, - nothing
    [InlineData("x X", "P S", 0)]
    [InlineData("x y X", "P P -", 1)]    // overlapping grabs: the release waits for the last one
    [InlineData("x y X Y", "P P - S", 0)]
    [InlineData("x d", "P S", 0)]        // leaving the tray counts as a release
    [InlineData("d x", "- -", 0)]        // and a piece gone from the tray is not watched any more
    [InlineData("d a x", "- - P", 1)]    // a release never grabbed leaves the count at 0, not below
    public void Grabs_are_counted_so_only_the_last_release_triggers(string steps, string seen, int count)
    {
        var tray = MakeSocket("Tray");
        var effect = Effect(Make("Yard"), Template());
        var onGrab = effect.SceneObject.AddComponent<ParticlesOnGrab>();
        // Triggers, effect and sockets are set while the component is disabled, so enabling it
        // subscribes with the full setup. The pieces enter the tray only afterwards and have to be
        // picked up from its attach events.
        onGrab.Enabled = false;
        onGrab.TriggerOnGrab = ParticlesOnGrab.TriggerType.Play;
        onGrab.TriggerOnRelease = ParticlesOnGrab.TriggerType.Stop;
        onGrab.ParallaxParticles = effect;
        onGrab.GrabbableSockets.Add(tray);
        onGrab.Enabled = true;
        var x = Held("x");
        var y = Held("y");
        tray.Attach(x);
        tray.Attach(y);
        // Two identifiers let both pieces be held at once. A release looks up the touch that
        // grabbed the piece, hence the lower-case key.
        var touches = new Dictionary<char, Touch> { ['x'] = new Touch { Identifier = 1 }, ['y'] = new Touch { Identifier = 2 } };

        var heard = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            var before = effect.CurrentSystem;
            bool wasEmitting = before.Exists() && before!.IsEmitting;
            char c = step[0];
            // For the steps d and a this picks y, but those cases name x directly and ignore it.
            var piece = char.ToLowerInvariant(c) == 'x' ? x : y;
            switch (c)
            {
                case 'x' or 'y': piece.Grabbable!.Grab(Camera, touches[c]); break;
                case 'X' or 'Y': piece.Grabbable!.Release(touches[char.ToLowerInvariant(c)]); break;
                case 'd': tray.Detach(x); break;
                case 'a': tray.Attach(x); break;
            }
            // A changed reference means a new clone. A stop counts only if the clone was emitting
            // before the step, which also keeps a missing clone from being read. No frames run in
            // between, so nothing ends by itself.
            heard.Add(effect.CurrentSystem != before ? "P" : wasEmitting && !effect.CurrentSystem!.IsEmitting ? "S" : "-");
        }

        Assert.Equal(seen, string.Join(' ', heard));
        Assert.Equal(count, onGrab.GrabCount);
    }

    static HeldPiece Held(string name)
    {
        var obj = Make(name);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        obj.AddComponent<Grabbable>();
        return obj.AddComponent<HeldPiece>();
    }

    [Fact]
    public void An_unarmed_enable_trigger_skips_one_enable()
    {
        var effect = Effect(Make("Yard"), Template());
        var onEnable = effect.SceneObject.AddComponent<ParticlesOnEnable>();
        onEnable.Enabled = false;
        onEnable.TriggerOnEnable = ParticlesOnEnable.TriggerType.Play;
        onEnable.TriggerOnDisable = ParticlesOnEnable.TriggerType.Stop;
        onEnable.ParallaxParticles = effect;

        // The flag swallows the next enable and is cleared by the time the component is disabled
        // again, so the second enable plays as usual.
        onEnable.Unarmed = true;
        onEnable.Enabled = true;
        Assert.Null(effect.CurrentSystem);

        onEnable.Enabled = false;
        Assert.False(onEnable.Unarmed);
        onEnable.Enabled = true;
        var first = effect.CurrentSystem!;
        Assert.True(first.IsPlaying);
        onEnable.Enabled = false;
        Assert.False(first.IsEmitting);
    }
}

/// <summary>A piece that can sit in a socket and be grabbed.</summary>
public sealed class HeldPiece : Behaviour, ISocketable, IGrabbable
{
    /// <summary>
    /// Looked up on every read, so nothing is cached and the result is null while the object has no
    /// such component.
    /// </summary>
    public Socketable? Socketable => GetComponent<Socketable>();
    public Moveable? Moveable => GetComponent<Moveable>();
    public float Mass => 1f;
    public Grabbable? Grabbable => GetComponent<Grabbable>();
}
