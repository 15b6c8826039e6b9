/*
 * Checks the sun's pull on the stalk, the beam's mesh and pulse, the hose with its drops and
 * splashes, and how water bounces off a head. Helper methods build a small scene for each subject;
 * some tests then pass a chosen dt straight to Shine or Step, and others run whole frames through
 * the host. Drops and splashes go round in a loop: spent ones sleep under the hose and are counted
 * there, and the next spawn takes a sleeping one before it makes a new copy. A reused object must
 * therefore start in the same state as a new one.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests.Garden;

public class SunAndHoseTests : GardenTest
{
    TheSun SunOverStalk()
    {
        BuildGarden();
        var sun = On<TheSun>("Sun", new Vector3(0f, 0f, 0f));
        sun.Plant = Plant;
        Plant.Enabled = false; // hold the growth still so the pull can be read
        // Full growth without any seed planted; tests that need the goal to move must also land a
        // seed.
        Plant.GrowPercent = 1f;
        Plant.Mover_EndPoint!.ForcePosition(new Vector3(-1f, 0f, 0f)); // the tip at (-1, -2) in the scene
        return sun;
    }

    [Fact]
    public void The_suns_pull_fades_in_over_a_third_of_a_second_and_drops_to_zero_when_it_is_switched_off()
    {
        var sun = SunOverStalk();
        sun.AttractForce = 2f;
        sun.Activate();
        // The gap from the tip at (-1, -2) to the sun at (0, 0) is (1, 2). The pull in x is
        // intensity x force x gap, 0.3 x 2 x 1 = 0.6 after this step.
        sun.Shine(0.1f);
        AssertNear(0.3f, sun.AttractIntensity, "3 x dt");
        AssertNear(0.3f * 2f, Plant.AttractorForce.X, "pull fading in");
        // Five steps of 0.3 would make 1.5, so this also checks the cap at 1.
        for (int i = 0; i < 4; i++) sun.Shine(0.1f);
        Assert.Equal(1f, sun.AttractIntensity);
        AssertNear(1f * 2f, Plant.AttractorForce.X, "x: the whole gap");
        // The three factors are a seventh, the gap of 2 and the force of 2, giving 0.572.
        AssertNear(0.143f * 2f * 2f, Plant.AttractorForce.Y, "y: a seventh of the gap");
        Assert.Equal(0f, Plant.AttractorForce.Z);

        sun.Deactivate();
        float goal = Plant.GoToPercent;
        // The fade works only on the way in: the first step after switching off clears both pull
        // and intensity, and adds no growth.
        sun.Shine(0.1f);
        Assert.Equal(Vector3.Zero, Plant.AttractorForce);
        Assert.Equal(0f, sun.AttractIntensity);
        Assert.Equal(goal, Plant.GoToPercent);
    }

    [Fact]
    public void The_shining_sun_grows_a_ready_plant_by_its_speed_each_frame()
    {
        var sun = SunOverStalk();
        // Without a ready seed in the pot the plant would ignore the sunshine and the goal would
        // stay at 0.
        ReadySeed(KindA);
        sun.GrowSpeed = 0.05f;
        sun.Activate();
        sun.Shine(0.5f);
        sun.Shine(0.5f);
        // Each step adds 0.05 x 0.5 = 0.025. The goal moves although the plant is disabled,
        // because Shine calls the plant directly and does not wait for its update.
        AssertNear(0.05f, Plant.GoToPercent, "GrowSpeed x dt, twice");
    }

    SunshineBeam Beam(Vector3 center, Vector3 left, Vector3 right, out TheSun sun)
    {
        sun = On<TheSun>("Sun", new Vector3(1f, 1f, 0f));
        var beam = On<SunshineBeam>("Beam", default, sun.Transform);
        beam.TheSun = sun;
        beam.Sunbeam_Center = On<Layer>("C", center, sun.Transform).Transform;
        beam.Sunbeam_Left = On<Layer>("L", left, sun.Transform).Transform;
        beam.Sunbeam_Right = On<Layer>("R", right, sun.Transform).Transform;
        // A quad of two triangles: corners 0 and 3 lie at the sun, 1 and 2 at the far edge.
        var mesh = new Mesh("beam");
        mesh.SetVertices(new Vector3[4]);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        beam.MeshFilter = beam.SceneObject.AddComponent<MeshFilter>();
        beam.MeshFilter.SharedMesh = mesh;
        beam.SceneObject.AddComponent<MeshRenderer>();
        return beam;
    }

    [Fact]
    public void A_beam_rests_dim_at_the_disc_and_pulses_once_from_the_disc_outward_when_the_sun_comes_on()
    {
        var beam = Beam(new Vector3(1f, -3f, 0f), new Vector3(0f, -3f, 0f), new Vector3(2f, -3f, 0f), out var sun);
        Host.Step();
        // The computed colour may be negative. It is clamped only when written to the mesh, where
        // alpha is a byte, so -0.9 is stored as 0.
        AssertNear(-0.9f, beam.Colours[0].A, "disc end at rest, before the clamp");
        AssertNear(0.1f, beam.Colours[1].A, "far end at rest");
        Assert.Equal(0, beam.Mesh!.Colors32[0].A); // stored clamped

        sun.Activate();
        Assert.Equal(-MathF.PI / 2f, beam.CurrentFade);
        int frames = 0;
        // The fade runs from -pi/2 to pi at 3 a second, which takes 1.57 s or a little over 94
        // frames. The limit of 200 stops the loop if the pulse never ends.
        while (beam.Active && frames < 200) { Host.Step(); frames++; }
        Assert.InRange(frames, 94, 96); // 1.5 pi / 3 s
        sun.Activate();
        // Forty frames advance the fade by 2, from -1.57 to about 0.43. A restart would put it
        // back at -1.57, so a value above 0 proves there was none.
        Host.Step(40);
        sun.Activate(); // mid-pulse: does not restart
        Assert.True(beam.CurrentFade > 0f);
    }

    [Fact]
    public void Beam_corners_sit_around_the_sun_and_a_far_edge_on_the_sun_leaves_the_near_end_closed()
    {
        var beam = Beam(new Vector3(1f, -3f, 0f), new Vector3(0f, -3f, 0f), new Vector3(2f, -3f, 0f), out var sun);
        beam.SizePercent = 0.5f;
        Host.Step();
        // Corners are relative to the sun, so the far edge at y = -3 reads -4. Size scales both
        // ends: the radius of 0.43 becomes 0.215, and the far half width of 1 becomes 0.5.
        var v = beam.Vertices.ToArray();
        // Sun (1, 1), far centre 4 below: the near end runs across x at radius x size.
        Assert.Equal(new Vector3(-0.43f * 0.5f, 0f, 0f), v[0]);
        Assert.Equal(-v[0], v[3]);
        Assert.Equal(new Vector3(-0.5f, -4f, 0f), v[2]);
        Assert.Equal(new Vector3(0.5f, -4f, 0f), v[1]);

        // With no distance between sun and far edge the beam has no direction. The near corners
        // must collapse to zero, since dividing by that length would put NaN in the mesh and its
        // bounds.
        beam.Sunbeam_Center!.Position = sun.Transform.Position;
        Host.Step();
        Assert.Equal(Vector3.Zero, beam.Vertices[0]);
        Assert.Equal(Vector3.Zero, beam.Vertices[3]);
        Assert.True(float.IsFinite(beam.Mesh!.Bounds.Center.X));
    }

    (WaterHose Hose, Layer DropLayer) Hose()
    {
        var hose = On<WaterHose>("Hose");
        hose.Hose = On<Layer>("Nozzle", new Vector3(1f, -2f, 0f), hose.Transform).Transform;
        hose.WaterSpawnPosition = On<Layer>("Spout", new Vector3(1f, -1.8f, 0f), hose.Hose).Transform;
        hose.Mover_StartPoint = On<Mover>("Start", default, hose.Transform);
        hose.Mover_StartControl = On<Mover>("StartControl", default, hose.Transform);
        hose.Mover_EndControl = On<Mover>("EndControl", default, hose.Transform);
        var drop = new SceneObject("Drop");
        drop.SetActive(false);
        drop.AddComponent<WaterDrop>();
        drop.AddComponent<Layer>();
        // Gravity is off, so a change in a drop's speed comes from the drop's own behaviour.
        drop.AddComponent<Rigidbody2D>().GravityScale = 0f;
        drop.AddComponent<CircleCollider2D>().Radius = 0.05f;
        hose.Prefab_Water = drop;
        var layer = On<Layer>("Drops");
        hose.Layer_WaterDrop = layer;
        return (hose, layer);
    }

    /// <summary>
    /// The wait must be exceeded, not just met: 12 frames make 0.2 s, so the 13th releases a drop,
    /// and 60 frames hold 4 such waits. At 0.15 a step the timer passes 0.2 on every second step
    /// and restarts from zero, giving 5 drops; keeping the excess would give about 7 in the same
    /// 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 4, "13 frames of a sixtieth pass 0.2 s")]
    [InlineData(0.15f, 10, 5, "every second step: the excess over 0.2 s is not kept")]
    public void A_running_hose_spurts_a_drop_each_time_more_than_0_2_s_have_passed(float dt, int steps, int drops, string why)
    {
        var (hose, _) = Hose();
        Host.Step();
        hose.Active = true;
        int count = 0;
        for (int i = 0; i < steps; i++)
        {
            float before = hose.CurrentTime;
            hose.Step(dt);
            // A drop is recognised by the timer falling back instead of growing by dt. The small
            // margin absorbs rounding.
            if (hose.CurrentTime < before + dt - 1e-6f) count++;
        }
        Assert.True(drops == count, $"{why}: {count} drops");
        var goals = (hose.Mover_StartPoint!.GoToPosition, hose.Mover_StartControl!.GoToPosition, hose.Mover_EndControl!.GoToPosition);
        // The three movers take the nozzle's x of 1. The controls hang at 0.66 and 0.33 of the
        // nozzle's height of -2, giving -1.32 and -0.66.
        Assert.Equal((new Vector3(1f, 0f, 0f), new Vector3(1f, -1.32f, 0f), new Vector3(1f, -0.66f, 0f)), goals);
    }

    [Fact]
    public void A_drop_rides_the_nozzle_for_0_143_s_then_slows_and_leaves_for_its_layer()
    {
        var (hose, layer) = Hose();
        Host.Step();
        var drop = hose.SpawnWaterDrop()!;
        Assert.Same(hose.Hose, drop.Transform.Parent);
        Assert.Equal(new Vector2(1f, -1.8f), new Vector2(drop.Transform.Position.X, drop.Transform.Position.Y));
        drop.Rigidbody!.Velocity = new Vector2(0f, 5f);
        // 0.143 s is 8.6 frames, so the drop is still on the nozzle after 8 frames and has left it
        // after 10.
        Host.Step(8);
        Assert.Same(hose.Hose, drop.Transform.Parent);
        Host.Step(2);
        Assert.Same(layer.Transform, drop.Transform.Parent);
        // A wide range on purpose: the slowed speed may lie anywhere from a fifth of the starting
        // 5 up to the whole of it.
        Assert.InRange(drop.Rigidbody.Velocity.Y, 0.2f * 5f - 0.01f, 5f + 0.01f);
    }

    [Fact]
    public void A_spent_drop_sleeps_under_the_hose_and_is_sprayed_again_from_the_spout_at_rest()
    {
        var (hose, layer) = Hose();
        Host.Step();
        var drop = hose.SpawnWaterDrop()!;
        Host.Step(10);
        Assert.Same(layer.Transform, drop.Transform.Parent);
        // A speed the reused drop must not inherit; the check for zero further down would mean
        // little without it.
        drop.Rigidbody!.Velocity = new Vector2(3f, -4f);
        drop.Spend();
        Assert.True(drop.SceneObject.ActiveSelf, "spent late in the frame, not inside its machine's pass");
        // Spend only asks for the sleep. The drop stays active until this step, so code still
        // running on it in the same frame is not cut off.
        Host.Step();
        Assert.False(drop.SceneObject.ActiveSelf);
        Assert.Equal(1, hose.SpentDropCount);

        var again = hose.SpawnWaterDrop()!;
        Assert.Same(drop, again);
        Assert.Equal(0, hose.SpentDropCount);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Same(hose.Hose, again.Transform.Parent);
        Assert.Equal(new Vector2(1f, -1.8f), new Vector2(again.Transform.Position.X, again.Transform.Position.Y));
        Assert.Equal(Vector2.Zero, again.Rigidbody!.Velocity);
        // The ride on the nozzle is timed afresh for a reused drop, which again leaves for its
        // layer within ten frames.
        Host.Step(10);
        Assert.Same(layer.Transform, again.Transform.Parent);
        // The only drop made so far is in flight and none is sleeping, so the hose has to make
        // another.
        Assert.NotSame(again, hose.SpawnWaterDrop());

        // A drop that belongs to no hose simply goes.
        var loose = On<WaterDrop>("loose");
        loose.Spend();
        Host.Step();
        Assert.False(loose.Exists());
    }

    /// <summary>A hose whose drops splash: a mesh, a pop on its bounce, a sound, 0.35 s long.</summary>
    (WaterHose Hose, SceneObject Splash) HoseWithSplash()
    {
        var (hose, _) = Hose();
        var splash = new SceneObject("Splash");
        splash.SetActive(false);
        splash.Transform.SetParent(hose.Transform, false);
        splash.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        splash.AddComponent<BounceScale>().Configure(Vector3.One, false, 1f);
        var source = splash.AddComponent<AudioSource>();
        // The clip is 1 s long and outlasts the splash, so silence afterwards means the sound was
        // stopped and did not simply run out.
        source.Clip = AudioClip.Create("splash", 44100, 1, 44100);
        // Off, so that the sound heard in the tests is started by the splash itself, on reuse as
        // well as on the first play.
        source.PlayOnAwake = false;
        splash.AddComponent<WaterSplash>().PopForce = 0.3f;
        // Set on the drop template, so this must happen before the hose makes its first drop.
        hose.Prefab_Water!.GetComponent<WaterDrop>()!.Prefab_WaterImpact = splash;
        return (hose, splash);
    }

    /// <summary>Each frame of a splash's play until it is over: scale, sound, where it stands and under what.</summary>
    List<(Vector3 Scale, bool Sounding, float SoundAt)> Played(WaterSplash splash)
    {
        var frames = new List<(Vector3, bool, float)>();
        var audio = splash.GetComponent<AudioSource>()!;
        // Ends when the splash is destroyed or put to sleep, whichever applies to it, or after 60
        // frames if neither happens. The state is noted before each step, so the first entry is
        // the splash as it was spawned.
        for (int i = 0; i < 60 && splash.Exists() && splash.SceneObject.ActiveSelf; i++)
        {
            frames.Add((splash.Transform.LocalScale, audio.IsPlaying, audio.Time));
            Host.Step();
        }
        return frames;
    }

    [Fact]
    public void A_spent_splash_sleeps_under_the_hose_and_plays_again_exactly_as_a_new_copy_does()
    {
        var (hose, template) = HoseWithSplash();
        Host.Step();
        var drop = hose.SpawnWaterDrop()!;
        Host.Step(10);
        var first = drop.SpawnWaterImpact()!;
        Assert.NotSame(template, first.SceneObject);
        // The copy refers to the template's mesh and does not duplicate it.
        Assert.Same(template.GetComponent<MeshFilter>()!.SharedMesh, first.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(drop.Transform.Parent, first.Transform.Parent);
        var fresh = Played(first);
        // 0.35 s is 21 frames; the range allows for the frames at either end.
        Assert.InRange(fresh.Count, 20, 23); // 0.35 s of sixtieths
        Assert.True(fresh.Max(f => f.Scale.X) > 1.1f, "it pops");
        Assert.True(fresh[0].Sounding && fresh[0].SoundAt < 0.02f, "it sounds from the start");
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(hose.Transform, first.Transform.Parent);
        Assert.Equal(1, hose.SpentSplashCount);

        // Moved so that a reused splash left at its old place would be noticed.
        drop.Transform.Position = new Vector3(-2f, 0.5f, 0f);
        var again = drop.SpawnWaterImpact()!;
        Assert.Same(first, again);
        Assert.Equal(0, hose.SpentSplashCount);
        Assert.Same(drop.Transform.Parent, again.Transform.Parent);
        Assert.Equal(new Vector2(-2f, 0.5f), new Vector2(again.Transform.Position.X, again.Transform.Position.Y));
        // Compares the two plays frame by frame with no tolerance. Any scale, bounce speed or
        // sound position left from the first play would show up as a difference.
        Assert.Equal(fresh, Played(again));
        Assert.Equal(1, hose.SpentSplashCount);
    }

    [Fact]
    public void A_burst_of_more_splashes_than_have_been_spent_shows_every_one_and_a_hoseless_drop_splashes_a_copy_that_goes()
    {
        var (hose, template) = HoseWithSplash();
        Host.Step();
        var drop = hose.SpawnWaterDrop()!;
        Host.Step(10);
        var spent = drop.SpawnWaterImpact()!;
        // Half a second, longer than the splash's 0.35 s, so it is asleep and ready for the burst.
        Host.Step(30);
        Assert.Equal(1, hose.SpentSplashCount);

        var burst = new List<WaterSplash>();
        // One splash is sleeping and three are asked for, so the first call wakes it and the other
        // two make copies. Each gets its own x, which shows that none was moved to serve a later
        // call.
        for (int i = 0; i < 3; i++)
        {
            drop.Transform.Position = new Vector3(i, 0f, 0f);
            burst.Add(drop.SpawnWaterImpact()!);
        }
        Assert.Equal(3, burst.Distinct().Count());
        Assert.Contains(spent, burst);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(burst[i].SceneObject.ActiveSelf, $"splash {i} shows");
            Assert.Equal((float)i, burst[i].Transform.Position.X);
            Assert.True(burst[i].GetComponent<AudioSource>()!.IsPlaying, $"splash {i} sounds");
        }
        Host.Step(30);
        // The two extra copies join the store when they end, so it grows to the size of the
        // largest burst.
        Assert.Equal(3, hose.SpentSplashCount);

        var loose = On<WaterDrop>("loose", new Vector3(4f, 0f, 0f));
        loose.Prefab_WaterImpact = template;
        var copy = loose.SpawnWaterImpact()!;
        Assert.True(copy.SceneObject.ActiveSelf);
        // The count stays at 3 because a drop without a hose does not borrow from this one, and
        // its copy is destroyed at the end instead of being stored.
        Assert.Equal(3, hose.SpentSplashCount);
        Host.Step(30);
        Assert.False(copy.Exists());
    }

    public static TheoryData<float, float, bool, string> Heads => new()
    {
        // drop x, head x, with a character, why
        { 0f, 0f, true, "exactly at the head's x: pushed toward +x" },
        { 0.3f, 0f, true, "right of the head: pushed right" },
        { -0.3f, 0f, false, "left of the head, no character: still pushed left" },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void Water_bounces_off_a_head_away_from_its_centre(float dropX, float headX, bool withCharacter, string why)
    {
        var head = On<PuppetHeadHoseWaterDropInteractionTrigger>("Head", new Vector3(headX, 0f, 0f));
        head.DeflectForce = new Vector2(2f, 0.5f);
        var received = new List<RigBehaviourMessage>();
        // The row without a character leaves Puppet unset, so the push must work when there is
        // nobody to react.
        if (withCharacter)
        {
            var puppet = head.SceneObject.AddComponent<PuppetMaster>();
            head.SceneObject.AddComponent<Recorder>().Into = received;
            head.Puppet = puppet;
        }
        var drop = On<WaterDrop>("drop", new Vector3(dropX, 0.2f, 0f));
        var body = drop.SceneObject.AddComponent<Rigidbody2D>();
        var collider = drop.SceneObject.AddComponent<CircleCollider2D>();
        Host.Step();
        // Starts from rest, so the sign and size measured below come from the push alone.
        body.Velocity = Vector2.Zero;
        head.OnTriggerEnter2D(collider);
        // Equal x counts as right of the head, so a drop dead centre still gets a direction.
        float expectedSign = dropX < headX ? -1f : 1f;
        Assert.True(MathF.Sign(body.Velocity.X) == expectedSign, why);
        // The push varies between 0.7 and 1.43 times the x force of 2, so only the range from 1.4
        // to 2.86 can be checked.
        Assert.InRange(MathF.Abs(body.Velocity.X), 2f * 0.7f - 1e-4f, 2f * 1.43f + 1e-4f);
        if (withCharacter)
            Assert.Contains(received, m => m is TriggerFaceReactionMessage { Reaction: ReactionType.Positive });

        float vx = body.Velocity.X;
        head.OnTriggerStay2D(collider);
        // At 60 frames a second one stay removes a thirtieth of the speed, so 2 would become about
        // 1.93. Leaving the head then clears what remains.
        AssertNear(vx - vx * 2f / 60f, body.Velocity.X, "each stay takes 2 x dt of the x speed");
        head.OnTriggerExit2D(collider);
        Assert.Equal(0f, body.Velocity.X);
    }

    /// <summary>
    /// Sits on the same object as the puppet and keeps the messages dispatched there, so the test
    /// can look for the reaction. With no list set it drops them.
    /// </summary>
    public sealed class Recorder : Behaviour, IRigBehaviourMessageDispatcher
    {
        public List<RigBehaviourMessage>? Into;

        public void DispatchMessage(RigBehaviourMessage message) => Into?.Add(message);
    }
}
