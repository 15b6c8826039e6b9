/*
 * Times one frame of a headless scene in which 300 props each run a two-state machine, Idle and
 * Bouncing, beside four friends. Setup makes the host, camera and room, then Friend and Prop fill
 * the room, with State and Transition making the objects each machine is wired from. The room's
 * eater map has to exist before the friends, as each adds its mouth to it. Prop also records the
 * touch controller and area that Frame later taps, going round the list with an index kept between
 * calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dwellton.Depth;
using Dwellton.FSM;
using Dwellton.FSM.Puppet;
using Dwellton.Motion2D;
using Dwellton.Puppet;
using Dwellton.Puppet.Food;
using Dwellton.Utils;
using Engine;
using WendleTouch;

namespace Dwellton.Benchmarks;

/// <summary>A mouth at its object that takes anything; it only counts what it is fed.</summary>
public sealed class BenchMouth : Behaviour, IEater
{
    public int Meals;
    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
    public Layer? MouthLayer => null;
    public Layer? SplatLayer => null;
    public Type?[] EdibleWhiteList => Array.Empty<Type?>();
    public Type?[] EdibleBlackList => Array.Empty<Type?>();
    public event Action<IEater, IEdible>? OnWillEat;
    public event Action<IEater, IEdible>? OnDidEat;

    public void Eat(IEdible edible)
    {
        Meals++;
        OnWillEat?.Invoke(this, edible);
        OnDidEat?.Invoke(this, edible);
    }
}

/// <summary>Plain food on its own body.</summary>
public sealed class BenchFood : Behaviour, IEdible
{
    /// <summary>
    /// Shared by all instances, so reading the keys makes no new array that would show in the
    /// measured allocations.
    /// </summary>
    static readonly Type?[] s_Keys = { typeof(NormalEdible) };
    public bool IsEdible => true;
    public Color[] EdibleColors => Array.Empty<Color>();
    public Type?[] EdibleKeys => s_Keys;
    /// <summary>
    /// Looked up afresh on each read, and null if the object has no Moveable; Prop adds one beside
    /// it.
    /// </summary>
    public Moveable? Moveable => GetComponent<Moveable>();
}

/// <summary>
/// 300 props whose machines are made of the room library and the character bridge only: every state has logic in
/// every phase (mover goals, rotation, bounce, body velocity), and every frame each idle machine reads a tap, a drag,
/// a timer, a view test, a speed test, whether it is over a character, whether a head is near and whether a mouth is
/// near. Four friends with attach points and mouths stand among them. With taps, ten props a frame are tapped: each
/// bounces, tells the nearest friend and feeds the nearest mouth. One operation is one frame of the loop.
/// </summary>
[MemoryDiagnoser]
public class RoomKitBenchmarks
{
    HeadlessHost m_Host = null!;
    readonly List<(TouchController Controller, TouchArea Area)> m_Props = new();
    /// <summary>
    /// One touch serves all the taps, so Frame allocates none of its own; only the timestamp
    /// changes between them.
    /// </summary>
    readonly Touch m_Touch = new() { Identifier = 1 };
    int m_Next;

    /// <summary>
    /// Only Frame reads this, so both cases measure a scene built the same way.
    /// </summary>
    [Params(false, true)]
    public bool Taps;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(deltaTime: 1f / 60f);
        Screen.Width = 1280;
        Screen.Height = 720;
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view's height: 10 units high and, at 1280 by 720, about 17.8 wide, so each
        // prop's home lies inside it.
        camera.OrthographicSize = 5f;
        cameraObject.AddComponent<GameCamera>();

        var room = new SceneObject("Room");
        room.AddComponent<EaterMap>();
        for (int i = 0; i < 4; i++) Friend(room, -6f + i * 4f);
        for (int i = 0; i < 300; i++) Prop(room, i);
        // Two simulated seconds at 60 frames a second pass first, to keep start-up work out of the
        // measurement.
        m_Host.Step(120);
    }

    static void Friend(SceneObject room, float x)
    {
        var go = new SceneObject("Friend");
        go.Transform.SetParent(room.Transform, false);
        go.Transform.Position = new Vector3(x, -2f, 0f);
        var puppet = go.AddComponent<PuppetMaster>();
        var area = go.AddComponent<TouchArea>();
        area.Extents = new Vector2(1f, 1.5f);
        puppet.TouchArea = area;
        PuppetRegistry.RegisterPuppet(puppet);
        foreach (var group in new[] { PuppetAttachLayerGroup.PuppetFront, PuppetAttachLayerGroup.PuppetBack })
        {
            var head = new SceneObject("Head");
            head.Transform.SetParent(go.Transform, false);
            head.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            head.AddComponent<Layer>();
            var point = head.AddComponent<PuppetAttachPoint>();
            point.Part = PuppetAttachPart.Head;
            point.LayerGroup = group;
        }
        var mouth = new SceneObject("Mouth");
        mouth.Transform.SetParent(go.Transform, false);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        room.GetComponent<EaterMap>()!.AddPoint(mouth.AddComponent<BenchMouth>());
    }

    void Prop(SceneObject room, int index)
    {
        var go = new SceneObject("Prop " + index);
        // Kept inactive while it is built and switched on in the last line, so the machine doesn't
        // start before its references, action lists and default state are set.
        go.SetActive(false);
        go.Transform.SetParent(room.Transform, false);
        // Rows of 30, with integer division giving the row: index 31 is column 1 of row 1, at x
        // -7.45 and y -3.2; the last, 299, is at 7.95 and 3.2.
        go.Transform.Position = new Vector3(-8f + (index % 30) * 0.55f, -4f + (index / 30) * 0.8f, 1f);
        var mover = go.AddComponent<Mover>();
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<Moveable>();
        go.AddComponent<BenchFood>();
        var bounce = go.AddComponent<BounceScale>();
        bounce.Configure(new Vector3(1f, 1f, 0f), false, 1f);
        var area = go.AddComponent<TouchArea>();
        area.Extents = new Vector2(0.25f, 0.25f);
        var controller = go.AddComponent<TouchController>();
        m_Props.Add((controller, area));

        var machineObject = new SceneObject("Machine");
        machineObject.Transform.SetParent(go.Transform, false);
        var machine = machineObject.AddComponent<FiniteStateMachine>();
        machine.InitializeOnStart = true;
        var idle = State(machineObject, "Idle");
        var bouncing = State(machineObject, "Bouncing");
        machine.DefautState = idle.State;

        var home = go.Transform.Position;
        var set = idle.Add<SA_SetMoverPosition>();
        set.Mover = mover;
        set.Position = home;
        var rotate = idle.Add<SA_SetRotatorGoToRotation>();
        var velocity = idle.Add<SA_SetRigidbody2DVelocity>();
        // The same action instance sits in several phases, and Bouncing reuses it along with
        // rotate and velocity, so a change to its settings reaches each of those places.
        idle.Logic.OnEnterActions.Add(set);
        idle.Logic.OnUpdateActions.Add(set);
        idle.Logic.OnLateUpdateActions.Add(rotate);
        idle.Logic.OnFixedUpdateActions.Add(velocity);
        idle.Logic.OnExitActions.Add(set);

        var tapped = Transition(idle, bouncing);
        tapped.AddComponent<SF_Tap>();
        var bounceAction = tapped.AddComponent<SA_Bounce>();
        bounceAction.Bounce = bounce;
        var message = tapped.AddComponent<SA_SendMessageToPuppet>();
        // Reset comes first so that it can't overwrite the target set after it; the feed action
        // and the filters below keep the same order.
        message.Reset();
        message.Target = SA_SendMessageToPuppet.MessageTargetType.Closest;
        var feed = tapped.AddComponent<SA_FeedToPuppet>();
        feed.Reset();
        feed.DistanceLimit = 5f;

        // Read every frame and never all true together: the reading is the work.
        var watch = Transition(idle, bouncing);
        watch.AddComponent<SF_Dragging>();
        watch.AddComponent<SF_IsOverPuppet>().Invert = true;
        var head = watch.AddComponent<SF_IsPuppetAttachNearby>();
        head.Reset();
        head.AttachParts = new[] { PuppetAttachPart.Head };
        watch.AddComponent<SF_IsEaterNearby>().Reset();
        watch.AddComponent<SF_PuppetLayerEmpty>();
        var speed = watch.AddComponent<SF_Speed>();
        speed.Reset();
        watch.AddComponent<SF_OutOfView>();
        // A million seconds is over 11 days, so this filter holds the transition shut for the
        // whole run, whatever the others read.
        watch.AddComponent<SF_Timer>().TimeDelay = 1e6f;

        var back = Transition(bouncing, idle);
        // At 60 frames a second 0.3 s is about 18 frames, while a prop's next tap comes 30 frames
        // after its last (300 props, ten a frame), so it is back in Idle in time.
        back.AddComponent<SF_Timer>().TimeDelay = 0.3f;
        var bounceEnter = bouncing.Add<SA_Bounce>();
        bounceEnter.Bounce = bounce;
        bouncing.Logic.OnEnterActions.Add(bounceEnter);
        bouncing.Logic.OnUpdateActions.Add(set);
        bouncing.Logic.OnLateUpdateActions.Add(rotate);
        bouncing.Logic.OnFixedUpdateActions.Add(velocity);
        go.SetActive(true);
    }

    sealed record StateParts(State State, StateLogic Logic, SceneObject Object)
    {
        /// <summary>
        /// Puts the action on the state's object but in no phase list; the caller adds it to the
        /// lists of Logic.
        /// </summary>
        public T Add<T>() where T : StateAction, new() => Object.AddComponent<T>();
    }

    static StateParts State(SceneObject machine, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(machine.Transform, false);
        return new StateParts(go.AddComponent<State>(), go.AddComponent<StateLogic>(), go);
    }

    /// <summary>
    /// Makes the transition a child of the state it leaves and returns its object, on which the
    /// caller puts the filters and actions that belong to it.
    /// </summary>
    static SceneObject Transition(StateParts from, StateParts to)
    {
        var go = new SceneObject("To " + to.Object.Name);
        go.Transform.SetParent(from.Object.Transform, false);
        var condition = go.AddComponent<StateTransitionCondition>();
        condition.GoToState = to.State;
        condition.RunAfterOnUpdate = true;
        return go;
    }

    [Benchmark(Description = "300 room machines, one frame")]
    public void Frame()
    {
        if (Taps)
            for (int i = 0; i < 10; i++)
            {
                var (controller, area) = m_Props[m_Next];
                m_Next = (m_Next + 1) % m_Props.Count;
                // Down and up carry the same time and both come before the step, so the tap is
                // complete when the machines next run.
                m_Touch.Timestamp = Engine.Clock.Time;
                controller.OnTouchDown(area, m_Touch);
                controller.OnTouchUp(area, m_Touch);
            }
        m_Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();
}
