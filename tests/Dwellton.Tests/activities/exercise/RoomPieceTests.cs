/*
 * Checks the pieces that stand around the exercises: the rep board, its number display, the
 * controller that permits spawning, and the prop spawner. Helpers build the board and the spawner
 * switched off, wire them and then switch them on, after which Host.Step lets frames pass. The
 * board counts down from 10 and reports through sounds, a change event, its mover and a message to
 * the character. The controller adds up reps from several boards and sets the spawner's
 * AllowSpawn, while the spawner tests work with the spawner alone.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Puppet.Behaviours;
using Dwellton.Utils;
using Engine;
using WendleUtils;

namespace Dwellton.Exercise.Tests;

public class RoomPieceTests : ExerciseTest
{
    /// <summary>
    /// One clip name per number from 0 to 10 for counting and again for singing, plus the fanfare.
    /// The names must match what the board asks for, since the tests read back what is playing by
    /// name.
    /// </summary>
    static readonly string[] CounterSounds = Enumerable.Range(0, 11).Select(i => $"Value ({i})")
        .Concat(Enumerable.Range(0, 11).Select(i => $"Voice ({i})")).Append("IncrementMax").ToArray();

    (ExerciseRepCounter counter, MessageLog character, WendleAudio.AudioSet audio, Mover mover) Board()
    {
        var board = On<ExerciseRepCounter>("Board");
        // Off while it is wired, so that the board is activated only with its mover, positions,
        // audio and character in place.
        board.SceneObject.SetActive(false);
        var audio = Sounds(board.Transform, CounterSounds);
        var mover = On<Mover>("BoardMover", parent: board.Transform);
        board.ShowHideMover = mover;
        board.ShowingPosition = On<Transform>("Shown", new Vector3(0f, 3f, 0f));
        board.HidingPosition = On<Transform>("Hidden", new Vector3(0f, 8f, 0f));
        board.Audio = audio;
        // The character is linked to the board only by being its child. The log on it records
        // messages in place of a real rig.
        var character = On<Puppet.PuppetMaster>("Cat", parent: board.Transform).SceneObject.AddComponent<MessageLog>();
        var burst = On<ParticleSystem>("Burst");
        burst.SceneObject.SetActive(false);
        board.MaxRepParticleBurstPrefab = burst.SceneObject;
        board.SceneObject.SetActive(true);
        return (board, character, audio, mover);
    }

    [Fact]
    public void Ten_reps_count_down_with_rising_values_then_burst_fanfare_hide_and_wave_and_the_eleventh_starts_again()
    {
        var (counter, character, audio, mover) = Board();
        var changes = new List<(int, int)>();
        counter.OnRepCountChanged += (_, o, n) => changes.Add((o, n));
        // Listening began before this call, yet the list checked below holds only the ten reps:
        // resetting a board that already stands at 10 raises no change.
        counter.ResetRepCount();
        Assert.Same(counter.ShowingPosition, mover.GoToTarget);

        var played = new List<string>();
        for (int rep = 1; rep <= 10; rep++)
        {
            counter.IncrementRepCount();
            // Must be read before the two frames below, because the short clips have run out by
            // then. Those frames also keep one rep's sound from showing up in the next reading.
            played.AddRange(Playing(audio));
            if (rep < 10) Assert.Empty(character.Messages);
            Host.Step(2);
        }
        // Each rep sounds the new count: the first goes from 10 to 9 and plays Value (9), the
        // ninth plays Value (1), and the tenth reaches 0 and plays the fanfare instead of Value
        // (0).
        Assert.Equal(Enumerable.Range(1, 9).Reverse().Select(i => $"Value ({i})").Append("IncrementMax"), played);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (10 - i, 9 - i)), changes);
        Assert.Same(counter.HidingPosition, mover.GoToTarget);
        Assert.True(counter.BurstParticleSystem.Exists());
        Assert.IsType<TriggerWaveReactionMessage>(Assert.Single(character.Messages));

        // At 0 the next call does not count a rep: it silently puts the board back to 10 and shows
        // it again.
        counter.IncrementRepCount();
        Assert.Empty(Playing(audio));
        Assert.Equal(10, counter.RepCount);
        Assert.Same(counter.ShowingPosition, mover.GoToTarget);

        // An unchanged count raises nothing.
        int before = changes.Count;
        counter.RepCount = 10;
        Assert.Equal(before, changes.Count);
    }

    [Fact]
    public void The_wave_waits_for_the_end_of_the_frame_and_a_tap_on_the_board_sings_the_count()
    {
        var (counter, character, audio, _) = Board();
        var observer = On<WendleTouch.TouchAreaObserver>("BoardArea");
        // The observer is assigned while the board is off, so it is in place when the board is
        // activated again.
        counter.SceneObject.SetActive(false);
        counter.TouchAreaObserver = observer;
        counter.SceneObject.SetActive(true);
        // One rep before the end, so that a single increment finishes the series without playing
        // through the other nine.
        counter.RepCount = 1;
        counter.IncrementRepCount();
        Assert.Empty(character.Messages);
        Host.Step();
        Assert.Single(character.Messages);

        // Lets the fanfare run out, so that the list read below can contain only what the tap
        // started. Setting the count directly must be silent too, or its sound would appear there.
        Host.Step(2);
        counter.RepCount = 7;
        observer.OnTouchDown(null!, TouchAt(1, 0f, 0f));
        Assert.Equal(new[] { "Voice (7)" }, Playing(audio));
    }

    [Theory]
    [InlineData(3, 3, "a number shows its own mesh")]
    [InlineData(12, 10, "above the last mesh shows the last")]
    [InlineData(-1, 0, "a negative number shows mesh 0")]
    public void The_display_clamps_the_number_to_its_meshes(int number, int shown, string why)
    {
        var display = On<NumberMeshDisplay>("Number");
        var filter = display.SceneObject.AddComponent<MeshFilter>();
        display.MeshFilter = filter;
        display.Numbers = Enumerable.Range(0, 11).Select(i => new Mesh("n" + i)).ToArray();
        display.Number = number;
        Assert.True(filter.SharedMesh == display.Numbers[shown], why);
    }

    [Fact]
    public void The_display_bounces_only_when_the_mesh_changes()
    {
        var display = On<NumberMeshDisplay>("Number");
        display.MeshFilter = display.SceneObject.AddComponent<MeshFilter>();
        var bounce = display.SceneObject.AddComponent<BounceScaleBehaviour>();
        // The Enabled flag serves as the signal: it is cleared before each number, and only the
        // display can set it again.
        bounce.Enabled = false;
        display.Bounce = bounce;
        display.Numbers = Enumerable.Range(0, 3).Select(i => new Mesh("n" + i)).ToArray();
        display.Number = 2;
        Assert.True(bounce.Enabled);
        bounce.Enabled = false;
        // With three meshes both 2 and 5 show the last one, so the number changes but the picture
        // does not, and no bounce may start.
        display.Number = 5;
        Assert.False(bounce.Enabled);
    }

    [Fact]
    public void Spawning_is_allowed_while_someone_is_free_and_otherwise_from_the_third_rep_since_a_reset()
    {
        var spawner = On<Spawner>("Rack");
        // Disabled so that it spawns nothing itself; only the AllowSpawn value written by the
        // controller matters here.
        spawner.Enabled = false;
        var controller = On<ExerciseSpawnController>("Controller");
        controller.SceneObject.SetActive(false);
        var a = On<ExerciseRepCounter>("BoardA", parent: controller.Transform);
        var b = On<ExerciseRepCounter>("BoardB", parent: controller.Transform);
        controller.Spawner = spawner;
        controller.RepCounters = new Component?[] { a, b };
        controller.RepCountRequiredToSpawn = 3;
        controller.SceneObject.SetActive(true);

        var cat = Character("Cat", out var catDriver);
        var bear = Character("Bear", out var bearDriver);
        var busyCat = catDriver.SceneObject.AddComponent<BusyExercise>();
        var busyBear = bearDriver.SceneObject.AddComponent<BusyExercise>();
        // A character counts as busy when its driver's current behaviour is an exercise. The cat
        // gets one and the bear an idle behaviour, which leaves one character free.
        catDriver.SetBehaviour(busyCat, false);
        bearDriver.SetBehaviour(On<IdleStandIn>("idle", parent: bear.Transform), false);

        Host.Step();
        Assert.True(spawner.AllowSpawn); // the bear is free

        bearDriver.SetBehaviour(busyBear, false);
        // Starts the controller's total from zero. With both characters busy, reps from either
        // board add up: a, b, a makes three, so the third step is the first that allows spawning.
        a.ResetRepCount();
        var allowed = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            (i % 2 == 0 ? a : b).IncrementRepCount();
            Host.Step();
            allowed.Add(spawner.AllowSpawn);
        }
        Assert.Equal(new[] { false, false, true, true }, allowed);
        // A reset of one board clears the shared total, including the reps that came from the
        // other.
        b.ResetRepCount();
        Assert.Equal(0, controller.RepsSinceLastReset);
    }

    /// <summary>
    /// Makes one set per letter, PropA, PropB and so on, each with one inactive template. The setUp
    /// callback runs after these defaults and before enabling, so it may tune the spawner or
    /// replace the sets altogether.
    /// </summary>
    Spawner Rack(int sets, Action<Spawner>? setUp = null)
    {
        var spawner = On<Spawner>("Rack", new Vector3(2f, -1f, 0f));
        spawner.Enabled = false;
        spawner.SceneObject.AddComponent<Layer>();
        var templates = new SceneObject?[sets];
        spawner.SpawnSets = Enumerable.Range(0, sets).Select(i =>
        {
            var prop = new SceneObject("Prop" + (char)('A' + i));
            prop.AddComponent<MeshFilter>().SharedMesh = Square();
            prop.AddComponent<MeshRenderer>();
            prop.SetActive(false);
            return (Spawner.SpawnSet?)new Spawner.SpawnSet(Spawner.Mode.Default, prop);
        }).ToArray();
        setUp?.Invoke(spawner);
        spawner.Enabled = true;
        return spawner;
    }

    /// <summary>
    /// A unit square centred on its origin. It gives a prop a real extent, which the out-of-area
    /// test needs to tell overlapping from outside.
    /// </summary>
    static Mesh Square()
    {
        var mesh = new Mesh("square");
        mesh.Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }

    /// <summary>
    /// Takes off the suffix that copies get, leaving the template's name. Something must have been
    /// spawned, or this throws.
    /// </summary>
    static string Spawned(Spawner s) => s.SpawnedObject!.Name.Replace(" (Clone)", "");

    /// <summary>
    /// Destroys each prop at once, so that the next frame finds the place empty and spawns again.
    /// The spawner needs a NoDelayUntilHasSpawned of at least count; otherwise a delay would leave
    /// nothing to name.
    /// </summary>
    List<string> SpawnInTurn(Spawner spawner, int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            Host.Step();
            names.Add(Spawned(spawner));
            EngineObject.DestroyImmediate(spawner.SpawnedObject!);
        }
        return names;
    }

    [Theory]
    [InlineData(Spawner.Mode.Cycle, 2, 0, "PropA PropA PropB PropB PropC PropC PropA", "repeat 2 gives each set twice")]
    [InlineData(Spawner.Mode.Cycle, 0, 0, "PropA PropB PropC PropA PropB PropC PropA", "0 means once")]
    [InlineData(Spawner.Mode.Random, 1, 3, "PropA PropB PropC", "the first three cycle whatever the mode")]
    public void Sets_come_in_cycle_order_with_repeats(Spawner.Mode mode, int repeat, int cycleUntil, string expected, string why)
    {
        var spawner = Rack(3, s =>
        {
            s.SelectionMode = mode;
            s.RepeatSpawnCount = repeat;
            s.CycleUntilSpawnCount = cycleUntil;
            s.NoDelayUntilHasSpawned = 10;
        });
        // The cycle rows ask for seven names, one more than a full round with repeats needs, or
        // more, so that the return to PropA is checked as well.
        var wanted = expected.Split(' ');
        Assert.True(wanted.SequenceEqual(SpawnInTurn(spawner, wanted.Length)), why);
    }

    [Fact]
    public void Random_order_after_the_cycle_uses_every_set_once_per_round()
    {
        var spawner = Rack(3, s =>
        {
            s.SelectionMode = Spawner.Mode.Random;
            s.NoDelayUntilHasSpawned = 10;
        });
        var names = SpawnInTurn(spawner, 6);
        // Only completeness is checked, as the order is random. Independent draws would often
        // repeat a name: three draws from three sets all differ in just 6 of 27 cases.
        Assert.Equal(3, names.Take(3).Distinct().Count());
        Assert.Equal(3, names.Skip(3).Distinct().Count());
    }

    [Fact]
    public void The_first_spawns_come_at_once_then_a_gone_prop_is_replaced_after_the_delay()
    {
        var spawner = Rack(1, s =>
        {
            s.NoDelayUntilHasSpawned = 1;
            // Equal ends take the chance out of the delay. Half a second has not passed after 20
            // frames but has after 35, which is what the two checks below rely on.
            s.DelayRange = new Vector2(0.5f, 0.5f);
        });
        Host.Step();
        Assert.Equal(1, spawner.SpawnCount);
        var first = spawner.SpawnedObject!;
        Assert.Equal(new Vector2(2f, -1f), new Vector2(first.Transform.Position.X, first.Transform.Position.Y));
        Assert.Same(spawner.Transform, first.Transform.Parent);

        EngineObject.Destroy(first);
        Host.Step(20);
        Assert.Equal(1, spawner.SpawnCount);
        Host.Step(15);
        Assert.Equal(2, spawner.SpawnCount);
    }

    [Fact]
    public void A_prop_is_replaced_only_once_carried_out_of_a_non_zero_box_and_the_old_one_stays()
    {
        var spawner = Rack(1, s => s.NoDelayUntilHasSpawned = 10);
        Host.Step();
        var first = spawner.SpawnedObject!;
        first.Transform.Position = new Vector3(9f, 9f, 0f);
        Host.Step(3);
        Assert.Same(first, spawner.SpawnedObject); // zero box: never replaced while it exists

        // The box is relative to the spawner at (2, -1), so it covers x from 1 to 3 and y from -2
        // to 0. A prop at x = 2.5 spans 2 to 3 and stays; measured from the world's origin it
        // would already be outside.
        spawner.SpawnIfOutOfArea = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 0f));
        first.Transform.Position = new Vector3(2.5f, -1f, 0f);
        Host.Step(3);
        Assert.Same(first, spawner.SpawnedObject); // still overlapping the box

        first.Transform.Position = new Vector3(9f, 9f, 0f);
        Host.Step();
        Assert.NotSame(first, spawner.SpawnedObject);
        // Replacing only lets go of the old prop: it is neither destroyed nor moved, so whoever
        // carried it away keeps it.
        Assert.True(first.Exists());
        Assert.Equal(new Vector3(9f, 9f, 0f), first.Transform.Position);
    }

    [Fact]
    public void A_spawner_without_sets_or_templates_spawns_nothing_and_a_denied_one_waits()
    {
        var empty = Rack(0, s => s.NoDelayUntilHasSpawned = 10);
        var hollow = Rack(1, s =>
        {
            s.NoDelayUntilHasSpawned = 10;
            // A set without templates, unlike the first spawner, which has no sets at all. Both
            // must be passed over without a warning in the log.
            s.SpawnSets = new Spawner.SpawnSet?[] { new(Spawner.Mode.Cycle) };
        });
        var denied = Rack(1, s => s.NoDelayUntilHasSpawned = 10);
        // Set after the rack is enabled but before any frame has run, which is early enough
        // because enabling alone does not spawn.
        denied.AllowSpawn = false;
        Host.Step(3);
        Assert.Equal(0, empty.SpawnCount);
        Assert.Equal(0, hollow.SpawnCount);
        Assert.Equal(0, denied.SpawnCount);
        Assert.DoesNotContain(Logged, m => m.Level >= LogLevel.Warning);
    }
}
