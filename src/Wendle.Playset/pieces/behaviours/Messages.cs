/*
 * Defines the requests that a creature's parts send through RigBehaviourMessage.Dispatch.
 * Receivers choose by the message's type and then read its data, if it has any. Delivery is a
 * plain call, so a sender can read an answer from the message as soon as Dispatch returns.
 */
using Engine;
using WendlePlayset.Eating;
using WendlePlayset.Looking;

namespace WendlePlayset.Rigs.Behaviours;

public class LookTargetFocusMessage : RigBehaviourMessage
{
    public LookTargetFocusMessage(ILookTarget? target) => Target = target;

    public ILookTarget? Target { get; set; }

    /// <summary>
    /// Worked out anew on each read, so it follows changes in the target.
    /// </summary>
    public bool IsEdible => IsTargetEdible(Target);

    /// <summary>Whether the nearest edible on the target's object or above it can be eaten.</summary>
    public static bool IsTargetEdible(ILookTarget? target)
    {
        // A target that is no component, or has been destroyed, is not edible.
        if (target is not Component c || !c.Exists()) return false;
        return EdibleUtil.IsEdible(c.GetComponentInParent<IEdible>());
    }
}

public class LookTargetDefocusMessage : RigBehaviourMessage
{
}

public class TimeoutMessage : RigBehaviourMessage
{
}

public class TriggerEatReactionMessage : RigBehaviourMessage
{
    public TriggerEatReactionMessage(IEdible? edible) => Edible = edible;

    public IEdible? Edible { get; set; }
}

/// <summary>
/// Success stays false when no receiver starts a reaction.
/// </summary>
public class TriggerFaceReactionMessage : RigBehaviourMessage
{
    /// <summary>Set by the receiver that started a face reaction.</summary>
    public bool Success { get; set; }
}

public class TriggerBodyReactionMessage : RigBehaviourMessage
{
}

public class TriggerSleepMessage : RigBehaviourMessage
{
    public TriggerSleepMessage(bool isSleep) => IsSleep = isSleep;

    /// <summary>True falls asleep, false wakes up.</summary>
    public bool IsSleep { get; set; }
}

public class BehaviourCompleteMessage : RigBehaviourMessage
{
    public BehaviourCompleteMessage(IRigBehaviour? behaviour) => Behaviour = behaviour;

    public IRigBehaviour? Behaviour { get; set; }
}
