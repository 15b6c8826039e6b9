/*
 * Exercises the actions and flags that feed a character, from finding the nearest mouth to noting
 * the end of the meal. Each test puts fake mouths in one shared eater map and food under that
 * map's transform, then runs an action by hand and reads what the fakes recorded. FakeMouth splits
 * a meal in two: Eat records the food and announces the start, and the test calls Swallow to
 * announce the end. Mouths must be in the map before a search runs, and their order there settles
 * ties.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.FSM.Puppet;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Food;
using Engine;

namespace Dwellton.FSM.Tests;

/// <summary>A mouth at its object's position that refuses food when told to, and records what it was fed.</summary>
public class FakeMouth : Behaviour, IEater
{
    public bool Refuses;
    public readonly List<IEdible> Fed = new();

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
    public Layer? MouthLayer => null;
    public Layer? SplatLayer => null;
    /// <summary>
    /// Refusal works through the keys: a white list holding only TrashEdible has no match for
    /// FakeFood's NormalEdible, while an empty list turns nothing away.
    /// </summary>
    public Type?[] EdibleWhiteList => Refuses ? new Type?[] { typeof(TrashEdible) } : Array.Empty<Type?>();
    public Type?[] EdibleBlackList => Array.Empty<Type?>();
    public event Action<IEater, IEdible>? OnWillEat;
    public event Action<IEater, IEdible>? OnDidEat;

    /// <summary>
    /// Starts a meal without ending it, so a test can look at the state in between; the closing
    /// event comes from Swallow.
    /// </summary>
    public void Eat(IEdible edible)
    {
        Fed.Add(edible);
        OnWillEat?.Invoke(this, edible);
    }

    /// <summary>Finishes a meal, of this food or another.</summary>
    public void Swallow(IEdible edible) => OnDidEat?.Invoke(this, edible);
}

/// <summary>Plain food with the normal key on its own body.</summary>
public class FakeFood : Behaviour, IEdible
{
    public bool IsEdible => true;
    public Color[] EdibleColors => Array.Empty<Color>();
    public Type?[] EdibleKeys => new Type?[] { typeof(NormalEdible) };
    public Moveable? Moveable => GetComponent<Moveable>();
}

public class FeedingTests : RoomTest
{
    readonly EaterMap m_Map;

    /// <summary>
    /// The map is made in the constructor body because C# runs a derived class's field initializers
    /// before the base class is constructed, which would be before RoomTest has created its Host.
    /// </summary>
    public FeedingTests() => m_Map = On<EaterMap>("Room");

    /// <summary>A mouth under its own character, or a bare one, in the room's eater map.</summary>
    FakeMouth Mouth(string name, float x, float y = 0f, bool refuses = false, bool character = true)
    {
        var holder = new SceneObject(name);
        holder.Transform.SetParent(m_Map.Transform, false);
        if (character)
        {
            var puppet = holder.AddComponent<PuppetMaster>();
            PuppetRegistry.RegisterPuppet(puppet);
            holder.AddComponent<MessageLog>();
        }
        var mouthObject = new SceneObject(name + " mouth");
        mouthObject.Transform.SetParent(holder.Transform, false);
        mouthObject.Transform.Position = new Vector3(x, y, 0f);
        var mouth = mouthObject.AddComponent<FakeMouth>();
        mouth.Refuses = refuses;
        m_Map.AddPoint(mouth);
        return mouth;
    }

    FakeFood Food(float x, float y = 0f)
    {
        // The food lies at z 2 and the mouths at z 0, so a search that measured depth as well
        // would miss the tighter limits used below.
        var food = On<Moveable>("apple", new Vector3(x, y, 2f), m_Map.Transform).SceneObject.AddComponent<FakeFood>();
        return food;
    }

    /// <summary>
    /// In the last case the right mouth at (1, 0) is √(0.4² + 0.4²) ≈ 0.57 from the food, inside
    /// 0.61, while the left one is about 1.46 away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "", "a limit of 0 finds nothing, even at the mouth")]
    [InlineData(0.5f, 0f, 0f, "", "nor does a limit of 0 with the food right there")]
    [InlineData(0.5f, 0f, 5f, "left", "two mouths equally near: the earlier in the map")]
    [InlineData(1.4f, 0f, 5f, "right", "the nearer of two")]
    [InlineData(1.4f, 0f, 0.3f, "", "both beyond the limit")]
    [InlineData(1.4f, 0.4f, 0.61f, "right", "just inside the limit, measured in x and y")]
    public void The_nearest_accepting_mouth_within_the_limit_is_found(float foodX, float foodY, float limit, string expected, string why)
    {
        Mouth("left", 0f);
        Mouth("right", 1f);
        var found = SF_IsEaterNearby.GetNearestEater(m_Map, Food(foodX, foodY), limit);
        // A search that finds nothing gives null, compared here as an empty name. The name is read
        // from the parent because the mouth sits on a child of the named holder.
        Assert.True(expected == ((found as Component)?.Transform.Parent?.Name ?? ""), why);
    }

    [Fact]
    public void A_refusing_mouth_is_passed_over_for_a_farther_one_and_the_flag_inverts()
    {
        Mouth("picky", 0.2f, refuses: true);
        Mouth("hungry", 1.5f);
        var food = Food(0f);
        var flag = food.SceneObject.AddComponent<SF_IsEaterNearby>();
        flag.Reset();
        Assert.Equal("hungry", ((Component)SF_IsEaterNearby.GetNearestEater(m_Map, food, 5f)!).Transform.Parent!.Name);
        Assert.True(flag.IsActive);
        // The accepting mouth is 1.5 away, so a limit of 1 rules it out; the picky one at 0.2 is
        // within reach but does not count.
        flag.DistanceLimit = 1f;
        Assert.False(flag.IsActive);
        flag.Invert = true;
        Assert.True(flag.IsActive);
    }

    [Fact]
    public void Feeding_starts_the_meal_moves_the_food_to_the_mouth_and_the_mouths_next_meal_completes_it()
    {
        var near = Mouth("near", 1f, 0.5f);
        var food = Food(0f);
        var done = food.SceneObject.AddComponent<SF_IsEatingComplete>();
        // Starting as complete lets the later false prove that feeding itself cleared the flag.
        done.IsComplete = true;
        var move = food.SceneObject.AddComponent<SA_SetMoverPosition>();
        var feed = food.SceneObject.AddComponent<SA_FeedToPuppet>();
        feed.Reset();
        feed.SetMoverPosition = move;
        feed.IsEatingCompleteFlag = done;
        feed.Run();

        Assert.Same(food, Assert.Single(near.Fed));
        Assert.False(done.IsActive);
        // The target takes x and y from the mouth but keeps the food's own depth of 2.
        Assert.Equal(new Vector3(1f, 0.5f, 2f), move.Position);
        near.Swallow(new FakeFood()); // it finished something else: the meal still counts as over
        Assert.True(done.IsActive);

        // A later feeding listens to its own mouth only.
        var other = Mouth("other", -0.5f);
        // The new mouth is 0.5 from x 0 and the old one about 1.12, so this run changes mouths. It
        // must also let go of the old mouth's events, or the swallow by near below would complete
        // this meal.
        feed.Run();
        Assert.Same(other, feed.RegisteredEater);
        done.IsComplete = false;
        near.Swallow(food);
        Assert.False(done.IsActive);
        // Disabling the action drops its subscription and forgets the mouth, so the swallow that
        // follows changes nothing.
        feed.Enabled = false;
        other.Swallow(food);
        Assert.False(done.IsActive);
        Assert.Null(feed.RegisteredEater);
    }

    [Fact]
    public void Nobody_in_reach_leaves_the_meal_flag_as_it_was()
    {
        Mouth("far", 9f);
        var food = Food(0f);
        var done = food.SceneObject.AddComponent<SF_IsEatingComplete>();
        // Set to true so that a run which cleared the flag before finding a mouth would be caught.
        done.IsComplete = true;
        var feed = food.SceneObject.AddComponent<SA_FeedToPuppet>();
        feed.Reset();
        feed.IsEatingCompleteFlag = done;
        feed.Run();
        Assert.True(done.IsActive);
        Assert.Null(feed.RegisteredEater);
    }

    [Theory]
    [InlineData(false, true, "", "every mouth near the food takes it: nobody is told")]
    [InlineData(true, true, "picky", "the first mouth that refuses it")]
    [InlineData(false, false, "first", "without food every mouth refuses: the first one's character")]
    public void Near_anti_eater_messages_the_character_of_a_refusing_mouth(bool pickyRefuses, bool withFood, string expected, string why)
    {
        // The prop sits at 0.2, so the mouths are 0.7, 0.1 and 0.2 away in this order. When only
        // picky refuses it is told although first is nearer, and bare has no character that could
        // log a message.
        Mouth("bare", -0.5f, character: false);
        Mouth("first", 0.1f);
        Mouth("picky", 0.4f, refuses: pickyRefuses);
        var prop = withFood ? Food(0.2f).SceneObject : On<Moveable>("stick", new Vector3(0.2f, 0f, 0f), m_Map.Transform).SceneObject;
        var action = prop.AddComponent<SA_SendMessageToPuppet>();
        action.Reset();
        action.Target = SA_SendMessageToPuppet.MessageTargetType.NearbyAntiEater;
        action.MessageToSend = SA_SendMessageToPuppet.MessageType.FaceReaction;
        action.ReactionType = ReactionType.Negative;
        action.Run();
        // Joining the names makes the comparison fail when a second character is told, not only
        // when the wrong one is.
        var told = EngineObject.FindAll<MessageLog>().Where(l => l.Messages.Count > 0).Select(l => l.Name).ToList();
        Assert.True(expected == string.Join(",", told), why + ": " + string.Join(",", told));
    }
}
