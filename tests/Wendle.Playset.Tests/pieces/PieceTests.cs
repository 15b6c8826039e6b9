/*
 * Checks how the piece manager hands out pieces by SKU and takes them back, and how the
 * inventory's catalog, entries and pools keep count. The constructor builds a manager with an
 * inactive inventory below it; a test adds its entries and then calls Open, so that the inventory
 * comes up with its content in place. Run plays a short script of gets, placements and stashes and
 * returns the outcome as one string. MakePiece is also used by the spawner tests, so a change to
 * the parts it adds reaches them too.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

public class PieceTests : PlaysetTest
{
    readonly PieceManager m_Manager;
    /// <summary>
    /// Stays inactive until Open is called, so entries have to be added before that to be there
    /// when the inventory comes up.
    /// </summary>
    readonly PieceInventory m_Inventory;

    public PieceTests()
    {
        var root = Make("Pieces");
        m_Manager = root.AddComponent<PieceManager>();
        var inv = Make("Inventory", root);
        // Switched off before the component is added, so that the component doesn't come up over
        // an empty inventory.
        inv.SetActive(false);
        m_Inventory = inv.AddComponent<PieceInventory>();
    }

    /// <summary>A piece with a body, a socketable, a depth layer and its own socket.</summary>
    internal static Piece MakePiece(string name, string sku, SceneObject? parent = null, float mass = 1f)
    {
        var obj = Make(name, parent);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        var piece = obj.AddComponent<Piece>();
        piece.SKU = sku;
        piece.Mass = mass;
        // The piece's own socket sits on a child one unit up, so a piece attached to it rides on
        // top and moves with its carrier.
        var top = Make($"{name} top", obj, 0f, 1f);
        top.AddComponent<Layer>();
        top.AddComponent<Socket>();
        return piece;
    }

    /// <summary>
    /// The pieces are made as children of the entry and share its one supply number. Duplicate or
    /// empty SKUs are accepted here, since the catalog test needs them.
    /// </summary>
    PieceInventoryEntry Entry(string name, int supply, params (string Name, string Sku)[] pieces)
    {
        var obj = Make(name, m_Inventory.SceneObject);
        var entry = obj.AddComponent<PieceInventoryEntry>();
        entry.Supply = supply;
        foreach (var (pieceName, sku) in pieces) MakePiece(pieceName, sku, obj);
        return entry;
    }

    /// <summary>
    /// Ends the setup: the catalog, pools and supplies can be relied on only after this call.
    /// </summary>
    void Open() => m_Inventory.SceneObject.SetActive(true);

    static Socket Seat(string name = "Seat")
    {
        var obj = Make(name);
        obj.AddComponent<Layer>();
        return obj.AddComponent<Socket>();
    }

    /// <summary>Runs a script of hand-outs ("get SKU"), placements ("place") and stashes ("stash N"); returns what each step gave.</summary>
    string Run(string script)
    {
        var seat = Seat();
        // Holds one item per get, including null for a get that gave nothing, so that "stash N"
        // means the Nth get counted from 0.
        var given = new List<IPiece?>();
        var results = new List<string>();
        foreach (var step in script.Split(", "))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "get":
                    var p = m_Manager.GetPiece(words[1]);
                    given.Add(p);
                    // IndexOf finds the first time a piece was given, so the number after #
                    // identifies the piece and not the step. In "Berry#0 Berry#0 Berry#2" the
                    // second get returned the first piece again, and the third returned a new one
                    // at index 2.
                    results.Add(p == null ? "none" : $"{((Component)p).Name}#{given.IndexOf(p)}");
                    break;
                case "place":
                    // Takes the latest piece out of its pool, which lets the next get move on to
                    // another one. The step must follow a get that gave a piece.
                    seat.Attach(given[^1]);
                    break;
                case "stash":
                    results.Add(m_Manager.StashPiece(given[int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)]!) ? "stashed" : "kept");
                    break;
            }
        }
        return string.Join(" ", results);
    }

    [Theory]
    // Supply 1 hands out the authored piece itself, then nothing until it comes back.
    [InlineData(1, "get berry, place, get berry, stash 0, get berry", "Berry#0 none stashed Berry#0")]
    // Supply 3, one template: three copies named like it; a stashed one comes back before a new copy is made.
    [InlineData(3, "get berry, place, get berry, place, get berry, place, get berry, stash 1, get berry", "Berry#0 Berry#1 Berry#2 none stashed Berry#1")]
    // Supply 0: nothing until a piece of the kind is stashed; the template itself is never handed out.
    [InlineData(0, "get berry", "none")]
    // A hand-out that was not placed is still the first in its pool: the next hand-out gives it again, and no copy piles up.
    [InlineData(3, "get berry, get berry, place, get berry", "Berry#0 Berry#0 Berry#2")]
    public void Hand_outs_and_stashes_follow_the_supply(int supply, string script, string expected)
    {
        var entry = Entry("Berries", supply, ("Berry", "berry"));
        Open();
        Assert.Equal(expected, Run(script));
        Assert.DoesNotContain(Warnings, w => w.Length > 0);
        Assert.True(entry.Supply >= 0);
    }

    [Fact]
    public void A_supply_of_zero_fills_up_from_a_stash_and_never_gives_the_template()
    {
        var entry = Entry("Seeds", 0, ("Seed", "seed"));
        Open();
        // The argument true includes inactive objects in the search, which is needed to find a
        // pool whose objects are switched off.
        var pool = entry.GetComponentInChildren<PiecePool>(true)!;
        var template = pool.Source!.GetComponent<Piece>()!;
        Assert.Null(m_Manager.GetPiece("seed"));

        // This piece was made outside the inventory. Its SKU alone links it to the entry, and
        // stashing it raises the supply from 0 to 1.
        var stray = MakePiece("Stray seed", "seed");
        Assert.True(m_Manager.StashPiece(stray));
        Assert.Equal(1, entry.Supply);
        var given = m_Manager.GetPiece("seed");
        Assert.Same(stray, given);
        Assert.NotSame(template, given);
        // The template has to stay inactive even after the hand-out, as it is only the source that
        // copies are made from.
        Assert.False(template.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Two_kinds_share_one_entrys_supply()
    {
        Entry("Nuts", 2, ("Acorn", "acorn"), ("Hazel", "hazel"));
        Open();
        // One acorn and one hazel use up the supply of 2, so both later gets fail, although
        // neither kind was handed out twice.
        Assert.Equal("Acorn#0 Hazel#1 none none", Run("get acorn, place, get hazel, place, get acorn, get hazel"));
        Assert.Equal(0, m_Manager.GetInventorySupply("hazel"));
    }

    [Fact]
    public void Stashing_a_piece_takes_what_it_carries_into_its_pool_with_it()
    {
        var blocks = Entry("Blocks", 1, ("Block", "block"));
        Entry("Cups", 1, ("Cup", "cup"));
        Open();
        var block = m_Manager.GetPiece("block")!;
        var cup = m_Manager.GetPiece("cup")!;
        var seat = Seat();
        seat.Attach(block);
        // Builds the chain seat, block, cup, so that stashing the block has a load to take along.
        block.Socket!.Attach(cup);

        Assert.True(m_Manager.StashPiece(block));

        Assert.True(seat.IsEmpty);
        Assert.Equal(1, m_Manager.GetInventorySupply("block"));
        // The cup went into the block's pool and not back to its own, so its kind still counts as
        // handed out and its supply stays 0.
        Assert.Equal(0, m_Manager.GetInventorySupply("cup"));
        Assert.Same(block.Socket, cup.Socketable!.Socket);
        var pool = blocks.GetComponentInChildren<PiecePool>(true)!;
        // The cup is checked against the block's pool container, which shows that it was moved
        // along with its carrier and not left at the seat.
        Assert.True(((Component)cup).Transform.IsChildOf(pool.PoolContainer!));
        Assert.False(((Component)cup).SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(block, m_Manager.ActivePieces);

        // The block comes out again carrying its cup.
        Assert.Same(block, m_Manager.GetPiece("block"));
        Assert.Same(cup, PieceUtil.GetChild(block));
    }

    [Fact]
    public void Stashing_raises_the_stash_event_detaches_from_the_seat_and_unknown_kinds_warn()
    {
        Entry("Berries", 1, ("Berry", "berry"));
        Open();
        var stashed = new List<string>();
        m_Manager.OnStashed += p => stashed.Add(p.SKU!);
        var seat = Seat();
        var berry = m_Manager.GetPiece("berry")!;
        seat.Attach(berry);
        Assert.True(((Component)berry).SceneObject.ActiveInHierarchy);

        Assert.True(m_Manager.StashPiece(berry));
        Assert.True(seat.IsEmpty);
        Assert.False(((Component)berry).SceneObject.ActiveInHierarchy);

        // No entry knows this SKU, so the stash is refused: it returns false, raises no event,
        // logs a warning and leaves the piece active where it is.
        var odd = MakePiece("Odd", "odd");
        Assert.False(m_Manager.StashPiece(odd));
        Assert.Equal(new[] { "berry" }, stashed);
        Assert.Contains("No PieceInventoryEntry found for SKU odd", Warnings);
        Assert.True(odd.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_catalog_warns_of_missing_and_doubled_kinds_and_the_first_registration_wins()
    {
        // One entry holds a valid piece, one with an empty SKU and a repeat, and the second entry
        // repeats the kind across entries. Each of the three problems has its own warning.
        var first = Entry("First", 1, ("Leaf", "leaf"), ("Blank", ""), ("Leaf again", "leaf"));
        Entry("Second", 1, ("Other leaf", "leaf"));
        Open();

        Assert.Same(first, m_Inventory.Catalog["leaf"]);
        // The whole list is compared, so the order counts as well: pieces are checked within their
        // entry before the entry's kinds join the catalog.
        Assert.Equal(new[]
        {
            "No SKU found on Blank",
            "First already contains Piece with SKU leaf",
            "Inventory already contains PieceSKU leaf",
        }, Warnings);
        Assert.Equal("Leaf", ((Component)m_Manager.GetPiece("leaf")!).Name);
        // A null SKU and an unknown one are ordinary input here: they give no piece and a supply
        // of 0, without an exception.
        Assert.Null(m_Manager.GetPiece(null));
        Assert.Equal(0, m_Inventory.GetSupply("nothing"));
    }

    [Fact]
    public void Singles_each_become_an_entry_of_their_own()
    {
        var singles = Make("Singles", m_Inventory.SceneObject);
        MakePiece("Star", "star", singles);
        MakePiece("Moon", "moon", singles);
        // Must be set before Open, because the pieces below this object are turned into entries
        // when the inventory comes up.
        m_Inventory.Singles = singles;
        Open();

        Assert.Equal(1, m_Inventory.GetSupply("star"));
        Assert.Equal("Star", ((Component)m_Manager.GetPiece("star")!).Name);
        // Each single has a supply of 1, so the second request for the same star finds nothing.
        Assert.Null(m_Manager.GetPiece("star"));
        // The names are sorted so that the check doesn't depend on the order in which the catalog
        // lists its entries.
        Assert.Equal(new[] { "Moon", "Star" }, m_Inventory.Catalog.Values.Select(e => e.Name).OrderBy(n => n));
    }

    [Theory]
    [InlineData(-4, 0, 1)]
    [InlineData(0, 0, 0)] // already 0: no event
    [InlineData(7, 7, 1)]
    public void Supply_writes_store_at_least_zero_and_tell_only_of_changes(int written, int stored, int told)
    {
        var entry = Entry("E", 2);
        // The entry starts at 2, so writing 0 would be a change. Setting it to 0 before the
        // handler is attached makes the later write a repeat, which must stay silent.
        if (written == 0) entry.Supply = 0;
        int heard = 0;
        entry.OnSupplyUpdate += _ => heard++;
        entry.Supply = written;
        // Writing −4 stores 0; going from 2 to 0 is one change, so one event is heard.
        Assert.Equal((stored, told), (entry.Supply, heard));
    }

    [Fact]
    public void The_top_of_a_stack_is_the_last_piece_up()
    {
        var a = MakePiece("A", "a");
        var b = MakePiece("B", "b");
        // With nothing on it, a piece is its own top, so the free socket is its own. Once b is
        // attached, the answer moves up to b's socket.
        Assert.Same(a.Socket, StackUtil.GetTopSocket(a));
        a.Socket!.Attach(b);
        Assert.Same(b, StackUtil.GetTopPiece(a));
        Assert.Same(b.Socket, StackUtil.GetTopSocket(a));
        Assert.Null(StackUtil.GetTopPiece(null));
        Assert.Same(b, PieceUtil.GetChild(a));
        Assert.True(WendlePlayset.Trashing.TrashableUtil.IsTrashable(new Piece { }) == false);
    }
}
