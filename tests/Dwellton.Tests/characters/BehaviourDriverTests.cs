/*
 * Tests the behaviour driver's switching rules, message delivery within and between characters,
 * and the rule for which food an eater accepts. Recording components log calls and messages so
 * that order and count can be compared. Character builds a puppet with two nested drivers and
 * registers it in PuppetRegistry, so that characters can hear of one another's messages. The food
 * tests need no rig: they check the rule on small fakes, then check that real foods give the same
 * answer as the rule applied to their keys.
 */
using Engine;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using System.Numerics;

namespace Dwellton.Puppet.Tests;

public class RecordingBehaviour : Behaviour, IRigBehaviour
{
    /// <summary>
    /// Replaceable, so that two behaviours can write to one list and the order between them becomes
    /// visible.
    /// </summary>
    public List<string> Calls = new();

    public void Activate() => Calls.Add(Name + ".Activate");
    public void Deactivate() => Calls.Add(Name + ".Deactivate");
    public void UpdateBehaviour() => Calls.Add(Name + ".Update");
}

public class RecordingReceiver : Behaviour, IRigBehaviourMessageReceiver
{
    public List<RigBehaviourMessage> Received = new();
    public Action<RigBehaviourMessage>? OnReceive;

    public void ReceiveMessage(RigBehaviourMessage message)
    {
        // Recorded before the callback runs, so a message sent from inside the callback is listed
        // after the one that caused it.
        Received.Add(message);
        OnReceive?.Invoke(message);
    }
}

