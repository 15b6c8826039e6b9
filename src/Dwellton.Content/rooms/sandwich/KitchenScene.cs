/*
 * Declares the sandwich room's picture assets and scene to the content catalogue, and assembles
 * the scene when its factory is called. Build lays out the room and its layers first, then the
 * ingredient spawner, then the bottles, because the bottles are handed both the spawner and the
 * layers. Ingredients, dressings, drops and splats are made as templates under kit.Templates and
 * referenced by the components that use them. How an ingredient or a drop behaves in play is wired
 * as a state graph in ItemTemplate and DropTemplate. Meshes, thicknesses and the counter height
 * come from SandwichArt.
 */
using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Building;
using Dwellton.Content.Characters;
using Dwellton.Content.Graphs;
using Dwellton.Content.Shell;
using Dwellton.Content.Strings;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Motion2D;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Food;
using Dwellton.Puppet.Flooring;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleMesh;
using WendleTouch;
using static Dwellton.Content.Rooms.CounterRoom;
using static Dwellton.Content.Rooms.Sandwich.SandwichArt;

namespace Dwellton.Content.Rooms.Sandwich;

/// <summary>
/// The sandwich kitchen: a tiled kitchen with a curtained window, a long counter with four chopping boards that
/// serve ingredients, a bottle of dressing at each end, and two friends waiting behind the counter.
/// </summary>
public static class KitchenScene
{
    /// <summary>
    /// The number selects the scene path in Declare and is also passed to CounterRoom, so the path
    /// and the room agree as long as both read it from here.
    /// </summary>
    public const int Floor = 1;

    /// <summary>
    /// Board centres from left to right, 2.3 apart. Spawner makes one slot per entry and gives
    /// bread to the first and last, so the order matters as well as the values.
    /// </summary>
    public static readonly float[] SlotX = { -3.45f, -1.15f, 1.15f, 3.45f };
    public const float BottleX = 5.1f;
    public const float FriendX = 6.9f;
    /// <summary>
    /// This comes to -3.05, half a unit under the counter top. The friends stand at depth 45 and
    /// the counter is drawn at 40, so its front covers their feet.
    /// </summary>
    const float FriendFloor = CounterTop - 0.5f;
    static readonly Vector3 DoorAt = new(-7.6f, 1.9f, 50f);
    /// <summary>
    /// Both the let-go test in ItemTemplate and the Feeding helper take this reach, so an
    /// ingredient accepted by a friend is judged by one distance.
    /// </summary>
    const float FeedReach = 1.2f;
    /// <summary>
    /// This is -2.53, a hair above the chopping board's top edge at -2.54. It is where slots stand
    /// and also where ingredients let go in the air come down.
    /// </summary>
    public const float SlotY = CounterTop + 0.02f;

    static readonly CondimentType[] s_Left = { CondimentType.Ketchup, CondimentType.Mustard, CondimentType.SoySauce };
    static readonly CondimentType[] s_Right = { CondimentType.Salt, CondimentType.Pepper, CondimentType.Sirracha };
    /// <summary>
    /// Pictures are declared for the whole enum, while bottles are made just for the types in the
    /// left and right lists. A new type needs a place in one of those lists to appear in the room.
    /// </summary>
    static readonly CondimentType[] s_All = Enum.GetValues<CondimentType>();

    static string AnimPath(string name) => $"Assets/Dwellton/Animations/Rooms/Sandwich/{name}.asset";

