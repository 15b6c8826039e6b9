using System.Numerics;
using Dwellton.Content.Rooms.Vacuum;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked tidy-up room played headless with the mouse: vacuum, can, shelf, a clean room and the next batch.</summary>
public sealed class VacuumPlayTests() : SeededRoomPlay(seed: 4)
{
    /// <summary>Moves the held mouse from one place to another in steps.</summary>
    void Move(Vector3 from, Vector3 to, int steps = 20)
    {
        for (int i = 1; i <= steps; i++) Mouse(Vector3.Lerp(from, to, i / (float)steps), true);
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Y).Length();

    static string? StateOf(Trash trash) => trash.FiniteStateMachine?.CurrentState?.Name;

    static TrashSpot Spot(TrashManager manager, int index) => manager.TrashSpots[index];

    /// <summary>Waits until every spot holds a piece lying still on it.</summary>
    void WaitForBatch(TrashManager manager)
    {
        Assert.True(Host.StepUntil(() => manager.TrashSpots.All(s => !s.IsFree && StateOf(s.CurrentTrash!) == "Lying")
            && manager.CurrentTrash.All(t => t.Mover!.AtPosition), 900), "a full batch lies on the spots");
    }

    /// <summary>Holds the nozzle over a piece until it is swallowed, watching it shake and bend on the way in.</summary>
    void SweepOver(Dwellton.Vacuum vacuum, ref Vector3 at, Trash piece, ref bool shook, ref bool bent, ref int bulges)
    {
        var target = piece.Transform.Position + new Vector3(0.3f, 0.75f, 0f);
        var corners = piece.BendMovers;
        var rest = corners.Select(m => m.Transform.LocalPosition).ToArray();
        var from = at;
        // Slowly in, so the pull has time to work before the mouth arrives.
        for (int i = 1; i <= 240 && !piece.Sucked; i++)
        {
            Mouse(Vector3.Lerp(from, target, Math.Min(1f, i / 60f)), true);
            shook |= !piece.Sucked && piece.Shake!.Shake && piece.Shake.Amplitude > 0f;
            bent |= !piece.Sucked && corners.Select((m, k) => Vector3.Distance(m.Transform.LocalPosition, rest[k])).Max() > 0.01f;
        }
        at = target;
        Assert.True(piece.Sucked, "the nozzle swallows the piece");
        for (int i = 0; i < 60 && piece.Exists(); i++)
        {
            Mouse(at, true);
            bulges = Math.Max(bulges, vacuum.Blobs.Count);
        }
        Assert.False(piece.Exists(), "a swallowed piece shrinks away");
        for (int i = 0; i < 10; i++)
        {
            Mouse(at, true);
            bulges = Math.Max(bulges, vacuum.Blobs.Count);
        }
    }