public class BehaviourDriverTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// The pause flag is static and outlives a test, so it is cleared before each one.
    /// </summary>
    public BehaviourDriverTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        // Static as well, so a value left by one test would reach the next.
        PuppetRegistry.IsShuttingDown = false;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static T Add<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    (RigBehaviourDriver driver, RecordingBehaviour a, RecordingBehaviour b, List<string> calls) DriverWithTwo()
    {
        // The driver sits under a rig and both behaviours under the driver. Neither behaviour is
        // current until a test sets one.
        var rig = Add<RigDriver>("rig");
        var driver = Add<RigBehaviourDriver>("driver", rig.Transform);
        var a = Add<RecordingBehaviour>("a", driver.Transform);
        var b = Add<RecordingBehaviour>("b", driver.Transform);
        var calls = new List<string>();
        a.Calls = calls;
        b.Calls = calls;
        return (driver, a, b, calls);
    }

    /// <summary>
    /// Steps are written as target,force and split by semicolons. In the last row, null deactivates
    /// a but leaves it current, so asking for a again counts as no change and a is not activated.
    /// </summary>
    [Theory]
    [InlineData("a,false", "", "a", "the same behaviour without force changes nothing")]
    [InlineData("a,true", "a.Deactivate a.Activate", "a", "forcing restarts the current one")]
    [InlineData("b,false", "a.Deactivate b.Activate", "b", "a switch deactivates the old one first")]
    [InlineData("null,false", "a.Deactivate", "a", "none deactivates but keeps it current")]
    [InlineData("null,false;a,false", "a.Deactivate", "a", "after none, the same one without force is still no change")]
    public void Switching_follows_the_driver_rules(string steps, string expected, string current, string why)
    {
        var (driver, a, b, calls) = DriverWithTwo();
        driver.SetBehaviour(a, false);
        // Drops the calls made by the setup switch, so only the steps are compared.
        calls.Clear();
        foreach (var step in steps.Split(';'))
        {
            var parts = step.Split(',');
            // Any word other than a or b, such as null, asks for no behaviour.
            IRigBehaviour? target = parts[0] switch { "a" => a, "b" => b, _ => null };
            driver.SetBehaviour(target, bool.Parse(parts[1]));
        }
        Assert.True(string.Join(" ", calls) == expected, why + ": " + string.Join(" ", calls));
        Assert.Same(current == "a" ? a : b, driver.Behaviour);
    }

    [Fact]
    public void A_deactivated_current_behaviour_keeps_updating_and_the_driver_pairs_enable_with_activate()
    {
        var (driver, a, _, calls) = DriverWithTwo();
        driver.Behaviour = a;
        driver.Behaviour = null;
        calls.Clear();
        Host.Step();
        // Setting null leaves a as the driver's current behaviour, and updates go to the current
        // one whether or not it was deactivated.
        Assert.Equal(new[] { "a.Update" }, calls);

        calls.Clear();
        driver.Enabled = false;
        driver.Enabled = true;
        Host.Step();
        // Disabling deactivates and enabling activates again, even though a had already been
        // deactivated by the null above.
        Assert.Equal(new[] { "a.Deactivate", "a.Activate", "a.Update" }, calls);
    }

    [Fact]
    public void Inside_activate_the_driver_already_reports_the_new_behaviour()
    {
        var (driver, a, b, _) = DriverWithTwo();
        IRigBehaviour? seen = null;
        // Reads the driver from within Activate, so the driver has to store the new behaviour
        // before activating it. Reversing those steps would show the old one here.
        var probe = new ProbeBehaviour { OnActivate = () => seen = driver.Behaviour };
        driver.SetBehaviour(probe, false);
        Assert.Same(probe, seen);
    }

    /// <summary>
    /// A plain class rather than a component: the driver needs only the interface.
    /// </summary>
    sealed class ProbeBehaviour : IRigBehaviour
    {
        public Action? OnActivate;
        public void Activate() => OnActivate?.Invoke();
        public void Deactivate() { }
        public void UpdateBehaviour() { }
    }

    /// <summary>
    /// Nests puppet, main driver, arms driver and shared receiver in that order. The main receiver
    /// sits on the main driver's own object, above the arms driver, while the shared one lies below
    /// both drivers. That difference is what the delivery counts rely on.
    /// </summary>
    PuppetMaster Character(string name, out RecordingReceiver main, out RecordingReceiver shared, out RigBehaviourDriver second)
    {
        var puppet = Add<PuppetMaster>(name);
        puppet.SceneObject.AddComponent<RigDriver>();
        puppet.SceneObject.AddComponent<OtherPuppetMessageForwarder>();
        var driver = Add<RigBehaviourDriver>("main", puppet.Transform);
        main = driver.SceneObject.AddComponent<RecordingReceiver>();
        second = Add<RigBehaviourDriver>("arms", driver.Transform);
        shared = Add<RecordingReceiver>("shared", second.Transform);
        PuppetRegistry.RegisterPuppet(puppet);
        return puppet;
    }

    [Fact]
    public void A_message_to_a_character_reaches_each_driver_and_the_others_get_one_wrapper()
    {
        var cat = Character("cat", out var catMain, out var catShared, out _);
        var bear = Character("bear", out var bearMain, out _, out _);
        var rabbit = Character("rabbit", out var rabbitMain, out _, out _);
        var message = new TriggerFaceReactionMessage(ReactionType.Positive);

        RigBehaviourMessage.Dispatch(cat, message);

        // One copy only: this receiver is above the arms driver, so just the main driver reaches
        // it.
        Assert.Equal(new RigBehaviourMessage[] { message }, catMain.Received);
        // The receiver below both drivers hears the message from each of them.
        Assert.Equal(new RigBehaviourMessage[] { message, message }, catShared.Received);
        // The other characters get the message wrapped, once at this receiver, and never as the
        // bare message.
        Assert.IsType<OtherPuppetMessage>(Assert.Single(bearMain.Received));
        Assert.Single(rabbitMain.Received);
        // The sender's own character is left out of the forwarding.
        Assert.DoesNotContain(catMain.Received, m => m is OtherPuppetMessage);
    }

    [Fact]
    public void A_wrapper_carries_the_sender_while_delivered_and_a_nested_send_gets_its_own()
    {
        var cat = Character("cat", out _, out _, out _);
        var bear = Character("bear", out var bearMain, out _, out _);
        var mouse = Character("mouse", out var mouseMain, out _, out _);
        var seen = new List<string>();
        bearMain.OnReceive = m =>
        {
            var w = (OtherPuppetMessage)m;
            seen.Add($"{w.Puppet!.Name}:{w.Message!.GetType().Name}");
            // The nested send reaches bear again as a wrapper while the first is still being
            // handled. Its message is not a timeout, so the recursion ends after one level.
            if (w.Message is TimeoutMessage) RigBehaviourMessage.Dispatch(mouse, new LookTargetDefocusMessage());
            seen.Add($"{w.Puppet!.Name}:{w.Message!.GetType().Name}");
        };

        RigBehaviourMessage.Dispatch(cat, new TimeoutMessage());

        // The last entry is read after the nested delivery has returned. It still says cat, which
        // would fail if both sends shared one wrapper whose contents were overwritten.
        Assert.Equal(new[] { "cat:TimeoutMessage", "mouse:LookTargetDefocusMessage", "mouse:LookTargetDefocusMessage", "cat:TimeoutMessage" }, seen);
        // Mouse hears cat's timeout as a wrapper and its own message directly.
        Assert.Equal(2, mouseMain.Received.Count);
    }

    [Fact]
    public void Receivers_are_cached_at_the_first_dispatch_and_a_muted_driver_delivers_nothing()
    {
        var rig = Add<RigDriver>("rig");
        var driver = Add<RigBehaviourDriver>("driver", rig.Transform);
        var early = driver.SceneObject.AddComponent<RecordingReceiver>();
        var lateObject = new SceneObject("late");
        lateObject.Transform.SetParent(driver.Transform, false);
        // Inactive at the first dispatch, when the driver gathers its receivers, so this one is
        // not found.
        lateObject.SetActive(false);
        var late = lateObject.AddComponent<RecordingReceiver>();

        driver.DispatchMessage(new TriggerBodyReactionMessage());
        lateObject.SetActive(true);
        driver.DispatchMessage(new TriggerBodyReactionMessage());
        Assert.Equal(2, early.Received.Count);
        // Activating the object later does not refresh the cached receivers, so the second
        // dispatch passes it by as well.
        Assert.Empty(late.Received);

        driver.DoNotDispatchMessages = true;
        driver.DispatchMessage(new TriggerBodyReactionMessage());
        Assert.Equal(2, early.Received.Count);
    }

    [Fact]
    public void A_lone_character_forwards_nothing_and_a_sender_reaches_its_nearest_dispatcher()
    {
        var cat = Character("cat", out var main, out var shared, out var arms);
        var behaviour = Add<RecordingBehaviour>("behaviour", arms.Transform);
        // The behaviour sits under the arms driver, the nearest one above it. The message goes to
        // the shared receiver once and does not climb to the main driver.
        RigBehaviourMessage.Dispatch(behaviour, new TimeoutMessage());
        Assert.Empty(main.Received);
        Assert.Single(shared.Received);
        // A face reaction message made without arguments means the default reaction and no
        // success.
        Assert.True(new TriggerFaceReactionMessage() is { Reaction: ReactionType.Default, Success: false });
    }

    /// <summary>
    /// Edible and without keys unless a test says otherwise, so a case states only what it changes.
    /// </summary>
    sealed class Food : IEdible
    {
        public bool IsEdible { get; set; } = true;
        public Color[] EdibleColors => Array.Empty<Color>();
        public Type?[] EdibleKeys { get; set; } = Array.Empty<Type?>();
        public Dwellton.Motion2D.Moveable? Moveable => null;
    }

    /// <summary>
    /// Only the two lists matter to the rule. The events accept subscribers and discard them, since
    /// this mouth never eats.
    /// </summary>
    sealed class Mouth : IEater
    {
        public Vector2 Position => Vector2.Zero;
        public Dwellton.Depth.Layer? MouthLayer => null;
        public Dwellton.Depth.Layer? SplatLayer => null;
        public void Eat(IEdible edible) { }
        public Type?[] EdibleWhiteList { get; set; } = Array.Empty<Type?>();
        public Type?[] EdibleBlackList { get; set; } = Array.Empty<Type?>();
        public event Action<IEater, IEdible>? OnWillEat { add { } remove { } }
        public event Action<IEater, IEdible>? OnDidEat { add { } remove { } }
    }

    /// <summary>
    /// An unknown word becomes a null entry, the form an unresolved key takes in the array; an
    /// empty list gives an empty array.
    /// </summary>
    static Type?[] Keys(string list) => list.Length == 0 ? Array.Empty<Type?>() : list.Split(',').Select(k => k switch
    {
        "normal" => typeof(NormalEdible),
        "trash" => typeof(TrashEdible),
        _ => (Type?)null,
    }).ToArray();

    /// <summary>
    /// A white list needs every key of the food on it, so normal,trash fails against normal alone,
    /// while a single black-listed key is enough to refuse. A null key refuses the food even when
    /// both lists are empty.
    /// </summary>
    [Theory]
    [InlineData("normal", true, "", "trash", true, "black list of trash takes normal food")]
    [InlineData("", true, "", "trash", true, "food without keys is edible")]
    [InlineData("trash", true, "", "trash", false, "trash is refused")]
    [InlineData("normal,trash", true, "normal", "", false, "a white list refuses a food with a part outside it")]
    [InlineData("normal", true, "normal", "", true, "white-listed food is taken")]
    [InlineData("normal", false, "", "", false, "food that is not edible now")]
    [InlineData("unresolved", true, "", "", false, "a key that did not resolve")]
    public void The_edibility_rule(string keys, bool isEdible, string white, string black, bool expected, string why)
    {
        var food = new Food { IsEdible = isEdible, EdibleKeys = Keys(keys) };
        var mouth = new Mouth { EdibleWhiteList = Keys(white), EdibleBlackList = Keys(black) };
        Assert.True(EdibleUtil.IsEdible(food, mouth) == expected, why);
    }

    // The real foods are judged without their key arrays; the answer must be the rule's on those arrays.
    [Theory]
    [InlineData("normal", "", "")]
    [InlineData("trash", "", "trash")]
    [InlineData("normal", "normal", "")]
    [InlineData("trash", "normal", "")]
    [InlineData("unresolved", "", "")]
    [InlineData("normal,trash", "", "trash")]
    [InlineData("normal,trash,off", "normal", "")]
    [InlineData("normal,unresolved,off", "normal", "trash")]
    [InlineData("off", "normal", "")]
    public void A_single_food_and_a_food_of_parts_get_the_rules_answer_on_their_keys(string parts, string white, string black)
    {
        // A part called off carries the trash key, so counting it by mistake could change the
        // answer. The last branch names a type that does not exist.
        static string Name(string k) => k switch
        {
            "normal" => Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(NormalEdible)),
            "trash" or "off" => Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(TrashEdible)),
            _ => "Dwellton.Puppet.Food.NoSuchKey",
        };
        var mouth = new Mouth { EdibleWhiteList = Keys(white), EdibleBlackList = Keys(black) };
        // Also run without an eater, where the lists play no part.
        foreach (var eater in new IEater?[] { mouth, null })
        {
            var names = parts.Split(',');
            var single = new SceneObject("Single").AddComponent<Edible>();
            // A single food has room for one key and takes the first name, while the multi food
            // gets a child for each name.
            single.EdibleKeyName = Name(names[0]);
            var multiObject = new SceneObject("Multi");
            var multi = multiObject.AddComponent<MultiEdible>();
            foreach (var n in names)
            {
                var part = new SceneObject(n);
                part.Transform.SetParent(multiObject.Transform, false);
                part.AddComponent<FoodColor>().EdibleKeyName = Name(n);
                if (n == "off") part.SetActive(false); // a switched-off part does not count
            }
            foreach (IEdible food in new IEdible[] { single, multi })
            {
                // Copies the food's flag and keys into the fake, so the rule is worked out from
                // the arrays. The check is that both routes agree, not that the answer is a
                // particular one.
                bool rule = EdibleUtil.IsEdible(new Food { IsEdible = food.IsEdible, EdibleKeys = food.EdibleKeys }, eater);
                Assert.True(EdibleUtil.IsEdible(food, eater) == rule, $"{food.GetType().Name} of {parts} with white '{white}', black '{black}', eater {eater != null}");
            }
        }
    }

    [Fact]
    public void Without_an_eater_any_edible_food_is_edible_and_anything_else_is_not()
    {
        // Neither a trash key nor an unresolved one matters without an eater; the food's own
        // IsEdible decides.
        Assert.True(EdibleUtil.IsEdible(new Food { EdibleKeys = Keys("trash,unresolved") }, null));
        Assert.False(EdibleUtil.IsEdible("not food", null));
        // No target at all counts as not edible and does not throw.
        Assert.False(LookTargetFocusMessage.IsTargetEdible(null, null));
    }
}
