using Engine;

namespace Dwellton.Puppet.Behaviours;

/// <summary>
/// The base of the messages through which touch, the character's parts and room logic talk to its behaviours.
/// Delivery is synchronous and re-entrant; receivers may write results into the message.
/// </summary>
public abstract class RigBehaviourMessage
{
    // One kept list per dispatch depth: a receiver may dispatch again before the outer walk is over.
    static readonly List<List<IRigBehaviourMessageDispatcher>> s_Lookups = new();
    static int s_Depth;

    /// <summary>To the nearest dispatcher on the sender's object or above it; dropped when there is none.</summary>
    public static void Dispatch(IRigBehaviour sender, RigBehaviourMessage message)
    {
        if (sender is not Component component || !component.Exists()) return;
        var dispatcher = component.GetComponentInParent<IRigBehaviourMessageDispatcher>(includeInactive: true);
        dispatcher?.DispatchMessage(message);
    }

    /// <summary>To every dispatcher of the character.</summary>
    public static void Dispatch(PuppetMaster puppet, RigBehaviourMessage message) => DispatchToDescendents(puppet, message);

    public static void Dispatch(RigDriver rigDriver, RigBehaviourMessage message) => DispatchToDescendents(rigDriver, message);

    /// <summary>Every active dispatcher at or below the root, looked up anew, depth-first.</summary>
    public static void DispatchToDescendents(Component? root, RigBehaviourMessage message)
    {
        if (!root.Exists()) return;
        if (s_Depth == s_Lookups.Count) s_Lookups.Add(new List<IRigBehaviourMessageDispatcher>());
        var dispatchers = s_Lookups[s_Depth];
        root.SceneObject.GetComponentsInChildren(false, dispatchers);
        s_Depth++;
        try
        {
            for (int i = 0; i < dispatchers.Count; i++)
                dispatchers[i].DispatchMessage(message);
        }
        finally
        {
            s_Depth--;
            dispatchers.Clear();
        }
    }

    /// <summary>How deep the current delivery is nested; 0 outside any delivery to a character.</summary>
    public static int DispatchDepth => s_Depth;
}

/// <summary>Look at this target.</summary>
public class LookTargetFocusMessage : RigBehaviourMessage
{
    public LookTargetFocusMessage(Look.ILookTarget? target) => Target = target;

    public Look.ILookTarget? Target { get; set; }

    public static bool IsTargetEdible(Look.ILookTarget? target, Food.IEater? eater)
    {
        Food.IEdible? edible = null;
        if (target != null && target.IsActive && target is Component c && c.Exists())
            edible = c.GetComponentInParent<Food.IEdible>(includeInactive: true);
        return edible != null && Food.EdibleUtil.IsEdible(edible, eater);
    }

    public bool IsEdible(Food.IEater? eater) => IsTargetEdible(Target, eater);
}

/// <summary>The target is lost.</summary>
public class LookTargetDefocusMessage : RigBehaviourMessage
{
    public LookTargetDefocusMessage() { }

    public LookTargetDefocusMessage(Look.ILookTarget? target) => Target = target;

    public Look.ILookTarget? Target { get; set; }
}

/// <summary>Something ran out: a timed behaviour, an expression, a pause after a touch.</summary>
public class TimeoutMessage : RigBehaviourMessage
{
    public TimeoutMessage() { }

    public TimeoutMessage(EngineObject? refObj) => ReferenceObject = refObj;

    public EngineObject? ReferenceObject { get; set; }
}

/// <summary>Pull a face; a switcher sets <see cref="Success"/> when it starts the reaction.</summary>
public class TriggerFaceReactionMessage : RigBehaviourMessage
{
    public TriggerFaceReactionMessage() => Reaction = ReactionType.Default;

    public TriggerFaceReactionMessage(ReactionType reaction) => Reaction = reaction;

    public bool Success { get; set; }

    public ReactionType Reaction { get; set; }
}

/// <summary>Sent by a mouth just before it eats.</summary>
public class TriggerEatReactionMessage : RigBehaviourMessage
{
    public TriggerEatReactionMessage(Food.IEdible? edible) => Edible = edible;

    public Food.IEdible? Edible { get; set; }
}

public class TriggerWaveReactionMessage : RigBehaviourMessage
{
    public TriggerWaveReactionMessage(Look.ILookTarget? target) => Target = target;

    public Look.ILookTarget? Target { get; set; }
}

public class TriggerBodyReactionMessage : RigBehaviourMessage { }

/// <summary>Hands an object to the character (a cone held, or none).</summary>
public class ObjectMessage : RigBehaviourMessage
{
    public ObjectMessage(EngineObject? referenceObject) => Object = referenceObject;

    public EngineObject? Object { get; set; }
}

/// <summary>What another character received.</summary>
public class OtherPuppetMessage : RigBehaviourMessage
{
    public OtherPuppetMessage(PuppetMaster? puppet, RigBehaviourMessage? message)
    {
        Puppet = puppet;
        Message = message;
    }

    public RigBehaviourMessage? Message { get; set; }

    public PuppetMaster? Puppet { get; set; }
}

public class BehaviourCompleteMessage : RigBehaviourMessage
{
    public BehaviourCompleteMessage(IRigBehaviour? behaviour) => Behaviour = behaviour;

    public IRigBehaviour? Behaviour { get; set; }
}

public class TriggerExerciseMessage : RigBehaviourMessage
{
    public TriggerExerciseMessage(Exercise.ExerciseType exercise, Exercise.ExercisePropType prop)
    {
        Exercise = exercise;
        Prop = prop;
    }

    public Exercise.ExerciseType Exercise { get; set; }

    public Exercise.ExercisePropType Prop { get; set; }
}

public class TriggerPropBounceMessage : RigBehaviourMessage { }