    [Fact]
    public void Vacuum_can_and_shelf_clean_the_room_the_cat_waves_and_the_can_throws_again()
    {
        Open(VacuumRoom.Path);
        var manager = One<TrashManager>();
        var vacuum = One<Dwellton.Vacuum>();
        var can = One<TrashCan>();
        var cat = EngineObject.FindFirst<PuppetMaster>()!;
        var switcher = cat.GetComponentInChildren<RigBehaviourSwitcher>(true)!;
        Assert.Equal(7, manager.TrashSpots.Count);

        // The creature dives tail up to throw.
        bool tailUp = false;
        Assert.True(Host.StepUntil(() => (tailUp |= can.TrashCan_Zibbo!.TailVisible) && manager.CurrentTrash.Count > 0, 300), "the first piece flies with the tail up");
        WaitForBatch(manager);
        Assert.Equal(7, manager.CurrentTrash.Count);
        Assert.True(Host.StepUntil(() => can.TrashCan_Zibbo!.HeadVisible, 200), "the creature peeks out again");
        Assert.True(vacuum.Head!.ActiveSelf, "the vacuum has come in");

        // Sweep the nozzle over three pieces on the floor.
        var head = vacuum.Head.Transform;
        var at = head.Position;
        // A press held a moment is a drag.
        Mouse(at, true, 12);
        Assert.True(vacuum.IsUsingVacuum);
        bool shook = false, bent = false;
        int bulges = 0;
        foreach (int spot in new[] { 4, 3, 2 })
            SweepOver(vacuum, ref at, Spot(manager, spot).CurrentTrash!, ref shook, ref bent, ref bulges);
        Assert.True(shook, "pieces near the mouth shake");
        Assert.True(bent, "and bend toward it");
        Assert.True(bulges >= 1, "each swallow runs a bulge up the hose");
        Mouse(at, false, 2);
        Assert.False(vacuum.IsUsingVacuum);
        Assert.True(Host.StepUntil(() => Flat(head.Position - vacuum.StartReturnPosition!.Position) < 0.2f, 240), "the nozzle springs back to the canister");
        Assert.Equal(4, manager.CurrentTrash.Count);
        Assert.True(Host.StepUntil(() => vacuum.Blobs.Count == 0 && vacuum.Bezier!.ThicknessCurve.Length == 2, 90), "the bulges leave at the far end");

        // A piece from the shelf dropped over the can goes in.
        var shelved = Spot(manager, 5).CurrentTrash!;
        Drag(shelved.Transform.Position, VacuumRoom.CanAt + new Vector3(0f, 2.6f, 0f));
        Assert.True(Host.StepUntil(() => shelved.GoingIntoTrashCan, 120), "the dropped piece falls into the can");
        Assert.True(Host.StepUntil(() => !shelved.Exists(), 120));
        Assert.True(Spot(manager, 5).IsFree);

        // A floor piece laid on the free shelf spot lies there.
        var laid = Spot(manager, 0).CurrentTrash!;
        var shelf = Spot(manager, 5).Transform.Position;
        Drag(laid.Transform.Position, shelf + new Vector3(0.1f, 0.05f, 0f));
        Assert.True(Host.StepUntil(() => StateOf(laid) == "Lying" && laid.Mover!.AtPosition, 120), "the piece settles on the shelf");
        Assert.Same(laid, Spot(manager, 5).CurrentTrash);
        Assert.True(Vector2.Distance(laid.Position2D, new Vector2(shelf.X, shelf.Y)) < 0.15f);

        // The rest, the shelf included, goes up the hose: the room is clean.
        bool cleaned = false;
        manager.OnTrashCleaned += () => cleaned = true;
        at = head.Position;
        Mouse(at, true, 12);
        foreach (int spot in new[] { 1, 5, 6 })
        {
            // On the shelf the mouth may take both pieces at once.
            if (Spot(manager, spot).CurrentTrash is { } piece && piece.Exists())
                SweepOver(vacuum, ref at, piece, ref shook, ref bent, ref bulges);
        }
        // A slow cleaner gets one more piece every ten seconds of lingering trash: that one goes too.
        for (int extra = 0; extra < 3 && !cleaned; extra++)
        {
            for (int i = 0; i < 120 && !cleaned && !manager.CurrentTrash.Any(t => StateOf(t) == "Lying"); i++) Mouse(at, true);
            if (manager.CurrentTrash.FirstOrDefault(t => StateOf(t) == "Lying") is { } piece)
                SweepOver(vacuum, ref at, piece, ref shook, ref bent, ref bulges);
        }
        Mouse(at, false, 2);
        Assert.True(Host.StepUntil(() => cleaned, 30), "a clean room is celebrated");
        Assert.Empty(manager.CurrentTrash);
        Assert.All(manager.CleanParticleSystems, p => Assert.True(p.Emission.Enabled));
        Assert.True(Host.StepUntil(() => ReferenceEquals(switcher.BehaviourDriver!.Behaviour, switcher.WaveReactionState), 30), "the cat waves");

        // After the celebration and a pause the can throws a fresh batch.
        Host.Step(60);
        Assert.Empty(manager.CurrentTrash);
        Assert.True(Host.StepUntil(() => manager.CleanParticleSystems.All(p => !p.Emission.Enabled), 200));
        WaitForBatch(manager);

        // With one spot freed, ten seconds of lingering trash bring one more piece.
        var last = Spot(manager, 4).CurrentTrash!;
        Drag(last.Transform.Position, VacuumRoom.CanAt + new Vector3(0f, 2.6f, 0f));
        Assert.True(Host.StepUntil(() => !last.Exists(), 240));
        Assert.Equal(6, manager.CurrentTrash.Count);
        Assert.True(Host.StepUntil(() => manager.CurrentTrash.Count == 7, 700), "an extra piece after ten seconds");
        AssertNoProblems();
    }
}
