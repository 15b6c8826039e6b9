/*
 * Checks the balance-block and hula-hoop exercises by attaching their behaviours to a station
 * character and stepping the host frame by frame. The helpers `BalanceOn` and `HulaOn` build prop
 * templates, send the trigger message and only then make the behaviour current on the driver, so a
 * test starts with the exercise running. From there a test sends touches through the character's
 * observer, steps the host, and reads the state back from the behaviour, the fatigue meter or the
 * rep board. Two theories skip this set-up and call the hula hoop's static angle and pull
 * functions directly.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Exercise;
using Engine;
using Balance = Dwellton.Puppet.Behaviours.ExerciseBalanceBlockBehaviour;
using Hula = Dwellton.Puppet.Behaviours.ExerciseHulaHoopBehaviour;

namespace Dwellton.Exercise.Tests;

public class BalanceHulaTests : ExerciseTest
{
    readonly StationCharacter S;

    /// <summary>
    /// xUnit constructs the class anew for each test, so fatigue, reps and attached behaviours
    /// never carry over from one test to another.
    /// </summary>
    public BalanceHulaTests() => S = StationCharacter.Make(GameCameraAt());

    /// <summary>
    /// Builds a prop template: a quad one unit wide and twice `halfHeight` tall with its origin in
    /// the middle, so it stands on the floor when its Y equals `halfHeight`.
    /// </summary>
    static SceneObject Shape(string name, float halfHeight)
    {
        var obj = new SceneObject(name);
        var mesh = new Mesh(name);
        mesh.Vertices = new[] { new Vector3(-0.5f, -halfHeight, 0f), new Vector3(0.5f, -halfHeight, 0f), new Vector3(0.5f, halfHeight, 0f), new Vector3(-0.5f, halfHeight, 0f) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>();
        // Inactive, so the template itself stays out of the scene; the tests look at what the
        // behaviour spawns from it.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The prop list has to be in place before the message, which picks the block by its prop type.
    /// The block can be read as soon as this returns, with no step in between.
    /// </summary>
    Balance BalanceOn(params (ExercisePropType type, SceneObject block)[] blocks)
    {
        var balance = S.Driver.SceneObject.AddComponent<Balance>();
        balance.PropConfigs = blocks.Select(b => new Balance.PropConfig { PropType = b.type, Prefab = b.block }).ToArray();
        // Both rates work out as amounts per step here: ten held steps give 10 × 0.02 = 0.2
        // fatigue, and four steps of rest take off 4 × 0.05 = 0.2.
        balance.FatigueRate = 0.02f;
        balance.RecoveryRate = 0.05f;
        Assert.True(balance.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.BalanceBlock, ExercisePropType.Standard)).IsMessageHandled);
        S.Driver.SetBehaviour(balance, false);
        return balance;
    }

    [Fact]
    public void Holding_tires_letting_go_recovers_and_fatigue_stays_within_bounds()
    {
        var balance = BalanceOn((ExercisePropType.Standard, Shape("Block", 0.25f)));
        var block = balance.SpawnedBalanceBlock!;
        Assert.Equal(0.25f, block.Transform.Position.Y, 3); // its foot on the floor level 0
        Assert.Equal(S.Puppet.Transform.Position.X, block.Transform.Position.X);

        var touch = TouchAt(1, 0f, 0f);
        S.Observer.OnTouchDown(S.Area, touch);
        S.Observer.OnTouchDown(S.Area, TouchAt(2, 0.5f, 0f)); // a second finger is ignored
        Host.Step(10);
        Assert.Equal(0.2f, S.Fatigue.Fatigue, 3);
        // Seventy held steps would add up to 1.4, so exactly 1 shows the upper clamp; the forty
        // resting steps further down do the same for 0.
        Host.Step(60);
        Assert.Equal(1f, S.Fatigue.Fatigue);
        S.Observer.OnTouchCancelled(S.Area, touch); // acts as letting go
        Assert.Equal(Balance.ExerciseState.Waiting, balance.State);
        Host.Step(4);
        Assert.Equal(0.8f, S.Fatigue.Fatigue, 3);
        Host.Step(40);
        Assert.Equal(0f, S.Fatigue.Fatigue);
    }

    [Fact]
    public void A_new_block_variant_replaces_the_block_and_deactivating_while_held_removes_it()
    {
        var balance = BalanceOn((ExercisePropType.Standard, Shape("Block", 0.25f)), (ExercisePropType.Special2, Shape("Stool", 0.4f)));
        var first = balance.SpawnedBalanceBlock!;
        // Asking for the variant already in use must keep the same instance, not spawn another.
        balance.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.BalanceBlock, ExercisePropType.Standard));
        Assert.Same(first, balance.SpawnedBalanceBlock);
        balance.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.BalanceBlock, ExercisePropType.Special2));
        Assert.StartsWith("Stool", balance.SpawnedBalanceBlock!.Name);
        Assert.False(balance.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.HulaHoop, ExercisePropType.Standard)).IsMessageHandled);

        // The finger stays down while the behaviour is switched, so leaving must also drop the
        // touch and not just the block.
        S.Observer.OnTouchDown(S.Area, TouchAt(1, 0f, 0f));
        var block = balance.SpawnedBalanceBlock!;
        S.Driver.SetBehaviour(S.SceneObjectIdle(), false);
        Host.Step();
        Assert.Equal(Balance.ExerciseState.Unknown, balance.State);
        Assert.False(block.Exists());
        Assert.Null(balance.Touch);
    }

    // ---- hula hoop ----

    Hula HulaOn(bool withHoop = true)
    {
        var hula = S.Driver.SceneObject.AddComponent<Hula>();
        // Runs before the fields below are assigned, so nothing it sets can overwrite them.
        hula.Reset();
        hula.FaceBehaviour = S.Face;
        if (withHoop)
        {
            var hoop = Shape("Hoop", 0.1f);
            hoop.AddComponent<HulaHoop>().InnerRadius = new Vector2(0.5f, 0.1f);
            hula.PropConfigs = new[] { new Hula.PropConfig { PropType = ExercisePropType.Standard, Prefab = hoop } };
        }
        var metrics = S.Puppet.SceneObject.AddComponent<PuppetMetrics>();
        metrics.HipsOffset = new Vector2(0f, 0.6f);
        Assert.True(hula.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.HulaHoop, ExercisePropType.Standard)).IsMessageHandled);
        S.Driver.SetBehaviour(hula, false);
        return hula;
    }

    (List<int> turns, int reps) RunSpin(Hula hula, int maxFrames)
    {
        var turns = new List<int>();
        // The board counts down towards zero, so the reps done are the count before minus the
        // count after.
        int before = S.Board.RepCount;
        for (int i = 0; i < maxFrames && hula.State == Hula.ExerciseState.Hulaing; i++)
        {
            // Read before the step and compared after it, so a change made in the very step that
            // ends the spin is still recorded.
            int s = hula.SemiCyclesRemaining;
            Host.Step();
            if (hula.SemiCyclesRemaining != s) turns.Add(hula.SemiCyclesRemaining);
        }
        return (turns, before - S.Board.RepCount);
    }

    [Fact]
    public void The_demo_spins_three_half_turns_for_one_rep_and_settles_near_ninety_degrees()
    {
        var hula = HulaOn();
        Assert.Equal(Hula.ExerciseState.HoldingHoop, hula.State);
        Assert.NotNull(hula.HulaHoop);
        Host.Step(5);
        Assert.Equal(90f, hula.HoopHipCycleAngle, 1); // no pull: the hoop rests at 90°
        // No touch is sent: the demo has to start by itself within 70 steps.
        Assert.True(Host.StepUntil(() => hula.State == Hula.ExerciseState.Hulaing, 70));
        Assert.True(hula.IsDemoing);
        var (turns, reps) = RunSpin(hula, 600);
        // From 90° three half turns end at −90°, so the hoop passes one more boundary on its way back round.
        Assert.Equal(new[] { 2, 1, 0, -1, 0 }, turns);
        Assert.Equal(1, reps);
        Assert.Equal(Hula.ExerciseState.HoldingHoop, hula.State);
        Assert.InRange(hula.HoopHipCycleAngle, 70f, 110f);
    }

    [Fact]
    public void A_tap_without_a_spin_gives_two_half_turns_and_one_rep()
    {
        var hula = HulaOn();
        var tap = TouchAt(1, 0f, 0f);
        S.Observer.OnTouchDown(S.Area, tap); // also cancels the demo
        S.Observer.OnTouchUp(S.Area, tap);
        Assert.Equal(Hula.ExerciseState.Hulaing, hula.State);
        // One fewer than the demo, whose first recorded change is already down to 2.
        Assert.Equal(2, hula.SemiCyclesRemaining);
        var (turns, reps) = RunSpin(hula, 600);
        Assert.Equal(new[] { 1, 0 }, turns);
        Assert.Equal(1, reps);
    }

    [Theory]
    [InlineData(0f, 10f, "approaching from below, no overshoot")]
    [InlineData(170f, -170f, "the short way round through 180°")]
    [InlineData(-90f, 90f, "a half turn away")]
    public void Smoothing_reaches_the_goal_without_passing_it(float from, float goal, string why)
    {
        float v = 0f, x = from;
        // Measured the short way round: from 170° to −170° the raw difference is −340°, which
        // wraps to 20°.
        float distance = MathF.Abs(WendleUtils.MathUtil.WrappedAngle(goal - from));
        for (int i = 0; i < 120; i++)
        {
            x = WendleUtils.MathUtil.WrappedAngle(Hula.SmoothAngle(x, goal, ref v, 0.2f, 1f / 60f));
            // The angle left may never exceed the starting one. Going from 170° to −170° the long
            // way would break this at once, as the distance would grow beyond 20°.
            Assert.True(MathF.Abs(WendleUtils.MathUtil.WrappedAngle(goal - x)) <= distance + 1e-3f, why);
        }
        Assert.True(MathF.Abs(WendleUtils.MathUtil.WrappedAngle(goal - x)) < 0.5f, why);
    }

    /// <summary>
    /// Each axis is the pull divided by its range, limited to ±1: 0.25 / 0.125 = 2 becomes 1, and
    /// −0.03125 / 0.125 stays −0.25. These values are exact in binary, so the test can compare with
    /// plain equality.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -0.03125f, 1f, -0.25f, "beyond the range clamps, a negative pull keeps its sign")]
    [InlineData(-0.0625f, 0.5f, -0.5f, 1f, "half the range, clamped above")]
    public void Pull_parameters_keep_a_sign_and_clamp(float px, float py, float ex, float ey, string why)
        => Assert.True(new Vector2(ex, ey) == Hula.CalcPullParameter(new Vector2(px, py), new Vector2(0.125f, 0.125f)), why);

    [Fact]
    public void The_hoop_and_its_back_are_set_aside_when_the_exercise_ends_and_come_back_as_new_for_the_next()
    {
        var hula = HulaOn();
        var hoop = hula.HulaHoop!;
        hoop.BackPrefab = Shape("Back", 0.1f);
        hoop.SceneObject.SetActive(false);
        hoop.SceneObject.SetActive(true); // the back comes with the hoop's enable
        var back = hoop.SpawnedBack!;
        var firstScale = hula.HulaHoopBaseScale;
        var torso = S.Puppet.GetAttachLayer(PuppetAttachPart.Torso, PuppetAttachLayerGroup.PartFront)!;
        Assert.True(Host.StepUntil(() => hula.State == Hula.ExerciseState.Hulaing, 70));
        Host.Step(20); // spinning squashes the hoop
        Assert.NotEqual(firstScale, hoop.Transform.LocalScale);

        S.Driver.SetBehaviour(S.SceneObjectIdle(), false);
        Host.Step();
        Assert.Null(hula.HulaHoop);
        Assert.True(hoop.Exists() && back.Exists());
        Assert.False(hoop.SceneObject.ActiveInHierarchy || back.ActiveInHierarchy);
        // Inactive children are included because the hoop is switched off by now and would
        // otherwise be missed even if still attached.
        Assert.DoesNotContain(hoop, S.Puppet.GetComponentsInChildren<HulaHoop>(includeInactive: true)); // nothing of it is left on the friend

        // Moved between the two exercises, so a hoop that kept its old place would fail the X
        // check below.
        S.Puppet.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.True(hula.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.HulaHoop, ExercisePropType.Standard)).IsMessageHandled);
        S.Driver.SetBehaviour(hula, false);
        Assert.Same(hoop, hula.HulaHoop);
        Assert.Same(back, hoop.SpawnedBack);
        Assert.True(hoop.SceneObject.ActiveInHierarchy && back.ActiveInHierarchy);
        Assert.Equal(firstScale, hula.HulaHoopBaseScale);
        Assert.Same(torso, hoop.GetComponent<Layer>()!.Parent);
        Assert.Equal(2f, hoop.Transform.Position.X, 3);
        Assert.Equal(Quaternion.Identity, hoop.Transform.LocalRotation);

        // The hoop is back on the character here, so destroying the character must take the reused
        // hoop and its back along.
        EngineObject.Destroy(S.Puppet.SceneObject);
        Host.Step();
        Assert.False(hoop.Exists() || back.Exists());
    }

    [Fact]
    public void Without_a_hoop_for_the_prop_type_it_warns_once_and_keeps_answering()
    {
        var hula = HulaOn(withHoop: false);
        // A second request that has no hoop either; the two together must still log a single
        // warning.
        hula.HandleRigMessage(new TriggerExerciseMessage(ExerciseType.HulaHoop, ExercisePropType.Special3));
        // Longer than the 70 steps within which the demo starts, so the spin is also tried without
        // a hoop.
        Host.Step(80);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("no hoop"));
        Assert.True(hula.HandleRigMessage(new TriggerPropBounceMessage()).IsMessageHandled);
        Assert.DoesNotContain(Logged, m => m.Level >= LogLevel.Error);
    }
}
