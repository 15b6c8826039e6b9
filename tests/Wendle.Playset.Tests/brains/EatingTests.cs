/*
 * Checks how food let go near an open mouth gets chosen, eaten and cleared away, and when a mouth
 * opens or closes. The constructor wires one yard for all the tests: a map of open mouths, an
 * inventory with berries, a socket for the eaten piece and an acceptor that ties them together.
 * Most tests place mouths and food and ask the acceptor for a socket through Chosen. The meal test
 * then attaches the food to that socket, which sets off the meal and its notices. Mouths enter the
 * map when activated, so a test must open one before it can be picked.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Eating;
using WendlePlayset.Looking;
using WendlePlayset.Pieces;
using WendlePlayset.Rigs;
using WendlePlayset.Rigs.Behaviours;
using WendlePlayset.Sockets;
using WendlePlayset.Tests.Rigs;
using WendleTouch;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Brains;

/// <summary>Writes down each meal it hears of.</summary>
public sealed class MealLog : Behaviour, IEatObserver
{
    /// <summary>
    /// Several logs, and the message receiver, can be given the same list, so the order of its
    /// lines shows who was told first. While it is null, meals go by unrecorded.
    /// </summary>
    public List<string>? Heard;
    public void OnDidEat(IEater eater, IEdible? edible) => Heard?.Add($"{Name} saw {((Component)eater).Name} eat {(edible as Component)?.Name}");
}

public class EatingTests : PlaysetTest
{
    readonly SceneObject m_Yard;
    readonly EaterMap m_Mouths;
    readonly PieceInventory m_Inventory;
    readonly EdiblePieceAcceptor m_Acceptor;
    readonly EdiblePieceSocket m_Edible;
    readonly Socket m_Detached;
    readonly List<string> m_Heard = new();

    /// <summary>
    /// Runs before each test, since xUnit makes a new instance for every case, so no mouths, supply
    /// or heard lines carry over.
    /// </summary>
    public EatingTests()
    {
        m_Yard = Make("Yard");
        m_Yard.AddComponent<Layer>();
        m_Yard.AddComponent<SocketManager>();
        m_Mouths = m_Yard.AddComponent<EaterMap>();
        m_Yard.AddComponent<PieceManager>();
        var inventory = Make("Inventory", m_Yard);
        // The inventory stays off until its entry, supply and template are in place, so it first
        // becomes active with complete contents.
        inventory.SetActive(false);
        m_Inventory = inventory.AddComponent<PieceInventory>();
        var entry = Make("Berries", inventory).AddComponent<PieceInventoryEntry>();
        entry.Supply = 3;
        PieceTests.MakePiece("Berry template", "berry", entry.SceneObject);
        inventory.SetActive(true);
        var edibleObj = Make("Eaten", m_Yard);
        edibleObj.AddComponent<Layer>();
        edibleObj.AddComponent<Socket>();
        m_Edible = edibleObj.AddComponent<EdiblePieceSocket>();
        m_Detached = AcceptorTests.Seat("Detached", m_Yard);
        // Whatever sits on the food when it is eaten is handed to this socket; the meal test looks
        // for the leaf there.
        m_Edible.DetachedPieceSocket = m_Detached;
        m_Acceptor = m_Yard.AddComponent<EdiblePieceAcceptor>();
        // The scenes below are built around these two limits: a reach of 0.5 from the eating point
        // and a speed of 0.1.
        m_Acceptor.DistanceLimit = 0.5f;
        m_Acceptor.SpeedLimit = 0.1f;
        m_Acceptor.EdiblePieceSocket = m_Edible;
        m_Acceptor.EaterMap = m_Mouths;
    }

    /// <summary>
    /// With open false the mouth exists but is never activated here, so it stays out of the map
    /// until something else opens it. Passing a parent makes the mouth part of that critter.
    /// </summary>
    EatingMouth Mouth(string name, float x, float y, SceneObject? parent = null, bool open = true)
    {
        var obj = Make(name, parent ?? m_Yard, x, y);
        obj.AddComponent<Layer>();
        var mouth = obj.AddComponent<EatingMouth>();
        if (open) mouth.Activate();
        return mouth;
    }

    /// <summary>An edible piece whose eating point (its look target) is <paramref name="tip"/> from its middle.</summary>
    Piece Food(string name, float x, float y, float tip = 0f, bool lookTarget = true)
    {
        var piece = PieceTests.MakePiece(name, "berry", m_Yard);
        piece.Transform.Position = new Vector3(x, y, 0f);
        piece.SceneObject.AddComponent<Grabbable>();
        piece.IsEdible = true;
        if (lookTarget) Make("Tip", piece.SceneObject, tip, 0f).AddComponent<GrabbedLookTarget>();
        return piece;
    }

    /// <summary>
    /// Asking for a socket also records the chosen mouth as the Eater of the edible socket, which
    /// is where the name is read from. A null socket means refusal, and then Eater is not looked
    /// at.
    /// </summary>
    string? Chosen(Piece food)
    {
        var socket = m_Acceptor.GetAcceptingSocket(food);
        return socket == null ? null : ((Component)m_Edible.Eater!).Name;
    }

    [Theory]
    [InlineData("nearest", "B")]         // squared distances 0.04 and 0.01: the second
    [InlineData("tie", "A")]             // as near: the smaller x
    [InlineData("held", null)]
    [InlineData("fast", null)]
    [InlineData("slow", "A")]
    [InlineData("inedible", null)]
    [InlineData("far", null)]            // in the search range, but its tip is out of reach
    [InlineData("no look target", null)] // no eating point: never eaten
    [InlineData("closed", null)]
    public void The_nearest_open_mouth_in_reach_eats_slow_food_let_go_near_it(string scene, string? expected)
    {
        // In the far scene the middle of the berry is 0.2 from the mouth at x -0.2, but its tip at
        // x 0.45 is 0.65 away, over the limit of 0.5.
        var food = Food("Berry", 0f, 0f, lookTarget: scene != "no look target", tip: scene == "far" ? 0.45f : 0f);
        switch (scene)
        {
            case "nearest":
                Mouth("A", -0.2f, 0f);
                Mouth("B", 0.1f, 0f);
                break;
            case "tie":
                // B is added first, so picking A cannot be a matter of which mouth came first.
                Mouth("B", 0.2f, 0f);
                Mouth("A", -0.2f, 0f);
                break;
            case "held":
                Mouth("A", 0f, 0f);
                food.Grabbable!.Grab(Camera, new Touch());
                break;
            case "fast":
            case "slow":
                Mouth("A", 0f, 0.2f);
                // Either side of the speed limit of 0.1: 0.11 is refused and 0.09 is accepted.
                food.Moveable!.Velocity = new Vector2(scene == "fast" ? 0.11f : 0.09f, 0f);
                break;
            case "inedible":
                Mouth("A", 0f, 0f);
                food.IsEdible = false;
                break;
            case "far":
                Mouth("A", -0.2f, 0f);
                break;
            case "no look target":
                Mouth("A", 0f, 0f);
                break;
            case "closed":
                Mouth("A", 0f, 0f, open: false);
                break;
        }
        Assert.Equal(expected, Chosen(food));
    }

    [Fact]
    public void A_critter_never_eats_itself_or_the_piece_it_stands_on()
    {
        var critter = PieceTests.MakePiece("Critter", "critter", m_Yard);
        critter.IsEdible = true;
        Make("Tip", critter.SceneObject).AddComponent<GrabbedLookTarget>();
        // The mouth lies exactly on the critter's own eating point and is open, so distance cannot
        // be the reason for the refusal.
        Mouth("Own", 0f, 0f, critter.SceneObject);
        Assert.Null(Chosen(critter));

        var log = Food("Log", 0f, -0.2f);
        // Once the critter is seated on the log, the yard's one open mouth belongs to something
        // the log carries, so the log must be refused as well.
        log.Socket!.Attach(critter);
        Assert.Null(Chosen(log));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "A")]
    public void A_mouth_behind_a_blocker_eats_only_when_the_blocker_allows_it(bool allowsEating, string? expected)
    {
        Mouth("A", 0f, 0f);
        var blockers = m_Yard.AddComponent<SocketBlockerMap>();
        m_Acceptor.BlockerMap = blockers;
        // Layered after the mouth, so drawn in front of it.
        var bush = Make("Bush", m_Yard);
        bush.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        // Kept off until the collider and the flag are set, so the blocker becomes active fully
        // configured. The 2 by 2 box covers the mouth at the origin.
        bush.SetActive(false);
        bush.AddComponent<Layer>();
        bush.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        bush.AddComponent<SocketBlocker>().AllowsEating = allowsEating;
        bush.SetActive(true);
        blockers.Add(bush.GetComponent<SocketBlocker>()!);

        Assert.Equal(expected, Chosen(Food("Berry", 0f, 0f)));
    }

    [Fact]
    public void A_meal_tells_the_observers_nearest_first_then_the_critter_and_passes_on_what_sat_on_the_food()
    {
        // One log sits on the yard and one on the critter, both writing to the same list. The
        // critter is nearer to the mouth in the tree, so its line must come first.
        var sky = m_Yard.AddComponent<MealLog>();
        sky.Heard = m_Heard;
        var critter = Make("Critter", m_Yard);
        critter.AddComponent<RigDriver>();
        var driver = critter.AddComponent<RigBehaviourDriver>();
        critter.AddComponent<LoggedReceiver>().Heard = m_Heard;
        var near = critter.AddComponent<MealLog>();
        near.Heard = m_Heard;
        var mouth = Mouth("Mouth", 0f, 0f, critter);
        var activator = critter.AddComponent<EatingMouthActivator>();
        activator.Mouth = mouth;
        // Looked up after the driver has been added to the critter, as the search has to find that
        // very driver for the reaction message to reach the receiver.
        mouth.MessageDispatcher = mouth.FindMessageDispatcher();
        Assert.Same(driver, mouth.MessageDispatcher);

        // Taken from the stock of 3 rather than made by hand, so that the supply check at the end
        // can show the berry was returned.
        var berry = (Piece)m_Inventory.GetPiece("berry")!;
        berry.Transform.SetParent(m_Yard.Transform, true);
        berry.IsEdible = true;
        Make("Tip", berry.SceneObject).AddComponent<GrabbedLookTarget>();
        // Slow enough to be eaten, but not zero, so the leaf can be seen to take over the motion
        // of the food.
        berry.Moveable!.Velocity = new Vector2(0.05f, 0f);
        var leaf = PieceTests.MakePiece("Leaf", "leaf", m_Yard);
        berry.Socket!.Attach(leaf);

        // The order matters: this call settles which mouth is the eater, and attaching the berry
        // to the socket then carries out the meal.
        var socket = m_Acceptor.GetAcceptingSocket(berry)!;
        socket.Attach(berry);

        // The berry is a copy of the template, so any "(Clone)" in its name is cut out before the
        // comparison.
        Assert.Equal(new[] { "Critter saw Mouth eat Berry template", "Yard saw Mouth eat Berry template", "Critter got TriggerEatReactionMessage" },
            m_Heard.Select(h => h.Replace("(Clone)", "")));
        Assert.False(m_Mouths.Contains(mouth)); // closed after the meal
        Assert.True(m_Detached.Contains(leaf));
        Assert.Equal(new Vector2(0.05f, 0f), leaf.Moveable!.Velocity);
        Assert.Equal(3, m_Inventory.GetSupply("berry")); // back in the inventory

        // One meal per subscription: a piece put there afterwards is not eaten.
        m_Heard.Clear();
        socket.Attach(Food("Another", 0f, 0f));
        Assert.Empty(m_Heard);
    }

    [Fact]
    public void The_mouth_opens_on_food_stays_open_on_other_things_and_leaves_the_map_when_switched_off()
    {
        var critter = Make("Critter", m_Yard);
        critter.AddComponent<RigBehaviourDriver>();
        // Starts closed, so its presence in the map after the first message shows that the focus
        // on food opened it.
        var mouth = Mouth("Mouth", 0f, 0f, critter, open: false);
        var activator = critter.AddComponent<EatingMouthActivator>();
        activator.Mouth = mouth;
        var driver = critter.GetComponent<RigBehaviourDriver>()!;
        var berry = Food("Berry", 0f, 0f);

        driver.DispatchMessage(new LookTargetFocusMessage(berry.GetComponentInChildren<GrabbedLookTarget>()));
        Assert.True(m_Mouths.Contains(mouth));
        driver.DispatchMessage(new LookTargetFocusMessage(Make("Stone").AddComponent<GrabbedTarget>()));
        Assert.True(m_Mouths.Contains(mouth));
        driver.DispatchMessage(new LookTargetDefocusMessage());
        Assert.False(m_Mouths.Contains(mouth));

        // The defocus above closed the mouth, so it has to be opened again for the switch-off to
        // have something to undo.
        mouth.Activate();
        critter.SetActive(false); // pooled with its mouth open
        Assert.False(m_Mouths.Contains(mouth));
    }
}
