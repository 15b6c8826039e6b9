using System.Numerics;
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Dwellton.Puppet.Expressions;
using Engine;

namespace Dwellton.Content.Building;

/// <summary>
/// What a friend carries in the car: its link to the car (door events, the push of the car's speed changes) and a
/// behaviour set keyed to the building. In it the friend rests, lets itself be dragged (out onto the open doorway it
/// goes into the room), looks at what passes, waves, pulls a short face now and then or when tapped, and a second
/// driver moves it aside while the door is open and back when it closes.
/// </summary>
public static class ElevatorRiders
{
    public static readonly string SceneKeyName = Dwellton.Utils.SubclassAttribute.GetSerializedName(typeof(Dwellton.ElevatorScene));

    /// <summary>Links the friend to the car and gives it the building's set; <paramref name="aside"/> (-1 to 1) is how far its hips slide while the door is open.</summary>
    public static void Equip(SceneObject friend, Elevator elevator, float aside)
    {
        var link = friend.AddComponent<PuppetElevatorManager>();
        link.Puppet = friend.GetComponent<PuppetMaster>();
        link.Elevator = elevator;
        link.ElevatorDoor = elevator.GetComponentInChildren<ElevatorDoor>(true);
        link.AccelerationScale = 6f;

        var behaviours = friend.Transform.Find("Behaviours")!.SceneObject;
        var set = EngineObject.Instantiate(behaviours.Transform.Find("Default")!.SceneObject, behaviours.Transform);
        set.Name = "Elevator";
        set.GetComponent<BehaviourKey>()!.SceneKeyName = SceneKeyName;
        var main = set.Transform.Find("Main")!.SceneObject;
        var generic = main.GetComponent<RigBehaviourSwitcher>()!;
        var idle = (CompoundBehaviour)generic.IdleState!;
        var look = generic.LookState;
        var wave = generic.WaveReactionState;
        EngineObject.DestroyImmediate(generic);
        // The car has no food and no face-reaction state: its switcher pulls faces through the idle's expression.
        EngineObject.DestroyImmediate(main.GetComponent<Dwellton.Puppet.Food.EatingMouthActivator>());
        EngineObject.DestroyImmediate(main.Transform.Find("Eat")!.SceneObject);
        EngineObject.DestroyImmediate(main.Transform.Find("FaceReaction")!.SceneObject);

        var drag = main.GetComponentInChildren<PuppetDragBehaviour>(includeInactive: true)!;
        link.AccelerationNudge = drag.Nudges.FirstOrDefault(n => n != null);
        var enter = drag.SceneObject.AddComponent<DragToEnterDwelltonBehaviour>();
        enter.ElevatorManager = link;
        enter.Puppet = link.Puppet;
        foreach (var compound in set.GetComponentsInChildren<CompoundBehaviour>(true))
            if (Array.IndexOf(compound.Behaviours, drag) >= 0) compound.Behaviours = compound.Behaviours.Append(enter).ToArray();

        var expression = IdleExpression(idle);
        var switcher = main.AddComponent<ElevatorBehaviourSwitcher>();
        switcher.IdleState = idle;
        switcher.LookState = look;
        switcher.WaveState = wave;
        switcher.ExpressionBehaviour = expression;
        Aside(set, switcher, friend.Name, aside);
    }

    /// <summary>
    /// The idle's own face goes: an expression behaviour shows the resting face and, asked by the switcher, a short
    /// reaction face. A tap asks for one too (it arrives as a timeout, which the car's switcher answers that way).
    /// </summary>
    static ExpressionBehaviour IdleExpression(CompoundBehaviour idle)
    {
        var obj = idle.SceneObject;
        var restingFace = obj.GetComponent<FaceBehaviour>()!;
        foreach (var messager in obj.GetComponents<TouchMessagerBehaviour>()) messager.MessageToSend = TouchMessagerBehaviour.MessageType.Timeout;

        var face = obj.AddComponent<FaceBehaviour>();
        face.ExpressionMode = FaceBehaviour.FaceExpressionMode.Random;
        face.ExpressionItems = new[]
        {
            new FaceExpressionItem(typeof(LookExcitedExpression)), new FaceExpressionItem(typeof(ContentExpression)),
            new FaceExpressionItem(typeof(OohExpression)), new FaceExpressionItem(typeof(SingExpression)),
        };
        var eyes = obj.AddComponent<LookBehaviour>();
        eyes.BlinkIntervalRange = new Vector2(2f, 4f);
        eyes.HeadAngleLimit = 15f;
        eyes.FaceBehaviour = face;
        // Called on every change of face, so it is left empty: no hop when the resting face comes back.
        var body = obj.AddComponent<CompoundBehaviour>();
        body.Behaviours = Array.Empty<Component?>();
        var expression = obj.AddComponent<ExpressionBehaviour>();
        expression.FaceBehaviour = face;
        expression.LookBehaviour = eyes;
        expression.BodyReaction = body;
        expression.DefaultExpressionItem = new FaceExpressionItem(typeof(IdleExpression));

        var states = idle.Behaviours.Where(b => !ReferenceEquals(b, restingFace)).Append(expression).ToArray();
        EngineObject.DestroyImmediate(restingFace);
        idle.Behaviours = states;
        return expression;
    }

    /// <summary>How far a full slide of the hips takes a rider: further than elsewhere, so it clears the doorway.</summary>
    public const float HipsSlide = 1f;

    /// <summary>The position driver: centred to start with; aside, the hips slide (the legs hang from them, so the whole friend moves).</summary>
    static void Aside(SceneObject set, ElevatorBehaviourSwitcher switcher, string name, float aside)
    {
        foreach (var hips in set.Transform.Parent!.Parent!.GetComponentsInChildren<SlidingPoseable>(includeInactive: true))
            if (hips.PuppetControlKey == typeof(HipsHorizontal)) hips.OutputScale = HipsSlide;

        var obj = new SceneObject("Position");
        obj.Transform.SetParent(set.Transform, false);
        var driver = obj.AddComponent<RigBehaviourDriver>();
        driver.DriverPriority = 7;
        driver.DoNotDispatchMessages = true;
        // The poser holds a part where its last pose left it, so the centre is a pose of its own.
        var centre = obj.AddComponent<PoseBehaviour>();
        centre.OnlyAddPoses = true;
        centre.AddedPoses = new Pose?[] { HipsAt(name + "Centred", 0f) };
        var left = obj.AddComponent<PoseBehaviour>();
        left.OnlyAddPoses = true;
        left.AddedPoses = new Pose?[] { HipsAt(name + "Aside", aside) };
        driver.SetStartBehaviour(centre);
        switcher.PositionDriver = driver;
        switcher.GoLeftState = left;
        switcher.GoCentreState = centre;
    }

    static Pose HipsAt(string name, float value)
        => new() { Name = name, Priority = 20, Elements = new[] { new PoseElement(typeof(HipsHorizontal), value) } };
}
