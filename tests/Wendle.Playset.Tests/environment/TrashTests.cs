/*
 * Checks a trash can that swallows trashable pieces from its mouth socket and returns them to the
 * inventory. The driver counts time in fixed ticks and runs a piece through a wait, a bob up, a
 * plunge and a hold before taking it. Tests call UpdateDriver directly and read the target
 * position, the supply and the squash; the engine is never stepped. Each test gets its own can and
 * an inventory with two of each piece.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots.Trash;
using WendleUtils.Depth;

namespace WendlePlayset.Tests.Environment;

public class TrashTests : PlaysetTest
{
    readonly PieceManager m_Manager;
    readonly PieceInventory m_Inventory;
    readonly TrashDriver m_Can;
    readonly Socket m_Mouth;
    readonly Stretchable m_Squash;

    public TrashTests()
    {
        // Quarter-second ticks keep the countdown's sums exact.
        Clock.FixedDeltaTime = 0.25f;
        var root = Make("Pieces");
        m_Manager = root.AddComponent<PieceManager>();
        var inv = Make("Inventory", root);
        inv.SetActive(false);
        m_Inventory = inv.AddComponent<PieceInventory>();
        foreach (var sku in new[] { "core", "peel", "ball" })
        {
            var entry = Make(sku, inv).AddComponent<PieceInventoryEntry>();
            entry.Supply = 2;
            // The ball is the one piece that the can must not swallow.
            PieceTests.MakePiece(sku, sku, entry.SceneObject).IsTrashable = sku != "ball";
        }
        inv.SetActive(true);

        var can = Make("Can", x: 3f);
        var mouth = Make("Mouth", can, 0f, 1f);
        mouth.AddComponent<Layer>();
        mouth.AddComponent<Moveable>();
        m_Mouth = mouth.AddComponent<Socket>();
        m_Squash = Make("Tin", can).AddComponent<Stretchable>();
        can.AddComponent<SnappingForce>();
        m_Can = can.AddComponent<TrashDriver>();
        // The phases last 0.5, 0.25, 0.25 and 0.25 s, together 1.25 s or five ticks, so a piece is
        // taken on the sixth.
        m_Can.Configure(mass: 1f, stiffness: 0.3f, damping: 0.3f, delay: 0.5f, anticipationTime: 0.25f, anticipationDistance: 0.5f,
            principalTime: 0.25f, recoveryTime: 0.25f, stretchResponse: 0.5f, stretchLimit: 0.2f, teeterResponse: 1f);
    }

    Piece Get(string sku) => (Piece)m_Manager.GetPiece(sku)!;

    void Tick(int n = 1)
    {
        for (int i = 0; i < n; i++) m_Can.UpdateDriver();
    }

    /// <summary>
    /// Measured inside the can, where the mouth rests at y 1.
    /// </summary>
    float MouthY => m_Can.Moveable!.LocalPosition.Y;

    [Fact]
    public void A_piece_that_is_not_trash_rests_in_the_can_and_leaving_puts_the_mouth_back()
    {
        var ball = Get("ball");
        m_Mouth.Attach(ball);
        // Forty ticks are 10 s, eight times what the can needs to take trash.
        Tick(40);
        Assert.Equal(1f, MouthY, 5);
        Assert.True(m_Mouth.Contains(ball));

        // The mouth is pushed off its rest by hand; otherwise it would already be at 1 and the
        // check after the detach would prove nothing.
        m_Can.Moveable!.LocalPosition = new Vector2(0f, 0.4f);
        m_Mouth.Detach(ball);
        Assert.Equal(1f, MouthY, 5);
    }

    [Theory]
    // ticks of 0.25 s: waiting, bobbed up by 0.5 after the anticipation, sunk by bob + height (1) below rest,
    // still held at exactly the sum of the times, taken only once past it
    [InlineData(1, 1f, true)]
    [InlineData(3, 1.5f, true)]
    [InlineData(4, 0f, true)]
    [InlineData(5, 0f, true)]
    [InlineData(6, 1f, false)]
    public void A_trashable_piece_is_waited_on_bobbed_sunk_held_and_taken(int ticks, float target, bool inCan)
    {
        var core = Get("core");
        m_Mouth.Attach(core);
        Tick(ticks);
        // After three ticks (0.75 s) the target is 1 + 0.5 = 1.5. The fourth drops it by 0.5 + 1
        // to 0, the fifth keeps it there, and the sixth takes the piece and restores 1.
        Assert.Equal(target, m_Can.TargetPosition.Y, 4);
        Assert.Equal(inCan, m_Mouth.Contains(core));
        // Getting the core lowered its supply from 2 to 1; being taken by the can brings it back
        // to 2.
        Assert.Equal(inCan ? 1 : 2, m_Manager.GetInventorySupply("core"));
    }

    [Fact]
    public void A_stacked_piece_drops_in_next_and_skips_the_wait_and_one_pulled_out_starts_over()
    {
        var core = Get("core");
        var peel = Get("peel");
        m_Mouth.Attach(core);
        core.Socket!.Attach(peel);
        Tick(6);
        Assert.True(m_Mouth.Contains(peel));
        Assert.Same(peel, m_Can.Trashable);
        // The clock restarts at the end of the 0.5 s delay instead of at 0, so the peel bobs on
        // the very next tick, at 0.75 s.
        Assert.Equal(0.5f, m_Can.TimeSinceTrashed);
        Tick();
        Assert.Equal(1.5f, m_Can.TargetPosition.Y, 4);

        m_Mouth.Detach(peel);
        Assert.Null(m_Can.Trashable);
        Assert.Equal(1f, MouthY, 5);
        m_Mouth.Attach(peel);
        // A piece put in by hand starts from 0 and waits out the full delay, even if it was next
        // in line before.
        Assert.Equal(0f, m_Can.TimeSinceTrashed);
    }

    [Fact]
    public void The_squash_stays_within_its_limit_and_the_teeter_flips_with_the_stack_count()
    {
        var heard = new List<float>();
        m_Can.Moveable!.OnDidAccelerate += (_, a) => heard.Add(a.X);
        var core = Get("core");
        m_Mouth.Attach(core);
        // Fast enough to drive the squash past its limit of 0.2, so the clamp is what gets tested.
        m_Can.Moveable.LocalVelocity = new Vector2(0f, -40f);
        Tick();
        Assert.InRange(m_Squash.StretchDistance, -0.2f - 1e-5f, 0.2f + 1e-5f);
        Assert.Equal(0.2f, MathF.Abs(m_Squash.StretchDistance), 4);
        Assert.True(heard[^1] < 0f, "one piece: odd count sways one way");

        // The ball counts for the teeter although it is not trash: what matters is the number of
        // pieces in the stack.
        core.Socket!.Attach(Get("ball"));
        m_Can.Moveable.LocalVelocity = new Vector2(0f, -1f);
        Tick();
        Assert.True(heard[^1] > 0f, "two pieces: even count sways the other way");
    }

    [Fact]
    public void Phases_of_no_time_end_at_once_and_no_stretch_response_means_no_squash_each_said_once()
    {
        m_Can.Configure(mass: 0f, stiffness: 0.3f, damping: 0.3f, delay: 0f, anticipationTime: 0f, anticipationDistance: 0.5f,
            principalTime: 0f, recoveryTime: 1f, stretchResponse: 0f, stretchLimit: 0.2f, teeterResponse: 0f);
        // Starts out stretched, so that the 0 expected below shows a reset and not just an
        // untouched value.
        m_Squash.StretchDistance = 0.1f;
        m_Mouth.Attach(Get("core"));
        Tick(2);
        // Three phases of no length are over at once, while the 1 s recovery still holds the piece
        // after two ticks (0.5 s), with the target at its lowest point.
        Assert.Equal(0f, m_Can.TargetPosition.Y, 4);
        Assert.Equal(0f, m_Squash.StretchDistance);
        // With a mass of 0, a plain division by it would leave the position infinite or not a
        // number.
        Assert.True(float.IsFinite(MouthY));
        // Counted over both ticks: two warnings repeated on each tick would make four.
        Assert.Equal(2, Warnings.Count(w => w.StartsWith("TrashDriver:", StringComparison.Ordinal)));
    }
}
