using System.Numerics;
using Dwellton.Content.Art;
using Dwellton.Content.Build;
using Dwellton.Content.Graphs;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;
using WendleAudio;
using WendleCore.Scenes;
using WendleMesh;
using WendleTouch;

namespace Dwellton.Content.Rooms;

/// <summary>
/// What the two counter rooms (the kitchen and the parlour) build alike: the room's shell with its exit door on the
/// wall, a hidden folder of templates, and the small pieces their objects are made of — layers, pictures, sounds,
/// touch areas and the bottle that turns over while it is held.
/// </summary>
internal class CounterRoom : RoomParts
{
    public SceneObject Templates { get; }
    readonly Func<string, string> m_SoundPath;

    public CounterRoom(int floor, SceneReference building, Color background, Vector3 doorAt, float doorScale, string name, Func<string, string> soundPath)
        : base(BakeContext.Current!, PlaceholderRooms.RoomShell(floor, building, out var camera), camera, new Material { Name = name })
    {
        camera.BackgroundColor = background;
        if (Root.Transform.Find("ExitDoor") is { } door)
        {
            door.LocalPosition = doorAt;
            door.LocalScale = new Vector3(doorScale, doorScale, 1f);
        }
        Templates = Child(Root, "Templates");
        Templates.SetActive(false);
        m_SoundPath = soundPath;
    }

    public AudioClip Clip(string name) => Ctx.Get<AudioClip>(m_SoundPath(name));

    public MeshAnimation Anim(string path) => Ctx.Get<MeshAnimation>(path);

    public static SceneObject Child(SceneObject parent, string name, Vector3 local = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = local;
        return obj;
    }

    public static Layer Layer(SceneObject parent, string name, float z) => Child(parent, name, new Vector3(0f, 0f, z)).AddComponent<Layer>();

    public static MeshAnimator Picture(SceneObject obj, MeshAnimation animation, bool play = false, bool loop = false)
    {
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        animator.AutoPlay = play;
        animator.IsLoop = loop;
        return animator;
    }

    public static AudioSetElementCollection SoundOf(SceneObject parent, string name, AudioClip clip)
    {
        var obj = Child(parent, "Sound" + name);
        var collection = obj.AddComponent<AudioSetElementCollection>();
        obj.AddComponent<AudioSetElement>().AudioClip = clip;
        return collection;
    }

    public static BounceScale Squash(SceneObject obj)
    {
        var squash = obj.AddComponent<BounceScale>();
        squash.Configure(new Vector3(1f, -1f, 0f), false, 1f);
        return squash;
    }

    /// <summary>A bottle's parts: its body turns it upside down while it is held, and the nozzle turns with it.</summary>
    public sealed class Bottle
    {
        public required SceneObject Object;
        public required Mover Mover;
        public required RotatorSpring Turn;
        public required MeshAnimator Animator;
        public required BounceScale Squash;
        public required SceneObject Nozzle;
        public required AudioSetElementCollection Squeeze, Pickup, Swap;
    }

    public Bottle MakeBottle(SceneObject obj, MeshAnimation picture, float nozzleY, MoverSpace space, string squeezeSound)
    {
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.MoveSpace = space;
        mover.Damper = 14f;
        mover.Acceleration = 260f;
        Touchable(obj, new Vector2(0f, 0.9f), new Vector2(0.55f, 1f), 30);
        var body = Child(obj, "Body", new Vector3(0f, 0.95f, 0f));
        var turn = body.AddComponent<RotatorSpring>();
        turn.Acceleration = 14f;
        turn.Damper = 7f;
        var pictureObject = Child(body, "Picture", new Vector3(0f, -0.95f, 0f));
        var animator = Picture(pictureObject, picture);
        return new Bottle
        {
            Object = obj, Mover = mover, Turn = turn, Animator = animator, Squash = Squash(pictureObject),
            Nozzle = Child(body, "Nozzle", new Vector3(0f, nozzleY, 0f)),
            Squeeze = SoundOf(obj, "Squeeze", Clip(squeezeSound)), Pickup = SoundOf(obj, "Pickup", Clip("Pickup")), Swap = SoundOf(obj, "Swap", Clip("Swap")),
        };
    }

    /// <summary>
    /// The bottle's machine: standing it goes home upright and a tap squeezes it; held it turns over and follows the
    /// finger (and does what <paramref name="whileHeld"/> adds); let go low on the counter front it goes away, else
    /// it goes home. The room adds what "away" does.
    /// </summary>
    public static (StateNode Standing, StateNode Held, StateNode Away) BottleMachine(Bottle bottle, Transform at,
        Action<SA_SetMoverPosition> home, Action<FlagActionNode> squeeze, Action<StateNode> whileHeld)
    {
        var graph = StateGraph.Create("BottleMachine", at);
        var standing = graph.State("Standing");
        var held = graph.State("Held");
        var away = graph.State("Away");
        standing.OnEnter(
            standing.Action<SA_SetRotatorSpringGoToRotation>(a => { a.Rotator = bottle.Turn; a.GoToRotation = 0f; }),
            standing.Action<SA_SetMoverPosition>(a => { a.Mover = bottle.Mover; home(a); }));
        var tapped = standing.FlagAction("Squeezed").Flag<SF_Tap>();
        squeeze(tapped);
        tapped.Action<SA_PlayAudio>(a => a.Audio = bottle.Squeeze).Action<SA_Bounce>(a => { a.Bounce = bottle.Squash; a.BounceForce = 0.2f; });
        standing.Transition("Picked", held).Flag<SF_Dragging>().Action<SA_PlayAudio>(a => a.Audio = bottle.Pickup);
        held.OnEnter(held.Action<SA_SetRotatorSpringGoToRotation>(a => { a.Rotator = bottle.Turn; a.GoToRotation = 180f; }));
        held.OnUpdate(held.Action<SA_DragMover>());
        whileHeld(held);
        held.Transition("Put away", away).Flag<SF_DragRelease>()
            .Flag<SF_OutOfView>(f => { f.Target = bottle.Object.Transform; f.OutOfViewDiretion = OutOfViewDirection.Down; f.Tolerance = -0.13f; });
        held.Transition("Let go", standing).Flag<SF_DragRelease>();
        return (standing, held, away);
    }

    /// <summary>Fed: the nearest mouth takes the food, and once it is eaten (or a moment later at most) the food is gone.</summary>
    public static void Feeding(StateNode eating, StateNode gone, Edible edible, float reach, params StateAction[] first)
    {
        var eaten = eating.Transition("Eaten", gone);
        var complete = eaten.Object.AddComponent<SF_IsEatingComplete>();
        eating.OnEnter(first);
        eating.OnEnter(eating.Action<SA_FeedToPuppet>(a => { a.Edible = edible; a.DistanceLimit = reach; a.IsEatingCompleteFlag = complete; }));
        eating.Transition("Eaten anyway", gone).Flag<SF_Timer>(f => f.TimeDelay = 2f);
    }
}
