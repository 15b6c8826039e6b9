/*
 * Checks the eating system: mouths that announce meals, the room's map that finds open mouths, the
 * activator that opens and closes them on messages, food keys and colours, and the behaviour that
 * aims a force before a bite. Room, Character and Food build the scene, with characters placed
 * under the room that holds the map. The tests step the host once after building, so that
 * components have started, and then call Eat, Activate or ReceiveMessage directly. Outcomes are
 * read from event lists, recording receivers and the state of the mouth.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Look;
using Dwellton.Utils;
using Clock = Engine.Clock;

namespace Dwellton.Puppet.Tests;

public class EatingTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// The pause flag is static, so it is cleared here in case another test left it on.
    /// </summary>
    public EatingTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Foods and blacklists store types as text. Taking the text from the attribute keeps these
    /// keys in the form the components resolve.
    /// </summary>
    static readonly string Normal = SubclassAttribute.GetSerializedName(typeof(NormalEdible));
    static readonly string Trash = SubclassAttribute.GetSerializedName(typeof(TrashEdible));

    /// <summary>
    /// Lines has to be set before the first meal, because both handlers use it without a null
    /// check.
    /// </summary>
    sealed class Log : Behaviour, IEatObserver
    {
        public List<string>? Lines;
        public void OnWillEat(IEater eater, IEdible edible) => Lines!.Add("observer will");
        public void OnDidEat(IEater eater, IEdible edible) => Lines!.Add("observer did");
    }

    static EaterMap Room() => new SceneObject("room").AddComponent<EaterMap>();

    /// <summary>A character under the room with a main and a second driver, each with a recording receiver, and a mouth at <paramref name="at"/>.</summary>
    static (EatingMouth mouth, RecordingReceiver main, RecordingReceiver second) Character(EaterMap room, Vector2 at, string name = "puppet")
    {
        // The puppet goes under the room before the mouth is added, so the map can be found by
        // looking upward. The mouth has no offset of its own and therefore sits where the puppet
        // does.
        var puppet = new SceneObject(name).AddComponent<PuppetMaster>();
        puppet.Transform.SetParent(room.Transform, false);
        puppet.Transform.Position = new Vector3(at, 0f);
        puppet.SceneObject.AddComponent<RigDriver>();
        RecordingReceiver Driver(string n)
        {
            var obj = new SceneObject(n);
            obj.Transform.SetParent(puppet.Transform, false);
            obj.AddComponent<RigBehaviourDriver>();
            return obj.AddComponent<RecordingReceiver>();
        }
        // The drivers are created in this order, and the first test expects their messages in the
        // same order.
        var main = Driver("main");
        var second = Driver("second");
        var mouthObject = new SceneObject("mouth");
        mouthObject.Transform.SetParent(puppet.Transform, false);
        var mouth = mouthObject.AddComponent<EatingMouth>();
        // Refusing one kind of food gives the tests both an accepted and a rejected case with the
        // same mouth.
        mouth.EdibleBlackListKeys = new[] { Trash };
        return (mouth, main, second);
    }

    static Edible Food(string key, Vector2 at, params Color[] colors)
    {
        var obj = new SceneObject("food");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<Moveable>();
        var food = obj.AddComponent<Edible>();
        food.EdibleKeyName = key;
        // Colours are replaced only when some are given, so food made without them keeps the
        // component's own default.
        if (colors.Length > 0) food.EdibleColors = colors;
        return food;
    }

    /// <summary>
    /// EatDelay stays at its default and the host is not stepped after Eat, so all six entries must
    /// come from inside that one call. Observers hear of each stage before event listeners, and the
    /// drivers' messages fall between the will and the did stage.
    /// </summary>
    [Fact]
    public void Eating_tells_observers_then_listeners_then_one_message_per_dispatcher_and_did_eat_inside_eat_without_a_delay()
    {
        var room = Room();
        var (mouth, main, second) = Character(room, Vector2.Zero);
        var lines = new List<string>();
        mouth.SceneObject.AddComponent<Log>().Lines = lines;
        mouth.OnWillEat += (_, _) => lines.Add("event will");
        mouth.OnDidEat += (_, _) => lines.Add("event did");
        main.OnReceive = _ => lines.Add("main");
        second.OnReceive = _ => lines.Add("second");
        var apple = Food(Normal, Vector2.Zero);
        Host.Step();

        mouth.Eat(apple);

        Assert.Equal(new[] { "observer will", "event will", "main", "second", "observer did", "event did" }, lines);
        var a = Assert.IsType<TriggerEatReactionMessage>(main.Received[0]);
        var b = Assert.IsType<TriggerEatReactionMessage>(second.Received[0]);
        // Each driver needs its own message object, so that whatever one receiver marks on it does
        // not show up in the other's.
        Assert.NotSame(a, b);
        Assert.Same(apple, a.Edible);
    }

    /// <summary>
    /// The second meal starts six steps, or 0.1 s, after the first, so the two fall due at about
    /// 0.3 and 0.4 s. It may neither cancel nor postpone the first.
    /// </summary>
    [Fact]
    public void With_a_delay_each_eat_owes_its_did_eat_after_the_delay_in_order()
    {
        var room = Room();
        var (mouth, _, _) = Character(room, Vector2.Zero);
        mouth.EatDelay = 0.3f;
        var apple = Food(Normal, Vector2.Zero);
        var berry = Food(Normal, Vector2.Zero);
        var did = new List<(IEdible food, float at)>();
        mouth.OnDidEat += (_, food) => did.Add((food, Clock.Time));
        Host.Step();

        float start = Clock.Time;
        mouth.Eat(apple);
        Host.Step(6);
        mouth.Eat(berry);
        Assert.Empty(did);
        Assert.True(Host.StepUntil(() => did.Count == 2, 60));

        Assert.Equal(new IEdible[] { apple, berry }, did.Select(d => d.food));
        // Due meals are noticed once a frame, so the event can come up to one frame after the 0.3
        // s but not before it. The extra 1e-4 absorbs rounding in the clock.
        Assert.InRange(did[0].at - start, 0.3f - 1e-4f, 0.3f + 1f / 60f + 1e-4f);
    }

    [Fact]
    public void Later_meals_each_owe_their_own_food_after_the_delay_and_cost_what_a_meal_without_one_does()
    {
        var room = Room();
        var (mouth, main, second) = Character(room, Vector2.Zero);
        // Space for 64 entries is reserved in every list that grows during a meal. A list that
        // resized itself in the middle of a measurement would add bytes unrelated to eating.
        main.Received.Capacity = second.Received.Capacity = 64;
        var foods = new[] { Food(Normal, Vector2.Zero), Food(Normal, Vector2.Zero) };
        var did = new List<IEdible>(64);
        mouth.OnDidEat += (_, food) => did.Add(food);
        Host.Step();

        // Runs one meal and returns the bytes it allocated on this thread, so work on other
        // threads does not disturb the figure. A delayed meal stops at its event, after 6 or 7
        // steps for 0.1 s, while an undelayed one runs all 8. The equality checked below therefore
        // also needs the steps themselves to allocate nothing.
        long Meal(IEdible food, float delay)
        {
            mouth.EatDelay = delay;
            int owed = did.Count + 1;
            long before = GC.GetAllocatedBytesForCurrentThread();
            mouth.Eat(food);
            int frames = 0;
            while (frames < 8)
            {
                Host.Step();
                frames++;
                if (delay > 0f && did.Count == owed) break;
            }
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(owed, did.Count);
            Assert.Same(food, did[^1]);
            if (delay > 0f) Assert.InRange(frames, 6, 7);
            return spent;
        }

        // One meal of each kind runs first with its cost ignored, so that one-time allocations are
        // not counted in the comparison.
        Meal(foods[0], 0.1f);
        Meal(foods[1], 0f);
        for (int i = 0; i < 3; i++)
        {
            // The foods swap roles in each round, so a delayed event that carried the food of the
            // previous meal would fail the check inside Meal.
            long waited = Meal(foods[i % 2], 0.1f);
            long atOnce = Meal(foods[(i + 1) % 2], 0f);
            Assert.Equal(atOnce, waited);
        }
    }

    [Fact]
    public void A_switched_off_mouth_gives_its_did_eat_at_once_and_a_destroyed_one_leaves_the_map()
    {
        var room = Room();
        var (mouth, _, _) = Character(room, Vector2.Zero);
        mouth.EatDelay = 0.5f;
        int did = 0;
        mouth.OnDidEat += (_, _) => did++;
        Host.Step();
        // An inactive object cannot wait out a delay, so Eat must give the event before it
        // returns, despite the 0.5 s. Otherwise the meal would never be finished.
        mouth.SceneObject.SetActive(false);
        mouth.Eat(Food(Normal, Vector2.Zero));
        Assert.Equal(1, did);

        mouth.Activate();
        Assert.Single(room.GetEaters(new Vector2(-1f), new Vector2(1f)));
        // Destroys the whole character, not just the mouth, and the map must still lose its entry.
        // A stale one would hand a destroyed mouth to the next query.
        EngineObject.Destroy(mouth.Transform.Parent!.SceneObject);
        Host.Step();
        Assert.Empty(room.GetEaters(new Vector2(-1f), new Vector2(1f)));
    }

    /// <summary>
    /// The box spans x from -3 to 3. Left at -2 is inside, right at 5 is outside, and the closed
    /// mouth at 0.5 is inside but must be left out. Left is activated twice and may appear only
    /// once.
    /// </summary>
    [Fact]
    public void The_map_finds_open_mouths_where_they_are_now_in_x_order_and_ignores_repeats()
    {
        var room = Room();
        var (left, _, _) = Character(room, new Vector2(-2f, 0f), "left");
        var (right, _, _) = Character(room, new Vector2(5f, 3f), "right");
        var (closed, _, _) = Character(room, new Vector2(0.5f, 0f), "closed");
        Host.Step();
        left.Activate();
        left.Activate();
        right.Activate();
        closed.Deactivate();
        Assert.Equal(new IEater[] { left }, room.GetEaters(new Vector2(-3f, -9f), new Vector2(3f, 9f)));

        // The right one walks over to the food: a query now must find it, ordered by its new x.
        right.Transform.Parent!.Position = new Vector3(-2.5f, -4f, 0f);
        Assert.Equal(new IEater[] { right, left }, room.GetEaters(new Vector2(-3f, -9f), new Vector2(3f, 9f)));

        var apple = Food(Normal, new Vector2(-2.2f, 0.1f));
        var list = new List<IEater>();
        // From (-2.2, 0.1) left is about 0.22 away and right about 4.1, so only left lies within
        // 1. The trash query from the same point gives null, because left's blacklist refuses that
        // food.
        Assert.Same(left, room.GetNearestEater(apple, new Vector2(-2.2f, 0.1f), 1f, list));
        Assert.Null(room.GetNearestEater(Food(Trash, Vector2.Zero), new Vector2(-2.2f, 0.1f), 1f, list));
    }

    /// <summary>
    /// Messages are given as words because the real ones need look targets, which exist only after
    /// the test has built its room. The test turns each word into a message.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> ActivatorCases => new()
    {
        // message, open before, stay open, open after, why
        { "focus apple", false, false, true, "focus on accepted food opens" },
        { "focus paper", false, false, false, "focus on refused food changes nothing" },
        { "focus lamp", true, false, true, "focus on a target that is not food leaves an open mouth open" },
        { "defocus", true, false, false, "defocus closes" },
        { "eat", true, false, false, "an eat reaction closes" },
        { "defocus", true, true, true, "a mouth that stays open stays open" },
        { "timeout", true, false, true, "other messages are ignored" },
    };

    [Theory]
    [MemberData(nameof(ActivatorCases))]
    public void The_activator_opens_on_food_it_accepts_and_closes_on_defocus_or_eating(string message, bool openBefore, bool stayOpen, bool openAfter, string why)
    {
        var room = Room();
        var (mouth, _, _) = Character(room, Vector2.Zero);
        var activator = mouth.Transform.Parent!.Find("main")!.SceneObject.AddComponent<EatingMouthActivator>();
        activator.DoNotDeactivateMouth = stayOpen;
        room.SceneObject.AddComponent<LookTargetMap>();
        LookTarget Target(Component food)
        {
            // The look target is a child of the food, so the activator has to go from target to
            // food by looking upward. The lamp's target has no food above it and stands for
            // everything else a character may look at.
            food.Transform.SetParent(room.Transform, false);
            var look = new SceneObject("look");
            look.Transform.SetParent(food.Transform, false);
            return look.AddComponent<LookTarget>();
        }
        var apple = Target(Food(Normal, Vector2.Zero));
        var paper = Target(Food(Trash, Vector2.Zero));
        var lamp = new SceneObject("lamp").AddComponent<LookTarget>();
        lamp.Transform.SetParent(room.Transform, false);
        Host.Step();
        // Opened after the step, so nothing that runs at start-up can change the state the case
        // asks for.
        if (openBefore) mouth.Activate();
        RigBehaviourMessage m = message switch
        {
            "focus apple" => new LookTargetFocusMessage(apple),
            "focus paper" => new LookTargetFocusMessage(paper),
            "focus lamp" => new LookTargetFocusMessage(lamp),
            "defocus" => new LookTargetDefocusMessage(),
            "eat" => new TriggerEatReactionMessage(null),
            _ => new TimeoutMessage(),
        };
        activator.ReceiveMessage(m);
        Assert.True(mouth.IsOpen == openAfter, why);
    }

    [Fact]
    public void An_activator_that_keeps_the_mouth_open_opens_it_when_it_starts_and_one_without_a_mouth_ignores_messages()
    {
        var room = Room();
        var (mouth, _, _) = Character(room, Vector2.Zero);
        // The flag is set before the host steps, in time for the activator's start, which is what
        // opens the mouth here. No message is sent.
        mouth.Transform.Parent!.Find("main")!.SceneObject.AddComponent<EatingMouthActivator>().DoNotDeactivateMouth = true;
        // This activator has no puppet above it and so finds no mouth. The defocus message, which
        // would normally close one, must pass without an exception.
        var alone = new SceneObject("alone").AddComponent<EatingMouthActivator>();
        Host.Step();
        Assert.True(mouth.IsOpen);
        alone.ReceiveMessage(new LookTargetDefocusMessage());
        Assert.Null(alone.Mouth);
    }

    [Fact]
    public void Edible_keys_and_colours_of_single_and_multi_part_food_and_copies()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 1f);
        var green = new Color(0f, 1f, 0f, 1f);
        Assert.False(Food("No.Such.Key", Vector2.Zero).IsEdible);
        // A single food reports its one key even if the key resolves to no type, so the result is
        // one null and not an empty array.
        Assert.Equal(new Type?[] { null }, Food("", Vector2.Zero).EdibleKeys);

        var sandwich = new SceneObject("sandwich").AddComponent<MultiEdible>();
        void Part(string key, params Color[] colors)
        {
            var part = new SceneObject(key);
            part.Transform.SetParent(sandwich.Transform, false);
            var c = part.AddComponent<FoodColor>();
            c.EdibleKeyName = key;
            c.EdibleColors = colors;
        }
        // Of the three parts, one has a key that resolves to nothing but does have a colour, and
        // one has a valid key and no colours. The keys skip the unresolved part, yet the colours
        // still include its green, in part order.
        Part(Normal, red, blue);
        Part("No.Such.Key", green);
        Part(Trash);
        Assert.True(sandwich.IsEdible);
        Assert.Equal(new Type?[] { typeof(NormalEdible), typeof(TrashEdible) }, sandwich.EdibleKeys);
        Assert.Equal(new[] { red, blue, green }, sandwich.EdibleColors);

        var source = sandwich.GetComponentsInChildren<FoodColor>()[0];
        var copy = Food(Trash, Vector2.Zero);
        copy.CopyFrom(source);
        Assert.Equal(typeof(NormalEdible), copy.EdibleKey);
        // The copy shares the colour array with its source, so a change made inside that array
        // would show in both.
        Assert.Same(source.EdibleColors, copy.EdibleColors);
        // Copying an unresolved part overwrites the valid key from the copy before, so the food
        // stops being edible. A null source is accepted and leaves the key name reading as it did.
        copy.CopyFrom(sandwich.GetComponentsInChildren<FoodColor>()[1]);
        Assert.Equal("", copy.EdibleKeyName);
        Assert.False(copy.IsEdible);
        copy.CopyFrom(null);
        Assert.Equal("", copy.EdibleKeyName);
    }

    sealed class Recording : Behaviour, IRigBehaviour
    {
        public List<string> Calls = new();
        public void Activate() => Calls.Add("activate");
        public void Deactivate() => Calls.Add("deactivate");
        public void UpdateBehaviour() => Calls.Add("update");
    }

    /// <summary>
    /// The angle is that of mouth minus food, with the mouth at the origin. Food at (1, 1) gives
    /// (-1, -1), which is -135 degrees, so the result lies between -180 and 180 and is not written
    /// as 225.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, "food to the left of the mouth: push toward +x")]
    [InlineData(0f, -1f, 90f, "food below: push up")]
    [InlineData(1f, 1f, -135f, "food up-right: push down-left")]
    public void The_eat_behaviour_aims_its_anticipation_from_the_food_to_the_mouth(float x, float y, float angle, string why)
    {
        var room = Room();
        var (mouth, _, _) = Character(room, Vector2.Zero);
        var eat = mouth.Transform.Parent!.Find("main")!.SceneObject.AddComponent<EatBehaviour>();
        var forceObject = new SceneObject("force");
        forceObject.Transform.SetParent(eat.Transform, false);
        var force = forceObject.AddComponent<LerpingForce>();
        // Two different starting angles make an untouched force recognisable: the first Activate
        // has no food and must leave both as they are.
        force.StartAngle = 33f;
        force.EndAngle = 44f;
        var other = eat.SceneObject.AddComponent<Recording>();
        eat.OtherBehaviour = other;
        Host.Step();

        eat.Activate();
        Assert.Equal((33f, 44f), (force.StartAngle, force.EndAngle));

        eat.Edible = Food(Normal, new Vector2(x, y));
        eat.Activate();
        eat.UpdateBehaviour();
        eat.Deactivate();
        // Start and end must be equal, so the push keeps one direction while its magnitude
        // changes.
        Assert.True(MathF.Abs(force.StartAngle - angle) < 1e-3f && force.EndAngle == force.StartAngle, why);
        // The other behaviour is passed every call, including the Activate made without food.
        Assert.Equal(new[] { "activate", "activate", "update", "deactivate" }, other.Calls);
    }
}
