/*
 * Checks the bodies of the yard's critters rather than their moods: which sockets they start in,
 * how legs, tail, back, feelers and wings move, and how the supplies hand them out. Each test gets
 * a freshly started yard from the constructor. Movement is produced by dragging with Mouse, by
 * attaching to sockets directly or simply by stepping the host, and the result is read from the
 * rig components under the critter's piece. Many checks compare against a value sampled
 * beforehand, so that sample has to be taken before the critter is disturbed.
 */
using System.Numerics;
using Dwellton.Content.Playset.Critters;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Bird;
using WendlePlayset.Sockets;
using WendlePlayset.Walking;

namespace Dwellton.Content.Tests.Playset;

/// <summary>The yard's critters as baked: they stand, walk when carried, sit, carry blocks and flap.</summary>
public sealed class CritterYardTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly LogWatch m_Problems;

    public CritterYardTests()
    {
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        // Created before Start so that warnings from loading the yard can be seen by the tests
        // that end with AssertNone.
        m_Problems = new(LogLevel.Warning);
        m_Host.Start(Dwellton.Content.Playset.PlaysetYard.Path);
        Screen.Width = 1280;
        Screen.Height = 720;
        m_Host.Step(2);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// First throws when no piece has the name, so a missing critter fails here and not later on a
    /// null.
    /// </summary>
    static Piece Critter(string name) => EngineObject.FindAll<Piece>().First(p => p.Name == name);

    void Mouse(Vector2 scene, bool down, int frames = 1)
    {
        // Uses the camera's current view, so tests that drag call YardView.LookAt first.
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(scene, 0f));
        m_Host.NextInput.MousePosition = new Vector2(p.X, p.Y);
        m_Host.NextInput.MouseButtons[0] = down;
        m_Host.Step(frames);
    }

    [Fact]
    public void The_four_stand_in_their_places_and_stay_still()
    {
        YardView.LookAt(m_Host, YardCritters.PuffX);
        // The view and the puff get 240 frames to settle before the feet are sampled.
        m_Host.Step(240);
        Assert.Equal("FlatGrass", Critter("Beetle").Socketable!.Socket!.Name);
        Assert.Equal("Hilltop", Critter("Puff").Socketable!.Socket!.Name);
        Assert.Equal("SlopedGrass", Critter("Newt").Socketable!.Socket!.Name);
        Assert.Equal("NestSeat", Critter("Bird").Socketable!.Socket!.Name);
        // ToArray fixes the positions now; a lazy Select would read the later ones and compare
        // them with themselves.
        var feet = Critter("Puff").GetComponentsInChildren<IKLeg>().Select(l => l.EndPoint).ToArray();

        m_Host.Step(60);

        var after = Critter("Puff").GetComponentsInChildren<IKLeg>().Select(l => l.EndPoint).ToArray();
        // Breathing sways the hips a hair; the feet never step.
        for (int i = 0; i < feet.Length; i++) Assert.True(Vector2.Distance(feet[i], after[i]) < 0.02f, $"leg {i} moved {Vector2.Distance(feet[i], after[i])} at rest");
        m_Problems.AssertNone();
    }

    [Fact]
    public void Each_critter_is_a_single_of_the_yards_supplies()
    {
        var manager = PieceManager.Instance!;
        foreach (var traits in YardCritters.All)
        {
            var critter = Critter(traits.Name);
            Assert.Equal(0, manager.GetInventorySupply(traits.Sku)); // handed out to its place
            // The supply runs 0 while the critter is out, 1 once stashed, and is empty again after
            // GetPiece, so the second GetPiece gives null.
            Assert.True(manager.StashPiece(critter));
            Assert.Equal(1, manager.GetInventorySupply(traits.Sku));
            Assert.False(critter.SceneObject.ActiveInHierarchy);
            Assert.Same(critter, manager.GetPiece(traits.Sku)); // the one critter, not a copy
            Assert.Null(manager.GetPiece(traits.Sku));
        }
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_beetle_paces_to_and_fro_on_its_own_walking_as_it_goes()
    {
        YardView.LookAt(m_Host, 0f);
        var beetle = Critter("Beetle");
        float start = beetle.Moveable!.Position.X;
        var gait = beetle.GetComponentInChildren<MotionBasedBlendDriver>()!;
        float least = start, most = start, blend = 0f;
        // Runs 840 frames and keeps the extremes from each one. The beetle turns back, so its
        // final position alone could equal the start and hide the walk.
        for (int i = 0; i < 60 * 14; i++)
        {
            m_Host.Step();
            float x = beetle.Moveable.Position.X;
            least = MathF.Min(least, x);
            most = MathF.Max(most, x);
            // The peak is kept because the blend can drop again whenever the beetle pauses or
            // turns.
            blend = MathF.Max(blend, gait.Blend);
        }
        Assert.True(most - least > 0.3f, $"paced only {most - least}");
        Assert.True(blend > 0.5f, $"its legs never walked: {blend}");
        Assert.True(MathF.Abs(beetle.Moveable.Position.X - start) < 1.5f, "it wandered off");
        m_Problems.AssertNone();
    }

    [Fact]
    public void A_newt_carried_sideways_walks_with_alternate_legs_and_swings_its_tail()
    {
        YardView.LookAt(m_Host, YardCritters.NewtX);
        var newt = Critter("Newt");
        var body = newt.Moveable!;
        var tail = newt.GetComponentsInChildren<Rotatable>().First(r => r.Name == "Tail");
        var start = body.Position;
        float tailBefore = tail.Degrees;

        Mouse(start, true);
        // One frame per step, 0.06 further left each time and 0.3 above the start: at i = 40 the
        // pointer is 2.4 to the left.
        for (int i = 1; i <= 40; i++) Mouse(start + new Vector2(-0.06f * i, 0.3f), true);

        var gait = newt.GetComponentInChildren<MotionBasedBlendDriver>()!;
        Assert.True(gait.Blend > 0.5f, $"blend {gait.Blend}");
        var legs = newt.GetComponentsInChildren<IKLeg>();
        // Foot heights are taken at a single moment while the newt is still being carried; a
        // spread above 0.02 means the legs are at different points of the stride.
        var lifts = legs.Select(l => l.LocalEndPoint.Y).ToArray();
        Assert.True(lifts.Max() - lifts.Min() > 0.02f, "every foot at the same height: the legs are in step");
        Assert.NotEqual(tailBefore, tail.Degrees);
        // Releases the button where the body is and allows 90 frames for the walk to fade out.
        Mouse(body.Position, false, 90);
        Assert.True(gait.Blend < 0.2f, $"still walking after it stopped: {gait.Blend}");
        m_Problems.AssertNone();
    }

    [Fact]
    public void Seated_on_the_stump_the_newt_tilts_its_legs_and_lifts_its_tail_and_its_back_grows_with_blocks()
    {
        var newt = Critter("Newt");
        var stump = SceneObject.Find("StumpSeat")!.GetComponent<Socket>()!;
        var tail = newt.GetComponentsInChildren<RotationSpring>().First(s => s.Name == "Tail");
        // The tail's unseated angle is read before attaching, since it is compared both while
        // seated and after leaving.
        float rest = tail.RestAngle;
        stump.Attach(newt);

        var hips = newt.GetComponentsInChildren<RotationSpring>().Where(s => s.Name.StartsWith("Hip")).ToArray();
        // Only the size is compared here, as the hips tilt both ways. Assert.All passes on an
        // empty array, but the two Contains checks after it do not, so missing hips are still
        // caught.
        Assert.All(hips, h => Assert.Equal(22f, MathF.Abs(h.RestAngle)));
        Assert.Contains(hips, h => h.RestAngle > 0f);
        Assert.Contains(hips, h => h.RestAngle < 0f);
        Assert.NotEqual(rest, tail.RestAngle);

        var back = newt.GetComponentsInChildren<Rotatable>().First(r => r.Name == "Back");
        float length = back.LocalLength;
        // Two blocks that carry nothing themselves: the shelf's and the top of the grass stack.
        var blocks = new[] { Critter("Block1"), Critter("Block2") };
        // The first block's socket must be emptied, because the second block is attached to it
        // below.
        PieceManager.Instance!.StashPiece((IPiece)blocks[0].Socket!.GetFirstContent()!); // the little block staged on top
        var socket = newt.Socket!;
        socket.Attach(blocks[0]);
        blocks[0].Socket!.Attach(blocks[1]);
        // With both blocks stacked the back is 1.875 times its bare length, to four decimals: a
        // length of 0.8 would become 1.5.
        Assert.Equal(length * 15f / 8f, back.LocalLength, 4);

        // The newt leaves the stump with the blocks still on its back, so the hips and tail must
        // return to rest whatever it carries.
        stump.Detach(newt);
        Assert.All(hips, h => Assert.Equal(0f, h.RestAngle));
        Assert.Equal(rest, tail.RestAngle, 4);
    }

    [Fact]
    public void The_puffs_feelers_bend_as_it_is_carried_and_their_knobs_ride_on_the_tips()
    {
        YardView.LookAt(m_Host, YardCritters.PuffX);
        m_Host.Step(240);
        var puff = Critter("Puff");
        var body = puff.Moveable!;
        var feelers = puff.GetComponentsInChildren<WendlePlayset.Effects.Bendy.BendyMesh>();
        var knobs = puff.GetComponentsInChildren<WendlePlayset.Effects.Bendy.BendyAnchor>();
        // The counts are checked first because the first feeler and first knob are indexed below.
        Assert.Equal(2, feelers.Length);
        Assert.Equal(2, knobs.Length);
        var start = body.Position;
        // Kept relative to the body, so that carrying the puff along does not itself count as the
        // knob moving.
        var offset = knobs[0].Moveable!.Position - body.Position;

        Mouse(start, true);
        float most = 0f;
        for (int i = 1; i <= 30; i++)
        {
            Mouse(start + new Vector2(0.08f * i, 0.2f), true);
            // Keeps the strongest bend of the drag, in either direction, since the feeler may have
            // swung back by the last frame.
            most = MathF.Max(most, MathF.Abs(feelers[0].BendAmount));
        }

        Assert.True(most > 1f, $"the feeler hardly bent: {most}°/unit");
        // The knob stays near the bent tip: never torn away from the stalk.
        float drift = Vector2.Distance(knobs[0].Moveable!.Position - body.Position, offset);
        Assert.True(drift < 0.4f, $"the knob left its stalk by {drift}");
        Mouse(body.Position, false, 2);
        m_Problems.AssertNone();
    }

    [Fact]
    public void The_bird_flaps_in_its_nest()
    {
        var bird = Critter("Bird");
        var flapper = bird.GetComponentInChildren<BirdWingFlapper>()!;
        var wing = flapper.GetComponent<Rotatable>()!;
        m_Host.Step(30);
        var angles = new List<float>();
        // The wing angle is sampled on 14 frames in a row and judged by its range, because any one
        // frame could fall at any point of the stroke.
        for (int i = 0; i < 14; i++)
        {
            m_Host.Step();
            angles.Add(wing.Degrees);
        }

        Assert.Equal(1f, flapper.TargetAmount);
        Assert.True(angles.Max() - angles.Min() > 10f, $"wing swung only {angles.Max() - angles.Min()}°");
    }
}