    /// <summary>
    /// Declare registers pictures under these paths and the templates ask for them by the same
    /// helpers, so the two sides cannot drift apart. The enum member's name is part of the path, so
    /// renaming a member moves its asset.
    /// </summary>
    static string LookPath(Ingredient i) => AnimPath("Look" + i);
    static string SaucePath(CondimentType t) => AnimPath("Sauce" + t);
    static string DropPath(CondimentType t) => AnimPath("Drop" + t);
    static string SplatPath(CondimentType t) => AnimPath("Splat" + t);
    static string BottlePath(CondimentType t) => AnimPath("Bottle" + t);

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        string bundle = GameContentInfo.ResourceBundle;
        foreach (var i in Ingredients)
        {
            // The factory lambda captures this per-iteration copy, so it draws its own ingredient
            // whenever the catalogue calls it.
            var k = i;
            c.Asset(LookPath(k), _ => FlipBook.Build("Look" + k, 1, 1, 12, 100, (_, _) => Look(k)), bundle: bundle);
        }
        foreach (var t in s_All)
        {
            var k = t;
            // The frame number is passed on as the amount of sauce, so the four frames are growing
            // helpings, 0 to 3, and not a looping motion.
            c.Asset(SaucePath(k), _ => FlipBook.Build("Sauce" + k, 4, 1, 12, 100, (f, _) => SauceLayer(k, f)), bundle: bundle);
            c.Asset(DropPath(k), _ => FlipBook.Build("Drop" + k, 3, 1, 12, 100, (f, _) => Drop(k, f)), bundle: bundle);
            // The 8 given to Splat must match the frame count before it: Splat divides by one less
            // than that, so frame 7 is the one that reaches full spread and fade.
            c.Asset(SplatPath(k), _ => FlipBook.Build("Splat" + k, 8, 1, 24, 100, (f, _) => Splat(ColorOf(k), f, 8)), bundle: bundle);
            // Frame 0 is the bottle at rest and frame 1 the squeezed one; the order is what the
            // bottle's animator has to rely on.
            c.Asset(BottlePath(k), _ => FlipBook.Build("Bottle" + k, 2, 1, 12, 100, (f, _) => Bottle(k, f == 1)), bundle: bundle);
        }
        // The building scene is looked up inside the lambda, when this scene is built, so it has
        // to be in the catalogue by then but may be declared after this room.
        c.Scene(PlaceholderRooms.PathOf(Floor), scene => Build(new SceneReference(c.Find(BuildingScene.Path)!.Id)), bundle: GameContentInfo.SceneBundle);
    }

    static void Build(SceneReference building)
    {
        // Depths fall from the back of the room to the front: wall 60, window 57, friends 45,
        // counter 40, boards 38, ingredients 35, dragged items 20, bottles 16, drops 14. A new
        // part needs a depth that fits this order.
        var kit = new CounterRoom(Floor, building, Tile, DoorAt, 0.7f, "Kitchen", SandwichSounds.PathOf);
        var root = kit.Root;
        kit.Part(root, "Wall", new Vector3(0f, 0f, 60f), Wall());
        kit.Part(root, "Shelves", new Vector3(0f, 0f, 58f), Shelf());
        RoomSigns.Board(root, "Sign", new Vector3(5.75f, 3.95f, 57.5f), new Vector2(3.1f, 0.95f), Palette.Butter, Palette.Ink,
            RoomStrings.Sandwich, "Sign", 0.56f, material: kit.Material);
        kit.Part(root, "Window", new Vector3(0f, 0f, 57f), Window());
        kit.Part(root, "Counter", new Vector3(0f, 0f, 40f), Counter());

        root.AddComponent<EaterMap>();
        // State actions on an ingredient name a layer by key type, because a template cannot know
        // the scene's layers. This lookup ties the two keys to real layers. The bottle and drop
        // layers need no key, since they are passed on as direct references.
        var lookup = root.AddComponent<LayerLookup>();
        var table = Layer(root, "TableLayer", 35f);
        var drag = Layer(root, "DragLayer", 20f);
        var bottles = Layer(root, "BottleLayer", 16f);
        var drops = Layer(root, "DropLayer", 14f);
        lookup.Layers = new[]
        {
            new LayerLookup.LayerLookupConfig { Layer = drag, LayerKey = typeof(DragLayer) },
            new LayerLookup.LayerLookupConfig { Layer = table, LayerKey = typeof(KitchenCounterLayer) },
        };

        Friends(kit);
        // The spawner has to exist before the bottles, as each dispenser keeps a reference to it.
        var spawner = Spawner(kit, table);
        Bottles(kit, spawner, bottles, drops);
    }

    // ---- the friends behind the counter ----

    static void Friends(CounterRoom kit)
        => CounterFriends.Place<SandwichBehaviourSwitcher>(kit.Ctx, kit.Root, kit.Camera, FriendFloor, 45f, typeof(global::Dwellton.SandwichScene),
            (CharacterCast.Cat, -FriendX), (CharacterCast.Bear, FriendX));

    // ---- ingredients ----

    static SandwichStackObjectSpawner Spawner(CounterRoom kit, Layer table)
    {
        var obj = Child(kit.Root, "Spawner");
        var spawner = obj.AddComponent<SandwichStackObjectSpawner>();
        spawner.Layer_Table = table;
        // One item template serves all kinds of ingredient. What differs between them, picture,
        // height and grain places, sits in the look templates made below.
        spawner.StackObjectPrefab = ItemTemplate(kit);

        var looks = new Dictionary<Ingredient, SandwichStackObjectConfig>();
        foreach (var i in Ingredients) looks[i] = LookTemplate(kit, i);
        // Relative weights on the shared looks: pickles 60, egg and cucumber 80, the rest 100. The
        // weight belongs to the look, so it is the same at all boards.
        float Weight(Ingredient i) => i switch { Ingredient.Pickles => 60f, Ingredient.Egg or Ingredient.Cucumber => 80f, _ => 100f };
        foreach (var (i, look) in looks) look.PriorityWeight = Weight(i);
        // All boards get this same array, so any look can be chosen at any of them once the first
        // list no longer applies.
        var all = Ingredients.Select(i => (SandwichStackObjectConfig?)looks[i]).ToArray();

        var boards = Child(kit.Root, "Boards", new Vector3(0f, 0f, 38f));
        var combos = new SpawnCombo[SlotX.Length];
        for (int s = 0; s < SlotX.Length; s++)
        {
            kit.Part(boards, "Board" + s, new Vector3(SlotX[s], CounterTop - 0.12f, 0f), Board());
            var slot = Child(obj, "Slot" + s);
            slot.Transform.Position = new Vector3(SlotX[s], SlotY, 0f);
            // The table area is 2.2 wide and slots are 2.3 apart, so neighbouring areas stay clear
            // of each other by 0.1. Widening one, or moving the slots closer, would let an
            // ingredient count as lying on two boards.
            slot.AddComponent<StackObjectTable>().Size = new Vector2(2.2f, 1.2f);
            // Each board's first list holds one look: bottom bread, cheese, tomato and top bread
            // from left to right. That puts both halves of a sandwich and two fillings on the
            // counter from the start. The tests assume four boards; with three, the last would be
            // given both top bread and tomato.
            var first = new List<SandwichStackObjectConfig?>();
            if (s == 0) first.Add(looks[Ingredient.BreadBottom]);
            if (s == SlotX.Length - 1) first.Add(looks[Ingredient.BreadTop]);
            if (s == 1) first.Add(looks[Ingredient.Cheese]);
            if (s == 2) first.Add(looks[Ingredient.Tomato]);
            combos[s] = new SpawnCombo { SpawnPosition = slot.Transform, FirstConfigs = first, Configs = all };
        }
        spawner.SpawnCombos = combos;
        return spawner;
    }

    /// <summary>
    /// Builds the look of one ingredient: its picture, the anchor for the next layer, and the
    /// places for sauce and grains. The places are empty children told apart by their marker
    /// components.
    /// </summary>
    static SandwichStackObjectConfig LookTemplate(CounterRoom kit, Ingredient i)
    {
        var obj = Child(kit.Templates, "Look" + i);
        var config = obj.AddComponent<SandwichStackObjectConfig>();
        var picture = Child(obj, "Picture");
        Picture(picture, kit.Anim(LookPath(i)));
        picture.AddComponent<Layer>();
        // Thickness already includes LookScale, so this height is used as it is, while the widths
        // below are still multiplied. Bottom bread gives 1.3 * 0.3 = 0.39.
        float top = Thickness(i);
        Child(obj, "StackAnchor", new Vector3(0f, top, 0f)).AddComponent<SandwichStackObjectConfig_StackAnchor>();
        Child(obj, "CondimentPosition", new Vector3(0f, top, 0f)).AddComponent<SandwichStackObjectConfig_CondimentPosition>();
        // Ten places for each kind of grain, spread evenly across the ingredient from about -0.88
        // to 0.87.
        for (int k = 0; k < 10; k++)
        {
            float x = (-0.68f + 0.15f * k) * LookScale;
            // The remainder cycles 0, 1, 2 as k rises, so heights step through 0.02, 0.05 and 0.08
            // above the top. The grains look scattered, yet fall in the same places on each build.
            float y = top + 0.02f + ((k * 7) % 3) * 0.03f;
            Child(obj, "Salt" + k, new Vector3(x, y, 0f)).AddComponent<SandwichStackObjectConfig_SaltPosition>();
            // Pepper is shifted a little right and up, so both seasonings can lie on one
            // ingredient without covering each other.
            Child(obj, "Pepper" + k, new Vector3(x + 0.07f, y + 0.015f, 0f)).AddComponent<SandwichStackObjectConfig_PepperPosition>();
        }
        var trigger = Child(obj, "CondimentTrigger", new Vector3(0f, top * 0.5f, 0f));
        var box = trigger.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // The width, 2.21, matches the scaled bread. The height has a floor of 0.3 because thin
        // items would leave a falling drop little to hit: cheese gives 0.13 + 0.1 = 0.23 and is
        // raised to 0.3, while bottom bread keeps 0.49.
        box.Size = new Vector2(1.7f * LookScale, Math.Max(0.3f, top + 0.1f));
        return config;
    }

    /// <summary>
    /// Builds the template for an ingredient in play and its state graph. It appears, rests, is
    /// dragged and released; from there it is eaten, stacked, removed, or goes back to resting.
    /// </summary>
    static SceneObject ItemTemplate(CounterRoom kit)
    {
        var obj = Child(kit.Templates, "Ingredient");
        var item = obj.AddComponent<SandwichStackObject>();
        var mover = obj.AddComponent<Mover>();
        mover.Damper = 16f;
        mover.Acceleration = 300f;
        obj.AddComponent<Layer>();
        var area = kit.Touchable(obj, new Vector2(0f, 0.2f), new Vector2(1.15f, 0.35f), 20);
        area.UseRendererBounds = true;
        obj.AddComponent<Dwellton.Puppet.Look.LookTarget>();
        obj.AddComponent<Moveable>();
        var edible = obj.AddComponent<Edible>();
        edible.EdibleKeyName = SubclassAttribute.GetSerializedName(typeof(NormalEdible));
        // The colours cover several foods because this one template stands for all of them.
        edible.EdibleColors = new[] { Crust, Crumb, CheeseYellow, TomatoRed, LettuceGreen };

        // The picture hangs on a child with its own layer, bounce and mover, so it can lag and
        // squash without disturbing the position that the item's mover controls.
        var asset = Child(obj, "Asset");
        asset.AddComponent<Layer>();
        var bounce = asset.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, -1f, 0f), false, 1f);
        bounce.Damper = 0.16f;
        bounce.ForceStrength = 0.22f;
        // The picture trails a moving stack; this spring brings it home so a swaying sandwich settles.
        var home = asset.AddComponent<Mover>();
        home.MoveSpace = MoverSpace.Self;
        home.Damper = 9f;
        home.Acceleration = 110f;
        item.AssetLayer = asset.GetComponent<Layer>();
        item.AssetTransform = asset.Transform;
        item.AssetBounceScale = bounce;
        Child(obj, "AutoDispense", new Vector3(0f, 0.2f, 0f)).AddComponent<CondimentAutoDispenseArea>().Radius = 0.45f;

        var plopSource = obj.AddComponent<AudioSource>();
        var pickup = SoundOf(obj, "Pickup", kit.Clip("Pickup"));
        var appear = SoundOf(obj, "Appear", kit.Clip("Appear"));
        // The order of the clips matters: SA_PlayStackPlop picks one by the height of the stack,
        // so index 0 has to be the lowest plop.
        var plops = Enumerable.Range(0, SandwichSounds.PlopCount).Select(i => (AudioClip?)kit.Ctx.Get<AudioClip>(SandwichSounds.PlopPath(i))).ToArray();

        var graph = StateGraph.Create("IngredientMachine", obj.Transform);
        var appearing = graph.State("Appearing");
        var resting = graph.State("Resting");
        var dragging = graph.State("Dragging");
        var released = graph.State("Released");
        var stacked = graph.State("Stacked");
        var gone = graph.State("Gone");
        var eating = graph.State("Eating");

        appearing.OnEnter(appearing.Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.35f; }), appearing.Action<SA_PlayAudio>(a => a.Audio = appear));
        // Dragging can start from Resting alone, so a new ingredient cannot be picked up during
        // this first 0.1.
        appearing.Transition("Settled", resting).Flag<SF_Timer>(f => f.TimeDelay = 0.1f);

        // Picking up frees the board area, so that the board no longer counts this ingredient as
        // its own.
        resting.Transition("Picked", dragging).Flag<SF_Dragging>()
            .Action<SA_SandwichStackObjectClearTableArea>()
            .Action<SA_AddToLayer>(a => a.Reset())
            .Action<SA_PlayAudio>(a => a.Audio = pickup)
            .Action<SA_Bounce>(a => { a.Bounce = bounce; a.BounceForce = 0.15f; });

        // The drag mover runs on each update of this state and stops with it, so a released
        // ingredient is no longer pulled along.
        dragging.OnUpdate(dragging.Action<SA_DragMover>());
        dragging.Transition("Let go", released).Flag<SF_DragRelease>()
            .Action<SA_AddToLayer>(a => { a.Reset(); a.ParentLayerKey = typeof(KitchenCounterLayer); });

        // A fast throw lands only once it slows down, so the landing is tried for a moment before giving up.
        const float settle = 0.3f;
        released.Transition("Fed", eating).Flag<SF_IsEaterNearby>(f => { f.Edible = edible; f.DistanceLimit = FeedReach; });
        released.Transition("Stacks", stacked).Flag<SF_StackStackObject>();
        released.Transition("Thrown away", gone).Flag<SF_OutOfView>(f => { f.Target = obj.Transform; f.OutOfViewDiretion = OutOfViewDirection.Any; });
        // Let go in front of the cabinets, below the counter's edge, it is dropped: the board serves another.
        released.Transition("Dropped off the counter", gone).Flag<SF_Timer>(f => f.TimeDelay = settle).Flag<SF_OffCounter>(f => f.LowestY = CounterTop - 0.3f);
        // An ingredient over a board's area goes back to rest without being moved to the counter
        // height, unlike the two landings that follow.
        released.Transition("On a board", resting).Flag<SF_Timer>(f => f.TimeDelay = settle).Flag<SF_SandwichStackObjectOverTableArea>();
        // Let go in the air it comes down onto the counter below, as a scoop or cone does in the parlour.
        released.Transition("On the counter", resting).Flag<SF_Timer>(f => f.TimeDelay = settle).Flag<SF_NotOverAnotherSandwichStackObject>()
            .Action<SA_DropToCounter>(a => a.CounterY = SlotY);
        // The timer is the sole condition here, so this also holds whenever the landings above do;
        // it is declared after them as the fallback for an item lying over another.
        // SA_DropToCounter rewrites just the height of the goal, leaving a sideways shift in
        // place.
        released.Transition("Nudged aside", resting).Flag<SF_Timer>(f => f.TimeDelay = settle).Action<SA_MoveMover>(a => a.MoveAmount = new Vector3(0.8f, 0f, 0f))
            .Action<SA_DropToCounter>(a => a.CounterY = SlotY);

        // The counter stays stocked: a board left empty is served again.
        stacked.OnEnter(
            stacked.Action<SA_SandwichUpdateTable>(),
            stacked.Action<SA_ToggleTouchArea>(a => { a.TouchArea = area; a.Enable = false; }),
            stacked.Action<SA_PlayStackPlop>(a => { a.Plops = plops; a.Source = plopSource; }));

        // The table is updated first, while the ingredient still exists, and the object is
        // destroyed after that.
        gone.OnEnter(gone.Action<SA_SandwichUpdateTable>(), gone.Action<SA_DestroyGameObject>(a => a.Target = obj));

        // The boards refill once the sandwich is gone.
        Feeding(eating, gone, edible, FeedReach);
        return obj;
    }

    // ---- dressings and bottles ----

    static SceneObject SplatTemplate(CounterRoom kit, CondimentType type)
    {
        var obj = Child(kit.Templates, "Splat" + type);
        obj.AddComponent<Layer>();
        Picture(obj, kit.Anim(SplatPath(type)), play: true);
        // A splat has no state graph, so this timer is what removes each copy after it has played.
        obj.AddComponent<SelfDestructTimedOnEnable>().Delay = 0.4f;
        return obj;
    }

    /// <summary>
    /// Builds what stays on the sandwich after a drop lands: a sauce picture, or for salt and
    /// pepper a component that is given a single grain to place.
    /// </summary>
    static SceneObject CondimentTemplate(CounterRoom kit, CondimentType type, SceneObject splat)
    {
        var obj = Child(kit.Templates, "Dressing" + type);
        Condiment condiment;
        if (type is CondimentType.Salt or CondimentType.Pepper)
        {
            var grain = kit.Part(kit.Templates, "Grain" + type, Vector3.Zero, Grain(type));
            if (type == CondimentType.Salt) obj.AddComponent<Condiment_Salt>().Prefab = grain;
            else obj.AddComponent<Condiment_Pepper>().Prefab = grain;
            // Salt and pepper use their own subclasses, so the component is fetched back by its
            // base type and the shared settings below apply to both branches.
            condiment = obj.GetComponent<Condiment>()!;
        }
        else
        {
            condiment = obj.AddComponent<Condiment>();
            var picture = Child(obj, "Picture");
            Picture(picture, kit.Anim(SaucePath(type)));
            Squash(picture);
        }
        condiment.CondimentType = type;
        condiment.SplatPrefab = splat;
        condiment.Audio_Stack = SoundOf(obj, "Squash", kit.Clip("Squash"));
        obj.AddComponent<Layer>();
        return obj;
    }

    /// <summary>
    /// Builds a falling drop that carries the dressing and the splat it leaves behind. It ends by
    /// hitting an ingredient or by falling out of view.
    /// </summary>
    static SceneObject DropTemplate(CounterRoom kit, CondimentType type, SceneObject condiment, SceneObject splat)
    {
        var obj = Child(kit.Templates, "Drop" + type);
        obj.AddComponent<Layer>();
        var drop = obj.AddComponent<CondimentDrop>();
        drop.Prefab_Condiment = condiment;
        var picture = Child(obj, "Picture");
        drop.MeshAnimator = Picture(picture, kit.Anim(DropPath(type)));
        var body = obj.AddComponent<Rigidbody2D>();
        body.GravityScale = 0.8f;
        var collider = obj.AddComponent<CircleCollider2D>();
        // A trigger reports the touch without a physical push, so drops do not shove ingredients
        // or bounce off them.
        collider.IsTrigger = true;
        collider.Radius = 0.1f;
        obj.AddComponent<TriggerController>();
        obj.AddComponent<ColliderMovementDisplacementCollider>();
        var drip = SoundOf(obj, "Drip", kit.Clip(type is CondimentType.Salt or CondimentType.Pepper ? "Shake" : "Drip"));

        var graph = StateGraph.Create("DropMachine", obj.Transform);
        var falling = graph.State("Falling");
        var landed = graph.State("Landed");
        var hit = falling.Transition("Lands", landed);
        // The check sits on the transition's own object, so it guards this landing and not the
        // drop's other way out.
        hit.Object.AddComponent<TriggerCheckCondition_CondimentDropOverStackObjectSandwich>();
        // The sound is played on the audio manager because Landed destroys the drop on entry, and
        // a source on the drop would be lost with it.
        hit.Flag<SF_Trigger>()
            .Action<SA_ApplyCondiment>(a => { a.Prefab_Splat = splat; a.At = obj.Transform; })
            .Action<SA_PlayAudio>(a => { a.Audio = drip; a.PlayOnAudioManager = true; });
        // A drop that misses shares the Landed state for its removal, but this transition carries
        // no actions, so there is no splat, dressing or sound.
        falling.Transition("Falls away", landed).Flag<SF_OutOfView>(f => { f.Target = obj.Transform; f.OutOfViewDiretion = OutOfViewDirection.Down; });
        landed.OnEnter(landed.Action<SA_DestroyGameObject>(a => a.Target = obj));
        return obj;
    }

    static void Bottles(CounterRoom kit, SandwichStackObjectSpawner spawner, Layer bottleLayer, Layer drops)
    {
        var manager = kit.Root.AddComponent<CondimentManager>();
        var places = Child(kit.Root, "BottlePlaces", new Vector3(0f, 0f, 38f));
        // Makes the mat and the invisible point where a side's bottles stand. The point's depth,
        // 16, equals that of the bottle layer.
        Transform Place(float x)
        {
            kit.Part(places, "Mat", new Vector3(x, CounterTop - 0.1f, 0f), BottleMat());
            var p = Child(kit.Root, "BottlePlace");
            p.Transform.Position = new Vector3(x, CounterTop - 0.05f, 16f);
            return p.Transform;
        }
        manager.SpawnPositionsLeft = Place(-BottleX);
        manager.SpawnPositionRight = Place(BottleX);
        // ToArray runs the lazy Select here, so the bottles are really built during this call. The
        // place must be set before, since it is read for each of them.
        manager.CondimentsLeft = s_Left.Select(t => (CondimentDispenser?)BottleOf(kit, t, SpawnSide.Left, manager.SpawnPositionsLeft, bottleLayer, drops, spawner)).ToArray();
        manager.CondimentsRight = s_Right.Select(t => (CondimentDispenser?)BottleOf(kit, t, SpawnSide.Right, manager.SpawnPositionRight, bottleLayer, drops, spawner)).ToArray();
    }

    /// <summary>
    /// The string table uses another name for this one sauce, giving the key Bottle.ChiliSauce;
    /// other types use their enum name, as in Bottle.Ketchup.
    /// </summary>
    static string LabelKey(CondimentType type) => type == CondimentType.Sirracha ? "ChiliSauce" : type.ToString();

    /// <summary>
    /// Builds one bottle with everything it can produce. The templates are made in the order splat,
    /// dressing, drop, because each one refers to those before it.
    /// </summary>
    static CondimentDispenser BottleOf(CounterRoom kit, CondimentType type, SpawnSide side, Transform place, Layer bottleLayer, Layer drops, SandwichStackObjectSpawner spawner)
    {
        var splat = SplatTemplate(kit, type);
        var condiment = CondimentTemplate(kit, type, splat);
        var dropTemplate = DropTemplate(kit, type, condiment, splat);

        bool shaker = type is CondimentType.Salt or CondimentType.Pepper;
        var obj = Child(bottleLayer.SceneObject, "Bottle" + type);
        obj.Transform.Position = place.Position;
        var parts = kit.MakeBottle(obj, kit.Anim(BottlePath(type)), shaker ? 0.5f : 1.05f, MoverSpace.Scene, shaker ? "Shake" : "Squeeze");
        var bottle = obj.AddComponent<CondimentDispenser>();
        bottle.SpawnSide = side;
        bottle.Spawner = spawner;
        bottle.BottleMeshAnimator = parts.Animator;
        bottle.DispensePosition = parts.Nozzle.Transform;
        bottle.Layer_CondimentDispense = parts.Nozzle.AddComponent<Layer>();
        // The label is a child of the animated picture, so it moves with the bottle.
        RoomSigns.Text(parts.Animator.SceneObject, "Label", new Vector3(BottleLabelAt(type), -0.05f), 0.21f, 0.7f, BottleLabelInk(type), RoomStrings.Sandwich, "Bottle." + LabelKey(type));
        bottle.Layer_CondimentDrop = drops;
        bottle.DispensePrefab = dropTemplate;

        // The shared bottle graph takes this room's own parts as callbacks: where the bottle
        // returns to, what a squeeze does, and a tap while held, which dispenses and plays the
        // squeeze sound.
        var (_, _, away) = BottleMachine(parts, obj.Transform, a => a.TransformPosition = place,
            squeeze => squeeze.Action<SA_CondimentDispense>(),
            held => held.FlagAction("Squeezed").Flag<SF_Tap>().Action<SA_CondimentDispense>().Action<SA_PlayAudio>(a => a.Audio = parts.Squeeze));
        away.OnEnter(away.Action<SA_PlayAudio>(a => a.Audio = parts.Swap), away.Action<SA_GetNewCondiment>());

        // The three bottles of a side share one place, so they start switched off; left on, they
        // would stand inside each other.
        obj.SetActive(false);
        return bottle;
    }
}
