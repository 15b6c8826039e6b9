/*
 * Checks the sweat effects from three sides: how fatigue maps to a number of shown beads, how
 * beads fade, and how timed sprays turn into pooled drops. Sweaty builds the puppet, driver and
 * beads for the stepped tests, which then set Fatigue and step the host. SweatCounter records
 * sprays so their timing can be read without drops; the last test uses the real observer, splat
 * driver and pool instead.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Food;
using Engine;
using Clock = Engine.Clock;

namespace Dwellton.Exercise.Tests;

/// <summary>
/// Keeps only the position and direction of a spray. The test puts it on the driver's object, an
/// ancestor of the spray.
/// </summary>
public class SweatCounter : Behaviour, ISweatSplatObserver
{
    public readonly List<(Vector2 pos, Vector2 dir)> Sprays = new();

    public void OnDidSweat(Vector2 pos, Vector2 dir, Vector2 baseVelocity, Layer layer) => Sprays.Add((pos, dir));
}

public class SweatTests : ExerciseTest
{
    /// <summary>
    /// The rows fit (fatigue − 0.5) × 2 × beads, rounded half to even: 0.75 with 5 beads gives 0.5
    /// × 5 = 2.5, hence 2, and 0.85 gives 3.5, hence 4.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 5, 0, "under one half shows none")]
    [InlineData(0.75f, 5, 2, "2.5 rounds to the even 2")]
    [InlineData(0.85f, 5, 4, "3.5 rounds to the even 4")]
    [InlineData(1f, 5, 5, "full fatigue shows all five")]
    [InlineData(1f, 3, 3, "never more than there are beads")]
    public void Fatigue_wants_beads(float fatigue, int beads, int wanted, string why)
        => Assert.True(wanted == SweatDriver.WantedBeads(fatigue, beads), why);

    (SweatDriver driver, Fatigueable fatigue, SweatBead[] beads) Sweaty(int beadCount)
    {
        var puppet = On<PuppetMaster>("Cat");
        // Inactive until the fatigue reference and the beads are in place, so activation sees the
        // finished hierarchy.
        puppet.SceneObject.SetActive(false);
        puppet.SceneObject.AddComponent<RigDriver>();
        var fatigue = puppet.SceneObject.AddComponent<Fatigueable>();
        var driver = On<SweatDriver>("Sweat", parent: puppet.Transform);
        driver.Fatigueable = fatigue;
        var beads = new SweatBead[beadCount];
        for (int i = 0; i < beadCount; i++)
        {
            beads[i] = On<SweatBead>("Bead" + i, parent: driver.Transform);
            var mesh = On<MeshRenderer>("Mesh", parent: beads[i].Transform);
            mesh.SceneObject.AddComponent<MeshFilter>();
        }
        puppet.SceneObject.SetActive(true);
        return (driver, fatigue, beads);
    }

    [Fact]
    public void Falling_fatigue_fades_out_the_first_shown_beads_and_keeps_the_last()
    {
        var (driver, fatigue, beads) = Sweaty(5);
        Host.Step();
        Assert.All(beads, b => Assert.False(b.GetComponentInChildren<MeshRenderer>()!.Enabled));

        fatigue.Fatigue = 1f;
        Host.Step(60);
        Assert.All(beads, b => Assert.True(b.IsShowing));
        // Copied to an array because the driver's own list shrinks as beads finish fading.
        var order = driver.ActiveSweatBeads.ToArray();

        // By the bead rule, 0.6 wants 0.2 × 5 = 1 bead, so four of the five have to go.
        fatigue.Fatigue = 0.6f;
        Host.Step(2);
        Assert.Equal(5, driver.ActiveSweatBeads.Count); // fading beads stay listed
        // Just over four seconds at 60 steps a second, enough for the four fades to end and the
        // beads to leave the list.
        Host.Step(4 * 60 + 5);
        Assert.Same(order[4], Assert.Single(driver.ActiveSweatBeads));
        Assert.True(order[4].IsShowing);
        Assert.All(order.Take(4), b => Assert.False(b.IsShowing));
    }

    [Fact]
    public void A_bead_hidden_while_fading_in_finishes_the_fade_and_then_goes_at_once()
    {
        var (_, _, beads) = Sweaty(1);
        var bead = beads[0];
        var renderer = bead.GetComponentInChildren<MeshRenderer>()!;
        Host.Step();
        bead.Show();
        // Five steps leave the bead partway through its fade-in, so Hide arrives while Alpha is
        // still rising.
        Host.Step(5);
        bead.Hide();
        Host.StepUntil(() => !renderer.Enabled, 120);
        Assert.False(bead.IsShowing);
        Assert.Equal(1f, bead.Alpha, 3); // no fade-out ran
        Assert.True(Clock.Time < 1f);
    }

    [Fact]
    public void Sprays_come_every_four_minus_twice_the_fatigue_seconds_above_point_eight()
    {
        // No beads are needed, since only the sprayer is under test.
        var (driver, fatigue, _) = Sweaty(0);
        var layer = driver.SceneObject.AddComponent<Layer>();
        var counter = driver.SceneObject.AddComponent<SweatCounter>();
        var spray = On<SweatSpray>("Spray", parent: driver.Transform);
        var left = On<Transform>("Left", new Vector3(-0.3f, 1f, 0f), spray.Transform);
        var right = On<Transform>("Right", new Vector3(0.3f, 1f, 0f), spray.Transform);
        spray.SpawnTransforms = new Transform?[] { left, right };
        driver.SweatSprayer = spray;

        fatigue.Fatigue = 0.8f;
        // 200 steps are about 3.3 s, longer than the 2.4 s the interval formula gives at 0.8, so
        // the silence shows that the threshold itself does not spray.
        Host.Step(200);
        Assert.Empty(counter.Sprays);

        fatigue.Fatigue = 0.9f;
        var times = new List<float>();
        // Six seconds hold the three sprays read below only if the first comes within about 1.6 s,
        // as two intervals of 2.2 s take 4.4 s.
        for (int i = 0; i < 60 * 6; i++)
        {
            int before = counter.Sprays.Count;
            Host.Step();
            // Adds one time per frame with a spray, however many markers reported in it.
            if (counter.Sprays.Count > before) times.Add(Clock.Time);
        }
        Assert.Equal(2 * times.Count, counter.Sprays.Count); // one call per marker
        Assert.Equal(new Vector2(-0.3f, 1f), counter.Sprays[0].pos);
        Assert.Equal(Vector2.UnitX, counter.Sprays[0].dir);
        // 4 − 2 × 0.9 = 2.2 s. One decimal of precision absorbs the rounding to whole frames.
        Assert.Equal(2.2f, times[1] - times[0], 1);
        Assert.Equal(2.2f, times[2] - times[1], 1);
    }

    [Fact]
    public void Drops_leave_every_marker_round_the_circle_fall_shrink_and_go_back_to_the_pool_for_the_next_spray()
    {
        var (driver, fatigue, _) = Sweaty(0);
        var outer = driver.SceneObject.AddComponent<Layer>();
        var layer = On<Layer>("Front", parent: driver.Transform);
        var spray = On<SweatSpray>("Spray", parent: layer.Transform);
        var left = On<Transform>("Left", new Vector3(-0.3f, 1f, 0f), spray.Transform);
        var right = On<Transform>("Right", new Vector3(0.3f, 1f, 0f), spray.Transform);
        spray.SpawnTransforms = new Transform?[] { left, right };
        var body = On<Moveable>("Body", parent: driver.Transform);
        spray.Moveable = body;
        driver.SweatSprayer = spray;
        // The puppet's object, above the driver, holds the real observer, and the splat driver
        // with its pool sits beneath it.
        var friend = driver.Transform.Parent!.SceneObject;
        friend.AddComponent<SweatSplatObserver>();
        var splats = On<SweatSplatDriver>("Drops", parent: friend.Transform);
        splats.Density = 4;
        splats.Impact = 0.05f;
        splats.Hold = 5;
        splats.Decay = 0.2f;
        var pool = On<SplatdropPool>("Pool", parent: splats.Transform);
        // The pool starts with one drop while a spray needs eight, so the first spray has to grow
        // it.
        On<Moveable>("Drop", parent: pool.Transform).SceneObject.AddComponent<Splatdrop>();
        Host.Step();
        outer.SetLocalDepth(layer, 2f);

        fatigue.Fatigue = 1f;
        // The drops take on the body's velocity; the direction check below subtracts it again.
        body.Velocity = new Vector2(0.01f, 0f);
        Host.StepUntil(() => splats.SplatsByLayer.Count > 0, 200);
        var drops = Assert.Single(splats.SplatsByLayer).Value.ToArray();
        Assert.Equal(8, drops.Length); // four a marker
        Assert.All(drops, d => Assert.Equal(layer.Transform.Position.Z, d.Transform.Position.Z, 4));
        // Without jitter a marker's four go right, up, left and down (its right axis turned by quarters).
        var quarters = drops.Select(d => d.Moveable!.Velocity - body.Velocity).Select(v => ((int)MathF.Round(MathF.Atan2(v.Y, v.X) / (MathF.PI / 2f)) + 4) % 4);
        // Quarter turns are folded to 0–3: down is −1 and becomes 3, and left may come out as 2 or
        // −2, both of which become 2. Two markers give each direction twice.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 3, 3 }, quarters.Order());

        outer.SetLocalDepth(layer, 4f);
        // The drops follow a depth change made while they are in flight, not just the depth they
        // were spawned at.
        Assert.All(drops, d => Assert.Equal(layer.Transform.Position.Z, d.Transform.Position.Z, 4));

        Assert.True(Host.StepUntil(() => splats.SplatsByLayer.Count == 0, 120), "the drops shrink away");
        Assert.All(drops, d => Assert.Same(pool.Transform, d.Transform.Parent));
        // Counted after the drops are back, so growth during the next spray would show.
        int made = pool.Count;
        Host.StepUntil(() => splats.SplatsByLayer.Count > 0, 200);
        Assert.Equal(8, splats.SplatsByLayer.Single().Value.Count);
        Assert.Equal(made, pool.Count); // the next spray reuses them, no new copies
    }
}
