/*
 * Exercises ParticleSystem by stepping the host in frames of 1/60 s and reading its counts, state
 * flags and live particles. NewSystem supplies a quiet system, with no emission rate and no start
 * speed by default, so a test switches on just what it examines. Play, Pause, Stop, Clear and Emit
 * show their effect on flags and counts at once, whereas bursts, rates, ageing and stop actions
 * run inside Host.Step. Step counts are therefore times: they are picked to land just before or
 * just after a lifetime, a burst or the end of a cycle.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

public class ParticleSystemTests : ParticleTest
{
    [Fact]
    public void A_burst_emits_its_count_at_once_and_only_once_per_cycle()
    {
        var ps = NewSystem(lifetime: 0.5f);
        ps.Main.Duration = 1f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 12));
        ps.Play();
        Host.Step();
        Assert.Equal(12, ps.ParticleCount);
        // Frame 21 is at 0.35 s, within the lifetime of 0.5 s and the cycle of 1 s, so a second
        // firing would show as more than 12.
        Host.Step(20);
        Assert.Equal(12, ps.ParticleCount);
        Host.Step(10); // 0.5 s lifetime is over
        Assert.Equal(0, ps.ParticleCount);
        // Frame 61 is just past the 1 s duration; the first 12 are dead, so the count is made up
        // of the second burst alone.
        Host.Step(30); // the loop comes round: the burst fires again
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Repeated_bursts_with_a_probability_and_a_random_count_are_the_same_on_every_run()
    {
        int[] Run()
        {
            using var host = new HeadlessHost(seed: 7);
            var ps = NewSystem(lifetime: 10f);
            // Up to five firings, at 0.1, 0.2, 0.3, 0.4 and 0.5 s, each passing a 0.7 chance and
            // then adding 2 to 6 particles.
            ps.Emission.SetBursts(new ParticleBurst(0.1f, new MinMaxCurve(2f, 6f), cycles: 5, interval: 0.1f) { Probability = 0.7f });
            ps.Play();
            var counts = new int[40];
            for (int i = 0; i < counts.Length; i++)
            {
                host.Step();
                counts[i] = ps.ParticleCount;
            }
            return counts;
        }
        // Closes the base class's host first, so that each run steps with its own seeded host as
        // the only open one.
        Host.Dispose();
        var a = Run();
        Assert.Equal(a, Run());
        // Index 4 holds the count after five steps, about 0.083 s.
        Assert.Equal(0, a[4]); // nothing before 0.1 s
        // After 40 frames all five firings are past and nothing has died, so the most is 5 × 6 =
        // 30. The least is a single firing of 2.
        Assert.InRange(a[^1], 2, 30);
    }

    [Fact]
    public void Rate_over_time_carries_fractions_so_the_count_is_exact()
    {
        var ps = NewSystem(lifetime: 100f);
        ps.Emission.RateOverTime = 10f;
        ps.Play();
        // Each frame is due 10 / 60, a sixth of a particle. Rounding per frame would give none at
        // all; carrying the remainder gives 10 after 60 frames and 25 after 150.
        Host.Step(60);
        Assert.Equal(10, ps.ParticleCount);
        Host.Step(90);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void Particles_born_inside_a_frame_are_aged_by_the_rest_of_it()
    {
        var ps = NewSystem(lifetime: 100f, speed: 1f);
        ps.Shape.Enabled = false; // all along +z from the origin
        ps.Emission.RateOverTime = 120f; // two per frame at 60 frames a second
        ps.Play();
        Host.Step();
        // Sorted, so the test does not depend on the order in which the two are stored.
        var z = ps.LiveParticles.ToArray().Select(p => p.Position.Z).OrderBy(v => v).ToArray();
        Assert.Equal(2, z.Length);
        Assert.Equal(0f, z[0], 5);
        // One particle is born at the end of the frame and has not moved; the other is born
        // halfway and travels for 1/120 s at speed 1.
        Assert.Equal(1f / 120f, z[1], 5);
    }

    [Fact]
    public void After_Stop_emission_ends_but_live_particles_finish_their_lives()
    {
        var ps = NewSystem(lifetime: 1f);
        ps.Emission.RateOverTime = 60f;
        ps.Play();
        Host.Step(30);
        int live = ps.ParticleCount;
        // One particle is due per frame, and float rounding may push the thirtieth into the next
        // frame.
        Assert.InRange(live, 29, 30);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // Eighty frames outlast the 1 s lifetime. The count may only fall, since a rise would mean
        // that emission went on.
        for (int i = 0; i < 80; i++)
        {
            Host.Step();
            Assert.True(ps.ParticleCount <= live);
            live = ps.ParticleCount;
        }
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Stop_with_clear_removes_the_particles_at_once()
    {
        var ps = NewSystem();
        ps.Emit(5);
        ps.Play();
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_at_its_duration_and_stops_playing_when_empty()
    {
        var ps = NewSystem(lifetime: 0.5f);
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Emission.RateOverTime = 30f;
        ps.Play();
        // Frame 59 is at 0.983 s, the last stretch before the 1 s duration.
        Host.Step(59);
        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.Time, 0.98f, 0.99f);
        Host.Step(2);
        Assert.False(ps.IsEmitting);
        // Emission is over but particles remain, and a system counts as playing until they are
        // gone. Its time stays at exactly the duration and does not run past it.
        Assert.True(ps.IsPlaying);
        Assert.Equal(1f, ps.Time);
        // This makes 92 frames, 1.53 s: particles born near 1 s have used up their 0.5 s.
        Host.Step(31);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    public enum Outcome { Nothing, Inactive, Destroyed, Called }

    [Theory]
    [InlineData(ParticleStopAction.None, Outcome.Nothing)]
    [InlineData(ParticleStopAction.Disable, Outcome.Inactive)]
    [InlineData(ParticleStopAction.Destroy, Outcome.Destroyed)]
    [InlineData(ParticleStopAction.Callback, Outcome.Called)]
    public void The_stop_action_runs_once_the_last_particle_of_a_stopped_system_has_died(ParticleStopAction action, Outcome outcome)
    {
        var ps = NewSystem(lifetime: 0.25f);
        ps.Main.StopAction = action;
        var counter = ps.SceneObject.AddComponent<StoppedCounter>();
        // A handler on an unrelated object, which the callback must not reach.
        var elsewhere = new SceneObject("other").AddComponent<StoppedCounter>();
        ps.Play();
        ps.Emit(3);
        Host.Step(2);
        ps.Stop();
        // Seven frames in all, 0.117 s of a 0.25 s lifetime, so the stop action must still be
        // waiting.
        Host.Step(5);
        Assert.True(ps.SceneObject.ActiveSelf && ps.Exists() && counter.Calls == 0); // particles still alive
        Host.Step(20);

        Assert.Equal(outcome == Outcome.Destroyed, !ps.SceneObject.Exists());
        Assert.Equal(outcome == Outcome.Inactive, ps.SceneObject.Exists() && !ps.SceneObject.ActiveSelf);
        // Calls is a plain field, so it can be read even when the object has been destroyed.
        Assert.Equal(outcome == Outcome.Called ? 1 : 0, counter.Calls);
        Assert.Equal(0, elsewhere.Calls);
        // More frames on the finished system, to show that the action does not repeat.
        Host.Step(10);
        Assert.Equal(outcome == Outcome.Called ? 1 : 0, counter.Calls);
    }

    [Fact]
    public void The_callback_also_comes_after_a_non_looping_cycle_runs_out_and_survives_a_throwing_handler()
    {
        var ps = NewSystem(lifetime: 0.1f);
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StopAction = ParticleStopAction.Callback;
        ps.Emission.SetBursts(new ParticleBurst(0f, 4));
        // Added ahead of the counter, so an exception that escaped from it could cost the counter
        // its call.
        ps.SceneObject.AddComponent<Thrower>();
        var counter = ps.SceneObject.AddComponent<StoppedCounter>();
        ps.Play();
        // The particles died at 0.1 s, yet at frame 29 (0.483 s) no callback has come: the 0.5 s
        // cycle must run out as well. Frame 31 is past it.
        Host.Step(29);
        Assert.Equal(0, counter.Calls);
        Host.Step(2);
        Assert.Equal(1, counter.Calls);
        Assert.Contains(Errors, m => m.Exception is InvalidOperationException && m.Context is Thrower);
    }

    sealed class Thrower : Behaviour, IParticleSystemStoppedHandler
    {
        public void OnParticleSystemStopped() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Stopping_right_after_adding_cancels_play_on_awake()
    {
        // Made without NewSystem, which would switch play on awake off and leave nothing to
        // cancel.
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Stop();
        Host.Step();
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_was_never_playing_runs_no_stop_action()
    {
        var ps = NewSystem(lifetime: 0.1f);
        ps.Main.StopAction = ParticleStopAction.Callback;
        var counter = ps.SceneObject.AddComponent<StoppedCounter>();
        // Emit adds particles without starting the system, so Stop has no playing state to end and
        // the particles die without a callback.
        ps.Emit(2);
        ps.Stop();
        Host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, counter.Calls);
    }

    /// <summary>
    /// The particle is born at the origin, then the parent moves to x = 5 and the custom frame to x
    /// = -3. A local particle goes with the emitter, a world one stays at 0 and a custom one goes
    /// with the frame.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Custom, -3f)]
    public void Particles_follow_their_simulation_space_under_a_moving_parent(ParticleSimulationSpace space, float expectedX)
    {
        var parent = new SceneObject("parent");
        var frame = new SceneObject("frame");
        var ps = NewSystem(lifetime: 10f);
        ps.Transform.SetParent(parent.Transform, false);
        ps.Shape.Enabled = false;
        ps.Main.SimulationSpace = space;
        ps.Main.CustomSimulationSpace = frame.Transform;
        ps.Emit(1);
        Assert.Equal(Vector3.Zero, ScenePosition(ps, 0));

        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        frame.Transform.Position = new Vector3(-3f, 0f, 0f);
        Host.Step();
        Assert.Equal(expectedX, ScenePosition(ps, 0).X, 5);

        // New particles start at the emitter wherever the space is.
        ps.Emit(1);
        Assert.Equal(5f, ScenePosition(ps, 1).X, 5);
    }

    [Fact]
    public void World_space_particles_start_where_the_rotated_scaled_emitter_puts_them()
    {
        var ps = NewSystem(lifetime: 10f, speed: 2f);
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.ShapeType = ParticleShapeType.Edge;
        ps.Shape.Radius = 0f; // a single point on the edge, heading along +y
        ps.Shape.Position = new Vector3(1f, 0f, 0f);
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        ps.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        ps.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The shape offset (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
        // moved to (10, 2, 0). The velocity is turned the same way but not scaled, so its length
        // stays 2 and does not become 4.
        ps.Emit(1);
        var p = ps.LiveParticles[0];
        Assert.Equal(10f, p.Position.X, 4);
        Assert.Equal(2f, p.Position.Y, 4);
        Assert.Equal(-2f, p.Velocity.X, 4); // +y turned by 90 degrees, speed kept
        Assert.Equal(0f, p.Velocity.Y, 4);
    }

    [Fact]
    public void Child_systems_play_pause_and_stop_with_their_parent()
    {
        var parent = NewSystem("parent", lifetime: 5f);
        var child = NewSystem("child", lifetime: 5f);
        child.Transform.SetParent(parent.Transform);
        child.Emission.RateOverTime = 60f;

        parent.Play();
        Assert.True(child.IsPlaying);
        Host.Step(10);
        // The parent has no rate or burst of its own, so the particles below come from the child
        // being played through it.
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.ParticleCount > 0);

        parent.Pause();
        Assert.True(child.IsPaused);
        int held = child.ParticleCount;
        Host.Step(5);
        Assert.Equal(held, child.ParticleCount);

        parent.Play(); // resumes
        Assert.False(child.IsPaused);
        parent.Stop();
        Assert.False(child.IsEmitting);
        // Stop leaves the child's particles alive, and they keep the parent alive only when
        // children are counted.
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // Clear reaches the children even though the child was left out of the Play before it.
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_switching_off_empties_the_system()
    {
        var obj = new SceneObject("fx");
        // Inactive while it is set up, so that activation is what triggers play on awake.
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Emission.SetBursts(new ParticleBurst(0f, 3));
        ps.Emission.RateOverTime = 0f;
        obj.SetActive(true);
        Host.Step(); // starts with the first step, so settings made after adding it count
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount);

        obj.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        ps.Play(); // does nothing on an inactive object
        Assert.False(ps.IsPlaying);
        obj.SetActive(true);
        Host.Step();
        // Switching on again starts a fresh cycle: the burst fires anew into an emptied system,
        // giving 3 and not 6.
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Get_and_set_particles_read_and_replace_the_live_ones()
    {
        var ps = NewSystem(lifetime: 10f);
        ps.Main.MaxParticles = 8;
        ps.Emit(5);
        var buffer = new Particle[8];
        // The result is the number written: limited by the live particles here and by the array's
        // length in the next call.
        Assert.Equal(5, ps.GetParticles(buffer));
        Assert.Equal(3, ps.GetParticles(new Particle[3]));

        for (int i = 0; i < 5; i++) buffer[i].Position = new Vector3(i, 0f, 7f);
        // Replaces the whole set with the first four entries, so the fifth particle is gone.
        ps.SetParticles(buffer, 4);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(new Vector3(3f, 0f, 7f), ps.LiveParticles[3].Position);

        ps.SetParticles(new Particle[20], 20); // capped at the maximum, and these have no life left
        // Lifeless particles still count until the next step removes them.
        Assert.Equal(8, ps.ParticleCount);
        Host.Step();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emit_works_on_a_stopped_system_and_stops_at_the_maximum()
    {
        var ps = NewSystem(lifetime: 1f);
        ps.Main.MaxParticles = 10;
        ps.Emit(4);
        Assert.Equal(4, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        ps.Emit(100);
        Assert.Equal(10, ps.ParticleCount);
        ps.Main.MaxParticles = 6;
        // Lowering the maximum trims the live particles at once, without a step.
        Assert.Equal(6, ps.ParticleCount);
        // Particles age and die although the system was never played; 61 frames exceed the 1 s
        // lifetime.
        Host.Step(61);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Lifetime_modules_and_gravity_shape_each_particle()
    {
        var ps = NewSystem(lifetime: 1f);
        ps.Shape.Enabled = false;
        ps.Main.StartSize = 2f;
        ps.Main.StartColor = new Color(1f, 0.5f, 1f, 1f);
        ps.Main.GravityModifier = 1f;
        ps.SizeOverLifetime.Enabled = true;
        // The curve falls from 1 to 0 over a particle's life and multiplies its start size.
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.ColorOverLifetime.Enabled = true;
        var fade = new ColorGradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.ColorOverLifetime.Color = new MinMaxGradient(fade);
        ps.RotationOverLifetime.Enabled = true;
        ps.RotationOverLifetime.AngularVelocity = 90f;
        ps.Emit(1);
        Assert.Equal(2f, ps.LiveParticles[0].Size);

        // Thirty frames are half of the 1 s life: size 2 × 0.5 = 1, alpha 1 × 0.5, rotation 90 ×
        // 0.5 = 45 and fall speed 9.81 × 0.5. Green stays 0.5 because the gradient's white
        // multiplies the start colour.
        Host.Step(30);
        var p = ps.LiveParticles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.5f).A, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(45f, p.Rotation, 2);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 3);
    }

    [Fact]
    public void A_paused_system_holds_its_particles_and_time()
    {
        var ps = NewSystem(lifetime: 1f, speed: 1f);
        ps.Emission.RateOverTime = 30f;
        ps.Play();
        Host.Step(10);
        ps.Pause();
        var before = ps.LiveParticles.ToArray();
        float time = ps.Time;
        // At 30 a second, these 30 frames would add 15 particles if the pause did not hold.
        Host.Step(30);
        Assert.Equal(before, ps.LiveParticles.ToArray());
        Assert.Equal(time, ps.Time);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        ps.Play();
        Host.Step();
        // Play goes on from the held time by a single frame; the paused frames are not made up.
        Assert.Equal(time + 1f / 60f, ps.Time, 5);
    }

    [Fact]
    public void A_fixed_seed_replays_the_same_particles_and_auto_seeds_follow_the_shared_source()
    {
        var ps = NewSystem(lifetime: 5f, speed: 3f);
        ps.Shape.ShapeType = ParticleShapeType.Sphere;
        ps.Main.StartSize = new MinMaxCurve(0.5f, 2f);
        ps.Emission.SetBursts(new ParticleBurst(0f, 20));
        ps.Main.AutoRandomSeed = false;
        ps.Main.RandomSeed = 1234;
        ps.Play();
        Host.Step(3);
        var first = ps.LiveParticles.ToArray();
        // Clearing as well as stopping makes the next Play begin a new run from the seed, with no
        // particles left over to spoil the comparison.
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        Host.Step(3);
        Assert.Equal(first, ps.LiveParticles.ToArray());

        ps.Main.AutoRandomSeed = true;
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        // Automatic seeds are drawn from RandomSource, so it must be put back to the same state
        // before each Play for the two runs to match.
        RandomSource.Seed(99);
        ps.Play();
        Host.Step(3);
        var auto = ps.LiveParticles.ToArray();
        Assert.NotEqual(first, auto);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        RandomSource.Seed(99);
        ps.Play();
        Host.Step(3);
        Assert.Equal(auto, ps.LiveParticles.ToArray());
    }

    [Fact]
    public void Setting_the_duration_and_time_while_playing_moves_the_cycle()
    {
        var ps = NewSystem(lifetime: 10f);
        ps.Main.Loop = false;
        ps.Emission.SetBursts(new ParticleBurst(0.5f, 2), new ParticleBurst(1.5f, 3));
        ps.Play();
        ps.Time = 1f; // the first burst is behind
        // The time goes from 1 to 1.517 s, past the burst at 1.5 s. Its 3 particles are the only
        // ones, as the jump does not fire the skipped burst.
        Host.Step(31);
        Assert.Equal(3, ps.ParticleCount);
        ps.Main.Duration = 1.6f;
        // Six more frames would reach 1.617 s, so the cycle ends and the time is held at the new
        // duration.
        Host.Step(6);
        Assert.False(ps.IsEmitting);
        Assert.Equal(1.6f, ps.Time);
        ps.Main.Duration = 0f;
        // A zero duration is raised to a floor of 0.001.
        Assert.Equal(0.001f, ps.Main.Duration);
    }

    [Fact]
    public void Emission_switched_off_emits_nothing_and_live_particles_go_on()
    {
        var ps = NewSystem(lifetime: 2f);
        ps.Emission.RateOverTime = 60f;
        ps.Play();
        Host.Step(10);
        ps.Emission.Enabled = false;
        int count = ps.ParticleCount;
        // Twenty frames in all are far short of the 2 s lifetime, so the count can change only
        // through emission.
        Host.Step(10);
        Assert.Equal(count, ps.ParticleCount);
        // IsEmitting follows the play state and not the module's switch.
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Rate_over_distance_emits_as_the_object_moves()
    {
        var ps = NewSystem(lifetime: 10f);
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverDistance = 2f;
        ps.Play();
        // Settles the starting position, so the move below is measured from the origin.
        Host.Step();
        ps.Transform.Position = new Vector3(3f, 4f, 0f);
        // The move is 5 units long (3, 4, 5), and 2 particles per unit make 10. The step after it
        // covers no distance and adds none.
        Host.Step();
        Assert.Equal(10, ps.ParticleCount);
        Host.Step();
        Assert.Equal(10, ps.ParticleCount);
    }
}
