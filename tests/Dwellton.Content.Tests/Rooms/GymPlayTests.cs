using System.Numerics;
using Dwellton.Content.Rooms.Exercise;
using Dwellton.Content.Shell;
using Dwellton.Exercise;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked gym, played headless with the mouse: props dropped on friends, reps counted, sweat.</summary>
public sealed class GymPlayTests : SeededRoomPlay
{

    public GymPlayTests() : base(seed: 1)
    {
        Open(GymScene.Path, 3);
    }

    // The room camera shows 5 units above and below the middle: 72 pixels a unit, the origin at (640, 360).
    static Vector2 Pixel(Vector2 scene) => new(640f + scene.X * 72f, 360f + scene.Y * 72f);

    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        Host.NextInput.MousePosition = Pixel(scene);
        Host.NextInput.MouseButtons[0] = down;
        Host.Step(frames);
    }

    void Drag(Vector2 from, Vector2 to)
    {
        Mouse(from, true, 2);
        for (int i = 1; i <= 20; i++) Mouse(Vector2.Lerp(from, to, i / 20f), true);
        Mouse(to, true, 5);
        Mouse(to, false, 3);
    }

    void Tap(Vector2 at)
    {
        Mouse(at, true, 3);
        Mouse(at, false, 2);
    }

    static Vector2 Rack(int station) => new(GymScene.StationX[station] + GymScene.RackOffset, GymScene.FloorY + GymScene.RackTop);

    static Vector2 Body(int station) => new(GymScene.StationX[station], GymScene.FloorY + 1.2f);

    static PuppetMaster Friend(int station) => EngineObject.FindAll<PuppetMaster>().First(p => p.Name == GymScene.Stations[station].Friend.Name);

    static IRigBehaviour? Current(int station)
        => Friend(station).GetComponentsInChildren<RigBehaviourDriver>().First(d => d.GetComponent<RigBehaviourSwitcher>() != null).Behaviour;

    static ExerciseRepCounter Board(int station) => Friend(station).GetComponentInParent<ExerciseRepCounter>()!;

    [Fact]
    public void Each_prop_dropped_on_its_friend_starts_that_exercise_and_racks_refill_as_the_controller_allows()
    {
        var spawners = EngineObject.FindAll<Spawner>().OrderBy(s => s.Transform.Position.X).ToArray();
        Assert.All(spawners, s => Assert.Equal(1, s.SpawnCount));
        var rackSizes = spawners.Select(s => RackSize(s)).ToArray();

        Drag(Rack(0), Body(0));
        Assert.IsType<ExerciseDumbbellBehaviour>(Current(0));
        Host.Step(150);
        Assert.Equal(2, spawners[0].SpawnCount); // the others are free, so the rack fills again

        var expected = new[] { typeof(ExerciseDumbbellBehaviour), typeof(ExerciseBalanceBlockBehaviour), typeof(ExerciseHulaHoopBehaviour), typeof(ExerciseHopperBallBehaviour) };
        for (int i = 1; i < 5; i++)
        {
            Drag(Rack(i), Body(i));
            Assert.IsType(expected[i - 1], Current(i));
        }
        Assert.Equal(Dwellton.Puppet.Exercise.ExerciseType.Barbell, ((ExerciseDumbbellBehaviour)Current(1)!).ExerciseType);
        var block = ((ExerciseBalanceBlockBehaviour)Current(2)!).SpawnedBalanceBlock!;
        Assert.Equal(GymScene.StationX[2], block.Transform.Position.X, 2);
        // The block stands on the floor under the friend, drawn behind its feet.
        var bounds = block.GetComponentInChildren<MeshRenderer>()!.Bounds;
        Assert.InRange(bounds.Min.Y, GymScene.FloorY - 0.01f, GymScene.FloorY + 0.1f);
        Assert.True(block.Transform.Position.Z > Friend(2).Transform.Position.Z);
        // Board and shadow together are centred on the pivot the placement stands them by.
        Assert.Equal(block.Transform.Position.Y, ExerciseProps.RendererBounds(block).Center.Y, 2);

        // Everyone is busy now, but the demonstrations counted reps on the boards, so the racks still fill.
        Host.Step(200);
        Assert.True(EngineObject.FindAll<ExerciseSpawnController>().All(c => c.RepsSinceLastReset >= 3));
        Assert.All(spawners, s => Assert.Equal(2, s.SpawnCount));
        // The refilled props keep the rack size of the first ones, clear of the friends' arms.
        Host.Step(200);
        Assert.Equal(rackSizes, spawners.Select(s => RackSize(s)));
        AssertNoProblems();
    }

    static float RackSize(Spawner spawner)
        => MathF.Round(ExerciseProps.RendererBounds(spawner.SpawnedObject!).Size.X, 2);

    [Fact]
    public void Ten_reps_count_down_then_burst_and_the_friend_waves()
    {
        Drag(Rack(0), Body(0));
        var lift = (ExerciseDumbbellBehaviour)Current(0)!;
        var seen = new List<int>();
        for (int tap = 0; tap < 40 && Current(0) == lift; tap++)
        {
            Tap(Body(0));
            Host.Step(40);
            if (seen.Count == 0 || seen[^1] != Board(0).RepCount) seen.Add(Board(0).RepCount);
        }
        Assert.Equal(Enumerable.Range(0, 10).Reverse(), seen.SkipWhile(c => c == 10));
        Assert.True(Board(0).BurstParticleSystem.Exists());
        Assert.IsType<CompoundBehaviour>(Current(0)); // the wave ended the exercise
        Assert.Equal("Wave", ((Component)Current(0)!).Name);
        AssertNoProblems();
    }

    [Fact]
    public void Holding_the_balancing_friend_two_seconds_brings_five_beads_and_sprays_and_spinning_and_bouncing_count_reps()
    {
        Drag(Rack(2), Body(2));
        Mouse(Body(2), true, 130);
        var sweat = Friend(2).GetComponentInChildren<SweatDriver>()!;
        Assert.InRange(Friend(2).GetComponent<Fatigueable>()!.Fatigue, 0.99f, 1f);
        var drops = Friend(2).GetComponentInChildren<SweatSplatDriver>()!;
        int sprayed = 0;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            sprayed = Math.Max(sprayed, drops.SplatsByLayer.Values.Sum(set => set.Count));
        }
        Assert.Equal(5, sweat.ActiveSweatBeads.Count);
        Assert.Equal(8, sprayed); // four drops from each temple, taken from the friend's pool
        Assert.InRange(drops.Pool!.Count, 8, 40);
        Mouse(Body(2), false, 2);

        Drag(Rack(3), Body(3));
        Drag(Rack(4), Body(4));
        Host.Step(240); // the hoop's demonstration spin and the ball's first boost
        Assert.True(Board(3).RepCount < 10, "the hoop counted");
        Assert.True(Board(4).RepCount < 10, "the ball counted");
        AssertNoProblems();
    }

    [Fact]
    public void The_hopper_ball_and_the_hoop_made_at_run_time_answer_a_finger()
    {
        Drag(Rack(4), Body(4));
        var ball = ((ExerciseHopperBallBehaviour)Current(4)!).SpawnedHopperBall!;
        Host.Step(5);
        var top = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y + 0.6f);
        Mouse(top, true, 3);
        Assert.True(ball.IsDragging, "the ball is held");
        for (int i = 1; i <= 10; i++) Mouse(top - new Vector2(0f, 0.05f * i), true);
        Mouse(top - new Vector2(0f, 0.5f), false, 2);
        Assert.False(ball.IsDragging);
        // Let go after pulling it down, then tapped on each bounce: the board counts every one.
        for (int i = 0; i < 12; i++)
        {
            Host.Step(25);
            Tap(top);
        }
        Assert.InRange(Board(4).RepCount, 0, 6);

        Drag(Rack(3), Body(3));
        var hoop = (ExerciseHulaHoopBehaviour)Current(3)!;
        var ring = EngineObject.FindAll<HulaHoop>().Single();
        Host.Step(5);
        Mouse(new Vector2(ring.Transform.Position.X, ring.Transform.Position.Y), true, 3);
        Assert.True(hoop.IsDragging, "the hoop is held");
        Mouse(new Vector2(ring.Transform.Position.X, ring.Transform.Position.Y), false, 2);
        AssertNoProblems();
    }

    // Degrees the arms rest at in each state anywhere but the gym: the gym's arms are scaled and mirrored, so
    // every pose its copied states hold must come out at these same angles (left out from the body is negative).
    [Theory]
    [InlineData("reaction", -90f, 90f)] // the cheer: both arms flung out
    [InlineData("wave", -19.8f, 90f)] // the stance's left arm, the right one up
    [InlineData("eat", 76.5f, -76.5f)] // the munch: both paws in under the chin
    public void A_friend_reacting_waving_or_eating_in_the_gym_holds_its_arms_as_anywhere_else(string state, float left, float right)
    {
        var friend = Friend(0);
        Host.Step(30);
        RigBehaviourMessage message = state switch
        {
            "reaction" => new TriggerFaceReactionMessage(ReactionType.Positive),
            "wave" => new TriggerWaveReactionMessage(null),
            _ => new TriggerEatReactionMessage(null),
        };
        RigBehaviourMessage.Dispatch(friend, message);
        Host.Step(40);
        float Rest(string arm) => friend.GetComponentsInChildren<Transform>().First(t => t.Name == arm).GetComponent<Dwellton.Motion2D.RotationSpring>()!.RestAngle;
        Assert.Equal(left, Rest("ArmLeft"), 0);
        Assert.Equal(right, Rest("ArmRight"), 0);
        AssertNoProblems();
    }
}
