/*
 * Checks the components that fill sockets with pieces: timed spawners, list and special-piece
 * spawners, the spawn limit and sound, and a press that swaps one kind for another. The
 * constructor leaves the inventory inactive; Stock adds entries and activates it, and must run
 * before a spawner can obtain anything. Spawner and Press build their object while it is inactive
 * and switch it on once all parts are present. After that the tests advance time themselves by
 * calling UpdateDriver, UpdateSpawner or Frames, so a spawn or swap can be tied to an exact number
 * of steps.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendleTouch;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class SpawnerTests : PlaysetTest
{
    readonly PieceManager m_Manager;
    readonly PieceInventory m_Inventory;

    public SpawnerTests()
    {
        var root = Make("Pieces");
        m_Manager = root.AddComponent<PieceManager>();
        var inv = Make("Inventory", root);
        // Kept inactive until Stock has added its entries, so that the inventory comes up with
        // them in place.
        inv.SetActive(false);
        m_Inventory = inv.AddComponent<PieceInventory>();
        Make("Spots").AddComponent<SpotManager>();
        Make("Sockets").AddComponent<SocketManager>();
    }

    /// <summary>Entries of the given kinds and supplies; the inventory opens at once.</summary>
    void Stock(params (string Sku, int Supply)[] kinds)
    {
        foreach (var (sku, supply) in kinds)
        {
            var entry = Make($"{sku} entry", m_Inventory.SceneObject).AddComponent<PieceInventoryEntry>();
            entry.Supply = supply;
            var piece = PieceTests.MakePiece(sku, sku, entry.SceneObject);
            piece.SceneObject.AddComponent<Alignable>();
            // The foot is half a unit below the origin. The snappers used here align by
            // FootAnchor, so a seated piece has its foot, and not its origin, at the socket.
            Make("Foot", piece.SceneObject, 0f, -0.5f).AddComponent<FootAnchor>();
            piece.SceneObject.AddComponent<Grabbable>();
        }
        // Comes after the loop so that on the first call all kinds are there when the inventory
        // comes up. On a further call it is already active.
        m_Inventory.SceneObject.SetActive(true);
    }

    static PieceSKUList List(string name, params string[] skus)
    {
        var obj = Make(name);
        // The SKU children are made while the object is inactive, so the list finds them in
        // argument order when it is switched on.
        obj.SetActive(false);
        foreach (var sku in skus) Make(sku, obj).AddComponent<SerializedPieceSKU>().SKU = sku;
        var list = obj.AddComponent<PieceSKUList>();
        obj.SetActive(true);
        return list;
    }

    static ListPieceSpawner ListSpawner(string name, params string[] skus)
    {
        var spawner = Make(name).AddComponent<ListPieceSpawner>();
        spawner.SKUList = List($"{name} list", skus);
        return spawner;
    }

    /// <summary>A spawner socket at (0, 2) with a foot snapper and a scale spring, fed by a list of SKUs.</summary>
    PieceSpawner Spawner(float delay, params string[] skus)
    {
        var obj = Make("Bush", null, 0f, 2f);
        // The parts depend on one another, so the object is activated only when the lists, the
        // delay and the driver are set.
        obj.SetActive(false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Socket>();
        obj.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        var spring = obj.AddComponent<SocketScaleSpring>();
        spring.Stiffness = 0.2f;
        spring.Damping = 0.3f;
        var lists = obj.AddComponent<PieceSpawnerLists>();
        lists.RegularSpawner = ListSpawner("Regular", skus);
        var spawner = obj.AddComponent<PieceSpawner>();
        spawner.SpawnDelay = delay;
        obj.AddComponent<PieceSpawnerDriver>();
        obj.SetActive(true);
        return spawner;
    }

    [Fact]
    public void An_empty_socket_gets_a_piece_once_the_fixed_steps_pass_the_delay_and_it_grows_in()
    {
        // The delay of 1 has to be passed and not just met: four steps of 0.25 give exactly 1.0,
        // and the fifth gives 1.25, which is why five frames are expected.
        Clock.FixedDeltaTime = 0.25f;
        Stock(("berry", 3));
        var spawner = Spawner(1f, "berry");
        var driver = spawner.GetComponent<PieceSpawnerDriver>()!;
        var socket = spawner.Socket!;
        var spawned = new List<string>();
        // The handler also runs for attempts that gave no piece; "none" keeps these visible in the
        // list.
        spawner.OnSpawnedPiece += (_, p) => spawned.Add(p?.SKU ?? "none");

        int frame = 0;
        // The bound of ten frames makes a spawner that never delivers fail at the assertion below
        // instead of looping forever.
        while (socket.IsEmpty && frame < 10) { frame++; driver.UpdateDriver(); }

        Assert.Equal(5, frame);
        Assert.Equal(new[] { "berry" }, spawned);
        var berry = (Piece)socket.GetFirstContent()!;
        // The foot meets the socket's height of 2, so the piece's origin is at 2.5.
        Assert.Equal(2f, berry.Alignable!.GetAnchor<FootAnchor>()!.Position.Y, 4);
        Assert.Equal(Socket.MIN_SCALE, socket.Scale, 5);
        // One spring step from 0.01: v = 0.2 × 0.99, scale 0.208.
        driver.UpdateDriver();
        Assert.Equal(0.208f, socket.Scale, 4);
        // A full socket stops the timer; taking the piece out sets the scale straight and starts it from 0.
        for (int i = 0; i < 10; i++) driver.UpdateDriver();
        Assert.Single(spawned);
        // Detached while still growing, the socket has to return to full scale, or the next piece
        // placed in it would be shown too small.
        socket.Detach(berry);
        Assert.Equal(1f, socket.Scale);
        Assert.Equal(0f, spawner.TimeSinceSpawn);
    }

    [Fact]
    public void A_count_condition_stops_the_spawner_after_that_many_attempts_even_empty_handed()
    {
        Clock.FixedDeltaTime = 0.25f;
        Stock(("berry", 0));
        var spawner = Spawner(0f, "berry");
        var limit = spawner.SceneObject.AddComponent<PieceSpawnCountCondition>();
        limit.SpawnCountLimit = 3;
        limit.PieceSpawner = spawner;
        // The condition was already enabled when PieceSpawner was assigned. Switching it off and
        // on runs its enabling step again, now with a spawner to follow.
        limit.Enabled = false;
        limit.Enabled = true;
        var attempts = new List<IPiece?>();
        spawner.OnSpawnedPiece += (_, p) => attempts.Add(p);

        for (int i = 0; i < 10; i++) spawner.UpdateSpawner();

        // The supply is 0, so the socket stays empty and every call could try again. The limit
        // alone ends the attempts at 3 of 10 calls, which shows that empty-handed attempts count.
        Assert.Equal(3, attempts.Count);
        Assert.All(attempts, Assert.Null);
        Assert.Equal(3, limit.SpawnCount);
        limit.ResetSpawnCount();
        // The reset allows attempts again, so a single call brings the total to 4.
        spawner.UpdateSpawner();
        Assert.Equal(4, attempts.Count);
    }

    [Theory]
    // Rarity 1 alternates while both lists have supply.
    [InlineData(1, 9, "r s r s r s")]
    // Rarity 2: two regular pieces, then a special one.
    [InlineData(2, 9, "r r s r r s")]
    // A dry special list: the regular list serves and the count keeps falling.
    [InlineData(2, 0, "r r r r r r")]
    public void Special_pieces_come_every_so_many_spawns(int rarity, int specialSupply, string expected)
    {
        Stock(("r", 9), ("s", specialSupply));
        var lists = Make("Lists").AddComponent<PieceSpawnerLists>();
        lists.SpecialRarity = rarity;
        // Starts the countdown from the rarity just set. With 2 it runs 2, 1, 0 over two regular
        // pieces, and then the special one is due.
        lists.ResetSpawnCount();
        lists.RegularSpawner = ListSpawner("Regular", "r");
        lists.SpecialSpawner = ListSpawner("Special", "s");
        var seat = Make("Seat").AddComponent<Socket>();

        var got = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            var piece = lists.Spawn()!;
            // Seating the piece takes it out of its pool. Otherwise the next spawn could return
            // the same piece and the sequence would prove nothing.
            seat.Attach(piece as ISocketable);
            got.Add(piece.SKU!);
        }

        Assert.Equal(expected, string.Join(" ", got));
        // Each of the six regular spawns lowers the count by one and no special piece ever resets
        // it, so a rarity of 2 ends at 2 − 6 = −4.
        if (specialSupply == 0) Assert.Equal(rarity - 6, lists.SpawnsUntilSpecial);
    }

    [Fact]
    public void A_list_spawner_tries_each_kind_once_in_list_order_and_warns_without_a_list()
    {
        Stock(("a", 0), ("b", 0), ("c", 5));
        var spawner = ListSpawner("Spawner", "a", "b", "c");
        // a and b have no supply, so the spawner goes on to c within the same call. When all kinds
        // are dry, as in the next check, it gives up after one round and returns null.
        Assert.Equal("c", spawner.SpawnNextPiece()?.SKU);
        Stock(("d", 0));
        Assert.Null(ListSpawner("Dry", "a", "b", "d").SpawnNextPiece());

        var bare = Make("Bare").AddComponent<ListPieceSpawner>();
        Assert.Null(bare.SpawnRandomPiece());
        // Only the beginning of the warning is compared, so its remaining text can change without
        // breaking the test.
        Assert.Contains(Warnings, w => w.StartsWith("No PieceSKUList provided for PieceSpawner Bare", StringComparison.Ordinal));
    }

    [Fact]
    public void The_spawn_sound_fades_with_distance_from_what_the_player_had_at_first()
    {
        Clock.FixedDeltaTime = 0.25f;
        Stock(("berry", 5));
        var spawner = Spawner(0f, "berry");
        var pop = Make("Pop");
        var source = pop.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("pop", new float[4800], 1, 48000);
        spawner.Audio = pop;
        spawner.AudioRolloffDistance = 1f;
        spawner.AudioRolloffOrigin = new Vector2(-2f, 0f);

        var volumes = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            spawner.UpdateSpawner();
            // Single throws unless exactly one player holds the clip, so the second spawn must not
            // leave a second player with it.
            var player = EngineObject.FindAll<WendleAudio.AudioPlayer>().Single(p => p.Source.Clip?.Name == "pop");
            volumes.Add(player.Source.Volume);
            // Empties the socket so that the next UpdateSpawner call, with a delay of 0, spawns
            // and sounds again.
            spawner.Socket!.Detach(spawner.Socket.GetFirstContent());
        }

        // d = |0 − (−2)| − 1 = 1: half the volume, every time.
        Assert.Equal(new[] { 0.5f, 0.5f }, volumes);
    }
    /// <summary>A press whose funnel socket sits on a sprung mount at (0, 1); berries come out as jam.</summary>
    MapPieceSpawnerDriver Press(float delay = 0.5f, params (string In, string Out)[] rules)
    {
        var obj = Make("Press");
        // Inactive while the funnel, map and forces are put together; the rules and driver
        // settings are complete when the parts come up.
        obj.SetActive(false);
        var funnel = Make("Funnel", obj, 0f, 1f);
        funnel.AddComponent<Layer>();
        // This body is the sprung mount: the driver pulls it back to its rest point, the place
        // where it starts.
        funnel.AddComponent<Moveable>();
        funnel.AddComponent<Socket>();
        funnel.AddComponent<SocketSnapper>().AnchorTypeName = typeof(FootAnchor).FullName!;
        funnel.AddComponent<DetachOnPluck>().Distance = 0.5f;
        var map = Make("Map", obj).AddComponent<PieceSKUMap>();
        // With no rules given, the press maps berry to jam. The mapping objects are created in
        // rule order, which decides the winner when an input appears twice.
        foreach (var (input, output) in rules.Length == 0 ? new[] { ("berry", "jam") } : rules)
        {
            var mapping = Make($"{input} to {output}", map.SceneObject).AddComponent<PieceSKUMapping>();
            mapping.InputSKU = input;
            mapping.OutputSKU = output;
        }
        obj.AddComponent<SnappingForce>();
        obj.AddComponent<MapPieceSpawner>();
        var driver = obj.AddComponent<MapPieceSpawnerDriver>();
        driver.Delay = delay;
        driver.Mass = 2f;
        driver.SpringStiffness = 0.1f;
        driver.SpringDamping = 0.2f;
        obj.SetActive(true);
        // One engine step after activation lets the parts finish starting, so the tests get a
        // press with its socket and map ready.
        Host.Step();
        return driver;
    }

    /// <summary>
    /// Each frame steps the engine first and then the driver, so the driver works on the state the
    /// engine has just produced.
    /// </summary>
    void Frames(MapPieceSpawnerDriver press, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            press.UpdateDriver();
        }
    }

    [Theory]
    // A berry becomes jam after the delay; the leaf it carried rides on the jam.
    [InlineData("berry", 1, true, "jam", "jam+leaf")]
    // No jam left: a berry comes back out.
    [InlineData("berry", 0, true, "berry", "berry+leaf")]
    // A leaf is not on the press's list: nothing happens.
    [InlineData("leaf", 1, false, "leaf", "leaf")]
    public void The_press_swaps_a_mapped_piece_after_the_delay_keeping_its_load(string input, int jamSupply, bool arms, string outSku, string after)
    {
        Stock(("berry", 2), ("jam", jamSupply), ("leaf", 2));
        var press = Press();
        var funnel = press.Socket!;
        var piece = m_Manager.GetPiece(input)!;
        funnel.Attach(piece as ISocketable);
        // The leaf goes onto the berry after the berry is seated, so the press is already armed
        // when the load arrives and has to pick it up at the swap.
        if (input == "berry") piece.Socket!.Attach(m_Manager.GetPiece("leaf") as ISocketable);
        Assert.Equal(arms, press.IsArmed);

        // Three frames are still within the delay, so the original piece must be there; the sixty
        // that follow are enough to pass it.
        Frames(press, 3);
        Assert.Same(piece, funnel.GetFirstContent());
        Frames(press, 60);

        var output = (IPiece)funnel.GetFirstContent()!;
        Assert.Equal(outSku, output.SKU);
        var load = output.Socket!.GetFirstContent() as IPiece;
        Assert.Equal(after, load == null ? output.SKU : $"{output.SKU}+{load.SKU}");
        Assert.False(press.IsArmed);
        // Without jam a berry comes out again, and since it may be the very same object, identity
        // is compared only when the kind has changed.
        if (outSku != input) Assert.NotSame(piece, output);
        // The output does not set the press off again.
        Frames(press, 60);
        // In the case without jam the output is itself a mapped kind, so this also shows that a
        // piece the press put out doesn't arm it.
        Assert.Same(output, funnel.GetFirstContent());
    }

    [Fact]
    public void A_held_piece_waits_past_the_delay_and_is_swapped_once_let_go()
    {
        Stock(("berry", 2), ("jam", 2));
        var press = Press(delay: 0.1f);
        var funnel = press.Socket!;
        // The arrival bounces the funnel; a firm pluck keeps the berry seated while the finger holds still.
        funnel.GetComponent<DetachOnPluck>()!.Distance = 5f;
        var berry = (Piece)m_Manager.GetPiece("berry")!;
        funnel.Attach(berry);
        // The touch is at the funnel's position, so the grab itself doesn't pull the berry away.
        var touch = new Touch { Position = Pixel(0f, 1f) };
        berry.Grabbable!.Grab(Camera, touch);

        Frames(press, 30);
        Assert.Same(berry, funnel.GetFirstContent());
        // The press stays armed while the piece is held: the swap is put off and not cancelled.
        Assert.True(press.IsArmed);

        berry.Grabbable.Release(touch);
        // A single frame is enough, because the delay ran out during the hold and only the release
        // was awaited.
        Frames(press, 1);
        Assert.Equal("jam", ((IPiece)funnel.GetFirstContent()!).SKU);
    }

    [Fact]
    public void A_piece_the_inventory_cannot_take_back_stays_with_its_load_and_never_shares_the_funnel()
    {
        // Stone is mapped, so it arms the press, but no entry is stocked for it and the inventory
        // refuses to stash it.
        Stock(("leaf", 2));
        var press = Press(0.1f, ("stone", "jam"));
        var funnel = press.Socket!;
        var stone = PieceTests.MakePiece("Stone", "stone");
        var leaf = m_Manager.GetPiece("leaf")!;
        funnel.Attach(stone);
        stone.Socket!.Attach(leaf as ISocketable);
        Assert.True(press.IsArmed);

        Frames(press, 30);

        // An output added before the stone had left would make this 2. The count, the stone and
        // its leaf together show that the failed swap changed nothing.
        Assert.Equal(1, funnel.Count);
        Assert.Same(stone, funnel.GetFirstContent());
        Assert.Same(leaf, stone.Socket.GetFirstContent());
    }

    [Fact]
    public void The_mount_springs_back_and_a_mass_below_one_counts_as_one()
    {
        Stock(("berry", 1));
        var press = Press();
        // The spring divides by the mass, so 0 must be raised to 1; the expected velocity of 0.1
        // is the pull of 0.1 over a mass of 1.
        press.Mass = 0f;
        var mount = press.SocketMoveable!;
        Assert.Equal(new Vector2(0f, 1f), press.SocketRestPoint);
        // Moves the mount one unit below its rest point, which was recorded earlier and stays at
        // (0, 1).
        mount.LocalPosition = new Vector2(0f, 0f);

        press.UpdateDriver();

        // v = 0 × 0.8 + (1 − 0) × 0.1 / 1.
        Assert.Equal(0.1f, mount.LocalVelocity.Y, 5);
        // The new velocity is applied in the same update, so one step already moves the mount by
        // 0.1.
        Assert.Equal(0.1f, mount.LocalPosition.Y, 5);
    }

    [Fact]
    public void A_kind_mapped_twice_keeps_its_first_rule_and_warns()
    {
        // Both rules use the same input string. The lookup takes it in full, while the warning
        // shows it only up to the comma.
        var press = Press(0.5f, ("WendlePlayset.Pieces.PieceSKU, Wendle.Playset", "jam"), ("WendlePlayset.Pieces.PieceSKU, Wendle.Playset", "cookie"));
        var map = press.Spawner!.Map!;
        Assert.Equal("jam", map.GetMapping("WendlePlayset.Pieces.PieceSKU, Wendle.Playset")!.OutputSKU);
        Assert.Contains("WendlePlayset.Pieces.PieceSKU is already mapped", Warnings);
        Assert.Null(map.GetMapping(null));
    }
}
